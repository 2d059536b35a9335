/*
 * Tests NativeUIEvent, which takes pointer clicks on its object and can pass them on to what lies
 * beneath. Each test stacks layers of equal size at the centre of one canvas and builds them from
 * the bottom up. A real click is injected at that point, so the raycast decides who is hit, and
 * both the top handler and the button below count their clicks. The last test checks that closing
 * or destroying the component drops its handler.
 */
using System.Numerics;
using Client.Framework;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Tests.Scripts.Framework.UI;

public sealed class NativeUIEventTests : LauncherUITestBase
{
    /// <summary>
    /// Half of the 1624 by 750 screen that the base class sets up.
    /// </summary>
    private static readonly Vector2 Center = new(812, 375);
    private readonly SceneObject _canvas;

    public NativeUIEventTests()
    {
        NativeUIManager.CreateInstance();
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<RectTransform>();
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<GraphicRaycaster>();
    }

    private SceneObject Layer(string name)
    {
        var obj = new SceneObject(name);
        // Later children are drawn over earlier ones, so the order of the Layer calls is the
        // stacking order. All layers keep the default position and therefore overlap.
        obj.Transform.SetParent(_canvas.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 200);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>
    /// The click is passed to the next object hit and no further: a blocker in between uses it up,
    /// while an image that is no raycast target is skipped. A button whose object also carries a
    /// NativeUIEvent does not get the passed click.
    /// </summary>
    [Theory]
    [InlineData("button", true, 1, 1)]
    [InlineData("button", false, 1, 0)]
    [InlineData("native", true, 1, 0)]
    [InlineData("blocker", true, 1, 0)]
    [InlineData("see-through", true, 1, 1)]
    public void Clicks_pass_to_what_lies_below_only_when_asked(string between, bool needTransmit, int topClicks, int belowClicks)
    {
        var below = Layer("Below");
        var button = below.AddComponent<Button>();
        var belowCount = 0;
        button.onClick.AddListener(() => belowCount++);
        if (between == "native") below.AddComponent<NativeUIEvent>();
        if (between is "blocker" or "see-through")
        {
            var middle = Layer("Middle");
            middle.GetComponent<Image>()!.raycastTarget = between == "blocker";
        }
        var top = Layer("Top").AddComponent<NativeUIEvent>();
        top.needTransmit = needTransmit;
        var topCount = 0;
        top.onPointerClickCallBack = _ => topCount++;
        // One frame puts the canvas and its layers in place before the click is cast.
        Loop.Step();

        Events.InjectClick(Center);
        Loop.Step();
        Assert.Equal(topClicks, topCount);
        Assert.Equal(belowClicks, belowCount);
        // The list of hits the component keeps must hold no entry without an object.
        Assert.DoesNotContain(top.result, r => r.gameObject == null);
    }

    [Fact]
    public void Close_and_destroy_clear_the_handler()
    {
        var top = Layer("Top").AddComponent<NativeUIEvent>();
        top.onPointerClickCallBack = _ => { };
        top.Close();
        Assert.Null(top.onPointerClickCallBack);
        top.onPointerClickCallBack = _ => { };
        // DestroyNow works at once, so the handler can be checked without running a frame.
        SceneObject.DestroyNow(top.SceneObject);
        Assert.Null(top.onPointerClickCallBack);
    }
}
