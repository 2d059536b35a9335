/*
 * Tests the Animation component, which plays named clips on a scene object and writes their curves
 * to child objects found by path. Most cases build a root with one child "Panel" and a clip that
 * raises its alpha evenly from 0 to 1, so after stepping the loop the alpha tells the clip's time.
 * The last case declares the component in a scene template instead and checks automatic playing.
 */
using Engine.Animation;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : EngineFixture
{
    /// <summary>
    /// The curve spans the whole clip, so alpha equals clip time divided by length.
    /// </summary>
    private static AnimationClip Fade(string name, WrapMode mode, float length = 1f) => new()
    {
        name = name,
        length = length,
        wrapMode = mode,
        tracks = { new AnimationTrack { path = "Panel", property = AnimatedProperty.CanvasGroupAlpha, curve = AnimationCurve.Linear(0, 0, length, 1) } },
    };

    /// <summary>
    /// Automatic playing is off so that each test decides when a clip starts. The component's full
    /// name is needed because Animation alone means the enclosing namespace here.
    /// </summary>
    private (Engine.Animation.Animation Player, CanvasGroup Group) Build(params AnimationClip[] clips)
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var group = panel.AddComponent<CanvasGroup>();
        var player = root.AddComponent<Engine.Animation.Animation>(a =>
        {
            a.playAutomatically = false;
            a.clips.AddRange(clips);
        });
        return (player, group);
    }

    /// <summary>
    /// At 1.25 s a clip of 1 s is 0.25 s past its end: Loop restarts and shows 0.25, PingPong runs
    /// back to 0.75, and both clamping modes show 1, but Once also stops playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(WrapMode.ClampForever, 1.25f, 1f, true)]
    [InlineData(WrapMode.Once, 1.25f, 1f, false)]
    [InlineData(WrapMode.Default, 0.5f, 0.5f, true)]
    public void Clips_advance_on_scaled_time_and_wrap_by_mode(WrapMode mode, float seconds, float alpha, bool stillPlaying)
    {
        var (player, group) = Build(Fade("F", mode));
        Assert.True(player.Play("F"));
        Assert.Equal(0f, group.alpha);
        // Rounding matters because a float quotient just under 25 would be cut to 24 steps.
        for (var i = 0; i < (int)Math.Round(seconds / 0.05f); i++) Loop.Step(0.05f);
        Assert.Equal(alpha, group.alpha, 3);
        Assert.Equal(stillPlaying, player.IsPlaying("F"));
    }

    [Fact]
    public void Speed_scales_time_and_a_zero_time_scale_stops_it()
    {
        var (player, group) = Build(Fade("F", WrapMode.ClampForever, 2f));
        player.Play("F");
        player["F"]!.speed = 2f;
        // Ten steps of 0.05 s at speed 2 make 1 s of a 2 s clip, so alpha is 0.5.
        Loop.StepFrames(10, 0.05f);
        Assert.Equal(0.5f, group.alpha, 3);
        Loop.Time.TimeScale = 0;
        Loop.StepFrames(10, 0.05f);
        Assert.Equal(0.5f, group.alpha, 3);
    }

    [Fact]
    public void Play_stops_the_others_and_lookups_by_name_return_null_when_missing()
    {
        var (player, _) = Build(Fade("A", WrapMode.Loop), Fade("B", WrapMode.Loop));
        Assert.Null(player["C"]);
        Assert.False(player.Play("C"));
        player.Play("A");
        player.Play("B");
        Assert.False(player.IsPlaying("A"));
        Assert.True(player.IsPlaying("B"));
        // Stop also rewinds the clip, so its time reads 0.
        player.Stop("B");
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["B"]!.time);
    }

    [Fact]
    public void A_template_declares_clips_and_the_default_clip_plays_automatically()
    {
        const string json = """
        { "name": "Form", "components": [ { "type": "RectTransform" },
            { "type": "Animation", "defaultClip": "Pulse", "clips": [ { "name": "Pulse", "length": 1, "wrapMode": "PingPong", "tracks": [
              { "path": "Dot", "property": "GraphicAlpha", "curve": { "keys": [ { "time": 0, "value": 0.2 }, { "time": 1, "value": 1 } ] } },
              { "path": "Dot", "property": "LocalScaleXY", "curve": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 2 } ] } } ] } ] } ],
          "children": [ { "name": "Dot", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] }
        """;
        var form = SceneTemplate.Parse(json, "test")!.Instantiate();
        var player = form.GetComponent<Engine.Animation.Animation>()!;
        Assert.Equal("Pulse", player.clip!.name);
        Assert.True(player.IsPlaying("Pulse"));
        Assert.Equal(WrapMode.PingPong, player["Pulse"]!.wrapMode);
        // After 0.5 s both curves are at their middle: alpha (0.2 + 1) / 2 = 0.6 and scale (1 + 2)
        // / 2 = 1.5. LocalScaleXY drives both axes from one curve.
        Loop.StepFrames(10, 0.05f);
        var dot = form.Transform.Find("Dot")!.SceneObject;
        Assert.Equal(0.6f, dot.GetComponent<Image>()!.color.A, 2);
        Assert.Equal(1.5f, dot.Transform.LocalScale.X, 3);
        Assert.Equal(1.5f, dot.Transform.LocalScale.Y, 3);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Error);
    }
}
