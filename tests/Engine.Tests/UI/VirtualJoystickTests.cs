/*
 * Drives the on-screen stick and button with injected pointer events and checks their state and
 * the events they raise. A test builds the control on a canvas, adds listeners and an event
 * system, and steps the loop once before the first press; after that, a step follows each injected
 * event to deliver it. Disabling a held control is different: it must release at once, without a
 * step.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class VirtualJoystickTests : UIFixture
{
    /// <summary>
    /// The middle of the fixture's 1624 x 750 screen, where a control anchored at (0.5, 0.5)
    /// without an offset sits.
    /// </summary>
    private static readonly Vector2 Center = new(812, 375);

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void Drag_StartsMovesAndEnds_WithTheKnobOffsetOverTheRadius_HeldInsideTheRing()
    {
        var canvas = NewCanvas();
        var ring = Child(canvas, "Ring", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        AddImage(ring);
        var knob = Child(ring.SceneObject, "Knob", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
        var stick = ring.SceneObject.AddComponent<VirtualJoystick>();
        stick.knob = knob;
        var seen = new List<string>();
        stick.onJoystickStart.AddListener(v => seen.Add("start " + Round(v)));
        stick.onJoystickMove.AddListener(v => seen.Add("move " + Round(v)));
        stick.onJoystickEnd.AddListener(v => seen.Add("end " + Round(v)));
        var es = NewEventSystem();
        Loop.Step();

        // The ring is 200 wide, so its radius is 100 and a press 50 to the right starts the stick
        // at (0.5, 0).
        es.InjectPointerDown(Center + new Vector2(50, 0));
        Loop.Step();
        Assert.True(stick.isHeld);
        es.InjectMove(Center + new Vector2(0, 60));
        Loop.Step();
        Assert.Equal(new Vector2(0, 60), Round(knob.anchoredPosition));
        // This point is 500 from the centre and is pulled back to the ring: 300 / 500 and 400 /
        // 500 give the value (0.6, 0.8), which puts the knob at (60, 80).
        es.InjectMove(Center + new Vector2(300, 400));
        Loop.Step();
        Assert.Equal(new Vector2(0.6f, 0.8f), Round(stick.value));
        Assert.Equal(new Vector2(60, 80), Round(knob.anchoredPosition));
        es.InjectPointerUp(Center + new Vector2(300, 400));
        Loop.Step();

        // The end event still carries the last value, although the stick reads zero afterwards.
        // Vector2 formats the expected texts too, so the culture's number format cannot upset the
        // comparison.
        Assert.Equal(new[] { "start " + new Vector2(0.5f, 0), "move " + new Vector2(0, 0.6f), "move " + new Vector2(0.6f, 0.8f), "end " + new Vector2(0.6f, 0.8f) }, seen);
        Assert.False(stick.isHeld);
        Assert.Equal(Vector2.Zero, stick.value);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
    }

    /// <summary>
    /// Two presses with their releases: a holding button reports each down and up, four changes in
    /// all, while a toggle changes once per press.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, true, false })]
    [InlineData(true, new[] { true, false })]
    public void Buttons_HoldOrToggle(bool toggle, bool[] states)
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Button", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80));
        AddImage(rt);
        var button = rt.SceneObject.AddComponent<VirtualButton>();
        button.toggle = toggle;
        var seen = new List<bool>();
        button.onStateChanged.AddListener(seen.Add);
        var es = NewEventSystem();
        Loop.Step();
        for (var press = 0; press < 2; press++)
        {
            es.InjectPointerDown(Center);
            Loop.Step();
            es.InjectPointerUp(Center);
            Loop.Step();
        }
        Assert.Equal(states, seen);
    }

    [Fact]
    public void DisablingAHeldStickOrButton_ReleasesIt()
    {
        var canvas = NewCanvas();
        var ring = Child(canvas, "Ring", new(0.3f, 0.5f), new(0.3f, 0.5f), Vector2.Zero, new(200, 200));
        AddImage(ring);
        var stick = ring.SceneObject.AddComponent<VirtualJoystick>();
        var jump = Child(canvas, "Jump", new(0.7f, 0.5f), new(0.7f, 0.5f), Vector2.Zero, new(80, 80));
        AddImage(jump);
        var button = jump.SceneObject.AddComponent<VirtualButton>();
        var ended = new List<Vector2>();
        stick.onJoystickEnd.AddListener(ended.Add);
        var es = NewEventSystem();
        Loop.Step();
        es.InjectPointerDown(new Vector2(1624 * 0.3f + 20, 375));
        Loop.Step();
        Assert.True(stick.isHeld);
        stick.Enabled = false;
        // The press at 20 from the centre had set about 0.2, yet disabling reports zero, unlike a
        // pointer release, which reports the last value.
        Assert.Equal(new[] { Vector2.Zero }, ended);

        es.InjectPointerDown(new Vector2(1624 * 0.7f, 375));
        Loop.Step();
        Assert.True(button.isOn);
        button.Enabled = false;
        Assert.False(button.isOn);
    }
}
