/*
 * Checks that a mouse press and release falling within one frame are both kept and become a full
 * click. The first test reads the input state directly around loop steps. The second sends the
 * same tap through the event system to a component that records the handlers' order.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class SameFrameTapTests : UIFixture
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void Input_state_reports_a_latched_press_and_release_in_one_frame()
    {
        var input = Loop.Input;
        input.PressMouseButton(0);
        input.ReleaseMouseButton(0);
        // Read before any step: both edges are reported though the button is already up. The step
        // below ends the frame and clears them.
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        Loop.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.False(input.GetMouseButtonUp(0));

        input.PressMouseButton(1);
        Assert.True(input.GetMouseButtonDown(1));
        Assert.False(input.GetMouseButtonUp(1));
        Loop.Step();
        // Holding outlasts the step, while the press edge does not, as the last assertion shows.
        Assert.True(input.GetMouseButton(1));
        input.ReleaseMouseButton(1);
        Assert.True(input.GetMouseButtonUp(1));
        Assert.False(input.GetMouseButtonDown(1));
    }

    [Fact]
    public void A_same_frame_tap_of_the_real_mouse_presses_then_releases_and_clicks()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Button", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        AddImage(rt);
        var rec = rt.SceneObject.AddComponent<Recorder>();
        var es = NewEventSystem();
        // Makes the module read the mouse state in Loop.Input, which this test sets instead of
        // injecting events.
        es.GetComponent<StandaloneInputModule>()!.readMouse = true;
        Loop.Input.MousePosition = new Vector2(812, 375);
        Loop.Step();
        Loop.Input.PressMouseButton(0);
        Loop.Input.ReleaseMouseButton(0);
        Loop.Step();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
        Loop.StepFrames(3);
        // The count must stay at three, so the latched edges are not delivered again in later
        // frames.
        Assert.Equal(3, rec.Events.Count);
    }
}
