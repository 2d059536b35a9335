/*
 * Checks the smaller pieces that sit on or beside a form: the clip animation wrapper, the one-time
 * binding of a component to its form, and the static UI helpers. The animation and binding tests
 * share one helper that registers and opens a form with two clips, while the helper tests work on
 * bare scene objects or plain values. Animation progress is driven by frames with an explicit
 * step, so clip lengths can be compared with elapsed time.
 */
using Client.Framework;
using Engine.Scene;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UIComponentTests : FormTestBase
{
    /// <summary>
    /// Both clips last 0.5 s and automatic play is off, so nothing runs until a test asks for it.
    /// The form is handed out for tests that compare the binding.
    /// </summary>
    private UIAnimationScript Clips(out UIFormScript form)
    {
        RegisterForm("Forms/Clips", extraComponents: """
            { "type": "Animation", "playAutomatically": false, "clips": [ { "name": "A", "length": 0.5 }, { "name": "B", "length": 0.5 } ] }, { "type": "UIAnimationScript" }
            """);
        form = Manager.OpenFromInResourceForm("Forms/Clips", false, false)!;
        return form.GetComponent<UIAnimationScript>()!;
    }

    [Fact]
    public void Clip_callbacks_run_once_and_replaying_without_rewind_does_nothing()
    {
        var clips = Clips(out _);
        var calls = new List<string>();
        clips.animationStartCallBack = n => calls.Add("start " + n);
        clips.animationEndCallBack = n => calls.Add("end " + n);
        clips.PlayAnimation("A", false);
        // A clip still counts as stopped right after the request; it is seen as playing once a
        // frame has run.
        Assert.True(clips.IsAnimationStopped("A"));
        Frame(0.1f);
        Assert.False(clips.IsAnimationStopped("A"));
        Assert.True(clips.IsAnimationStopped("B"));
        clips.PlayAnimation("A", false);
        clips.PlayAnimation("A", true);
        // Ten steps of 0.1 s cover 1 s, twice the clip length, so A has surely ended even after
        // the rewind.
        Frames(10, 0.1f);
        Assert.Null(clips.GetCurrentAnimation());
        clips.PlayAnimation("B", false);
        // B is stopped with no frame in between, and neither its start nor its end may appear in
        // the list. A was requested three times yet reports one start and one end.
        clips.StopAnimation("B");
        Assert.Equal(new[] { "start A", "end A" }, calls);

        // An unknown clip name is ignored: nothing becomes current and setting its speed does not
        // throw.
        clips.PlayAnimation("Missing", true);
        Assert.Null(clips.GetCurrentAnimation());
        clips.SetAnimationSpeed("Missing", 3);
        clips.SetAnimationSpeed("A", 3);
        Assert.Equal(3f, clips.GetComponent<Engine.Animation.Animation>()!["A"]!.speed);
    }

    [Fact]
    public void Initialize_binds_only_once()
    {
        var clips = Clips(out var form);
        var other = new SceneObject("Other").AddComponent<UIFormScript>();
        // A second call with another form must leave the first binding in place. The form has no
        // widgets, so index 0 and a negative index both give null.
        clips.Initialize(other);
        Assert.Same(form, clips.belongedFormScript);
        Assert.Null(clips.GetWidget(0));
        Assert.Null(clips.GetWidget(-1));
    }

    /// <summary>
    /// The first row has its limits reversed to reveal the order of the tests: 5 is below the
    /// minimum 10, so 10 comes back, whereas testing the maximum first would give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 10f)]
    [InlineData(-1f, 0f, 4f, 0f)]
    [InlineData(9f, 0f, 4f, 4f)]
    [InlineData(2f, 0f, 4f, 2f)]
    public void Value_in_range_tests_the_minimum_first(float value, float min, float max, float expected) =>
        Assert.Equal(expected, UIUtility.ValueInRange(value, min, max));

    [Fact]
    public void Utilities_format_collect_and_grey()
    {
        Assert.Equal("a 1 b 2", UIUtility.StringReplace("a {0} b {1}", "1", "2"));
        // A malformed format string comes back unchanged and is reported in the error log instead
        // of throwing.
        Assert.Equal("bad {0", UIUtility.StringReplace("bad {0", "1"));
        Assert.Contains(Sink.Texts(Engine.Logging.LogKind.Error), e => e.Contains("bad {0"));

        var root = new SceneObject("R");
        var a = new SceneObject("A");
        a.Transform.SetParent(root.Transform, false);
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform, false);
        var c = new SceneObject("C");
        c.Transform.SetParent(root.Transform, false);
        foreach (var o in new[] { root, b, c }) o.AddComponent<Image>();
        // Room for two while three objects carry an Image. The walk is depth first and stops
        // storing when the array is full: R, then B below the image-less A, and C is left out.
        var found = new Image[2];
        var count = 0;
        UIUtility.GetComponentsInChildren(root, found, ref count);
        Assert.Equal(2, count);
        Assert.Equal(new[] { "R", "B" }, found.Select(i => i.Name));
        UIUtility.SetSceneObjectLayer(root, 31);
        Assert.Equal(31, b.Layer);

        var image = root.GetComponent<Image>()!;
        UIUtility.SetImageGrey(image, true);
        Assert.Equal(UIUtility.s_Color_Grey, image.color);
        UIUtility.SetImageGrey(image, false);
        Assert.Equal(UIUtility.s_Color_White, image.color);
        // None of the parents carries a form, so the upward search ends in null.
        Assert.Null(UIUtility.GetFormScript(b.Transform));
    }
}
