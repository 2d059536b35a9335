/*
 * Exercises pointer handling on event controls inside a form: drag distance against clicks, one
 * click per frame, long presses, closing on click, passing input to what lies below, and the guide
 * filter. A test registers a template, opens it, hooks callbacks that append to a shared list,
 * runs a frame and then injects pointer input or clicks by path. Later children lie above earlier
 * ones, which is how the overlap tests stack their targets. Paths start with the last part of the
 * address, so a form from "Forms/Two" is reached as "Two".
 */
using System.Numerics;
using Client.Framework;
using Engine.Diagnostics;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UIEventScriptTests : FormTestBase
{
    /// <summary>
    /// Entries read "path event", in the order they arrive. The test framework creates a new
    /// instance for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// Hooks the four pointer callbacks of one control. Assignment replaces whatever callback was
    /// there, and a wrong path fails at once with a null reference.
    /// </summary>
    private UIEventScript Control(UIFormScript form, string path)
    {
        var events = form.Transform.Find(path)!.SceneObject.GetComponent<UIEventScript>()!;
        events.onPointerDownCallBack = _ => _calls.Add(path + " down");
        events.onPointerUpCallBack = _ => _calls.Add(path + " up");
        events.onPointerClickCallBack = _ => _calls.Add(path + " click");
        events.onDragCallBack = _ => _calls.Add(path + " drag");
        return events;
    }

    /// <summary>
    /// The limit itself still counts as a click: 40 units click, 41 do not. Screen and reference
    /// resolution are equal in the base scene, so a pixel is one form unit. The button reaches 100
    /// units from its centre, so the pointer never leaves it and distance alone decides.
    /// </summary>
    [Theory]
    [InlineData(41f, false)]
    [InlineData(40f, true)]
    public void A_press_dragged_beyond_40_form_units_gives_no_click(float distance, bool clicks)
    {
        RegisterForm("Forms/Btn", children: Button("Btn"));
        var form = Manager.OpenFromInResourceForm("Forms/Btn", false, false)!;
        Control(form, "Btn");
        Frame();
        Events.InjectPointerDown(ScreenCentre);
        Events.InjectMove(ScreenCentre + new Vector2(distance, 0));
        Events.InjectPointerUp(ScreenCentre + new Vector2(distance, 0));
        Frame();
        Assert.Equal("Btn down", _calls[0]);
        Assert.Contains("Btn drag", _calls);
        Assert.Contains("Btn up", _calls);
        Assert.Equal(clicks, _calls.Contains("Btn click"));
    }

    [Fact]
    public void Only_the_first_click_of_a_frame_is_delivered_when_the_form_allows_one()
    {
        RegisterForm("Forms/Two", "\"enableMultiClickedEvent\": false", Button("A", -300) + ", " + Button("B", 300));
        var form = Manager.OpenFromInResourceForm("Forms/Two", false, false)!;
        Control(form, "A");
        Control(form, "B");
        Frame();
        // Both clicks are injected without a frame between them, so they fall into the same frame
        // and the second is dropped. The later frame resets the counter to 0, after which B can be
        // clicked.
        Events.ClickPath("Two/A");
        Events.ClickPath("Two/B");
        Frame();
        Assert.Contains("A click", _calls);
        Assert.DoesNotContain("B click", _calls);
        Assert.Equal(0, form.clickedEventDispatchedCounter);
        Click("Two/B");
        Assert.Contains("B click", _calls);
    }

    [Fact]
    public void A_long_press_fires_once_per_press_on_unscaled_time_and_keeps_the_click()
    {
        RegisterForm("Forms/Hold", children: Button("Btn", settings: "\"longPressEnabled\": true"));
        var form = Manager.OpenFromInResourceForm("Forms/Hold", false, false)!;
        var events = Control(form, "Btn");
        var presses = new List<bool>();
        events.onLongPressCallBack = _ => _calls.Add("long");
        events.onPressCallBack = presses.Add;
        // Hit counts are static and may include earlier tests, so the value is taken beforehand
        // and compared as a difference.
        var markers = ProfilerMarker.GetHitCount("Button.onLongPress");
        // With scaled time frozen, the long press can fire only if it counts unscaled time.
        Loop.Time.TimeScale = 0;
        Frame();
        Events.InjectPointerDown(ScreenCentre);
        // Two seconds of holding, far beyond the long-press time, must still give a single long
        // press.
        Frames(120);
        Assert.Single(_calls, c => c == "long");
        Assert.Equal(markers + 1, ProfilerMarker.GetHitCount("Button.onLongPress"));
        Events.InjectPointerUp(ScreenCentre);
        Frame();
        Assert.Contains("Btn click", _calls);
        Events.InjectPointerDown(ScreenCentre);
        // The hold time starts afresh with the second press. After 17 frames (about 0.28 s)
        // nothing new has fired; after 20 (about 0.33 s) the second long press has.
        Frames(17);
        Assert.Single(_calls, c => c == "long");
        Frames(3);
        Assert.Equal(2, _calls.Count(c => c == "long"));
        // Ends with true because the second press is still held.
        Assert.Equal(new[] { true, false, true }, presses);

        form.Close();
        // Closing the form clears the click callback but leaves the press callback attached.
        Assert.Null(events.onPointerClickCallBack);
        Assert.NotNull(events.onPressCallBack);
    }

    [Fact]
    public void A_close_on_click_control_without_a_callback_closes_the_form_and_reports_no_route()
    {
        RegisterForm("Forms/Closing", children: Button("Btn", settings: "\"closeFormWhenClicked\": true"));
        var form = Manager.OpenFromInResourceForm("Forms/Closing", false, false)!;
        string? route = null;
        Manager.onGuideClickAction = r => route = r;
        Frame();
        // The button has no callback hooked, so the form closes and no guide route is reported.
        // The second form below has a callback, and its click reports form name and control path.
        Click("Closing/Btn");
        Assert.Null(route);
        Assert.DoesNotContain(form, Manager.GetForms());

        RegisterForm("Forms/Guided", children: Button("Btn"));
        var guided = Manager.OpenFromInResourceForm("Forms/Guided", false, false)!;
        Control(guided, "Btn");
        Frame();
        Click("Guided/Btn");
        Assert.Equal("Guided/Btn", route);
    }

    [Fact]
    public void Pass_through_reaches_a_plain_handler_below_but_never_another_event_control()
    {
        var below = """{ "name": "Below", "components": [ { "type": "RectTransform", "sizeDelta": [400, 200] }, { "type": "Image" }, { "type": "Button" } ] }""";
        var belowEvents = """{ "name": "BelowEvents", "components": [ { "type": "RectTransform", "anchoredPosition": [500, 0], "sizeDelta": [400, 200] }, { "type": "Image" }, { "type": "UIEventScript" } ] }""";
        // Two stacks side by side: Top lies over the plain Button at the centre, Top2 over another
        // event control 500 units to the right. Both upper controls pass input on.
        RegisterForm("Forms/Pass", children: below + ", " + belowEvents + ", " + Button("Top", settings: "\"needTransmit\": true") + ", " + Button("Top2", 500, 0, "\"needTransmit\": true"));
        var form = Manager.OpenFromInResourceForm("Forms/Pass", false, false)!;
        var plainClicks = 0;
        form.Transform.Find("Below")!.SceneObject.GetComponent<Button>()!.onClick.AddListener(() => plainClicks++);
        Control(form, "BelowEvents");
        Control(form, "Top");
        Control(form, "Top2");
        Frame();
        Click("Pass/Top");
        Assert.Equal(1, plainClicks);
        Assert.Contains("Top click", _calls);
        Click("Pass/Top2");
        Assert.Contains("Top2 click", _calls);
        // Neither the click nor the press may reach the lower event control, even though Top2
        // transmits its input.
        Assert.DoesNotContain("BelowEvents click", _calls);
        Assert.DoesNotContain("BelowEvents down", _calls);
    }

    [Fact]
    public void A_guide_filter_without_callback_lets_pointer_input_through_to_what_lies_under()
    {
        var below = """{ "name": "Below", "components": [ { "type": "RectTransform", "sizeDelta": [400, 200] }, { "type": "Image" }, { "type": "Button" } ] }""";
        var mask = """{ "name": "Mask", "components": [ { "type": "RectTransform", "sizeDelta": [600, 400] }, { "type": "Image" }, { "type": "GuideRaycastFilter" } ] }""";
        // The mask comes after Below and is larger (600 × 400 against 400 × 200), so it covers the
        // button completely.
        RegisterForm("Forms/Guide", children: below + ", " + mask);
        var form = Manager.OpenFromInResourceForm("Forms/Guide", false, false)!;
        var clicks = 0;
        form.Transform.Find("Below")!.SceneObject.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        Frame();
        Click("Guide/Below");
        Assert.Equal(1, clicks);
        // Once a callback answers true, the mask itself catches the pointer. The click still hits
        // something, but the button's count stays at 1.
        form.Transform.Find("Mask")!.SceneObject.GetComponent<GuideRaycastFilter>()!.onIsRaycastLocationValidCall = (_, _) => true;
        Click("Guide/Below");
        Assert.Equal(1, clicks);
    }
}
