/*
 * Checks scrolling by drag, wheel, scroll bar, code and injected pointer events. Build makes a
 * viewport of 300 over content of 1000, so the vertical position runs from 0 at the top to 700 at
 * the bottom. Most tests call the drag handlers directly with hand-made pointer data and step the
 * loop only where elasticity, inertia or syncing needs time. The last one goes through the event
 * system and then measures allocations at rest.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : UIFixture
{
    /// <summary>
    /// Half of the 1624 by 750 screen, and so the middle of the viewport.
    /// </summary>
    private static readonly Vector2 Centre = new(812, 375);

    /// <summary>A 300 × 300 viewport in the middle of the screen over a 300 × 1000 content pinned to its top-left corner.</summary>
    private ScrollRect Build(MovementType movement, out RectTransform content, out Scrollbar bar)
    {
        var canvas = NewCanvas();
        var view = Child(canvas, "View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        AddImage(view);
        view.SceneObject.AddComponent<RectMask2D>();
        // With anchors and pivot at the top-left corner, anchoredPosition is zero at the top of
        // the content and Y grows as the content moves up.
        content = Child(view.SceneObject, "Content", new(0, 1), new(0, 1), Vector2.Zero, new(300, 1000), new Vector2(0, 1));
        var barRect = Child(canvas, "Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), new(170, 0), new(20, 300));
        var handle = Child(barRect.SceneObject, "Handle", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        AddImage(handle);
        bar = barRect.SceneObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.direction = ScrollbarDirection.BottomToTop;
        // A lambda cannot capture out parameters, so the callback below uses these local copies.
        var c = content;
        var b = bar;
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.content = c;
            s.horizontal = false;
            s.movementType = movement;
            s.verticalScrollbar = b;
        });
        Loop.Step();
        return scroll;
    }

    /// <summary>
    /// Carries no event system, which is enough for calling the handlers directly.
    /// </summary>
    private PointerEventData Pointer(Vector2 at) => new(null) { position = at, button = InputButton.Left };

    private static void Drag(ScrollRect scroll, PointerEventData data, Vector2 to)
    {
        data.position = to;
        scroll.OnDrag(data);
    }

    /// <summary>
    /// The limit is 1000 - 300 = 700. A clamped pull of 900 therefore stops at 700 and one of -50
    /// at 0, while the unrestricted view follows the full 900.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Clamped, 100f, 100f)]
    [InlineData(MovementType.Clamped, 900f, 700f)]
    [InlineData(MovementType.Unrestricted, 900f, 900f)]
    [InlineData(MovementType.Clamped, -50f, 0f)]
    public void A_drag_moves_the_content_within_its_movement_rule(MovementType movement, float drag, float expectedY)
    {
        var scroll = Build(movement, out var content, out _);
        var data = Pointer(Centre);
        scroll.OnInitializePotentialDrag(data);
        scroll.OnBeginDrag(data);
        // The sideways 40 must be ignored because horizontal scrolling is off; X is expected to
        // stay 0.
        Drag(scroll, data, Centre + new Vector2(40, drag));
        Assert.Equal(new Vector2(0, expectedY), content.anchoredPosition);
    }

    [Fact]
    public void An_elastic_overshoot_gives_less_than_the_pull_and_springs_back_after_release()
    {
        var scroll = Build(MovementType.Elastic, out var content, out _);
        var data = Pointer(Centre);
        scroll.OnBeginDrag(data);
        Drag(scroll, data, Centre + new Vector2(0, 900));
        // A pull of 900 goes 200 past the limit; the result must lie beyond 700 but short of the
        // full pull.
        Assert.InRange(content.anchoredPosition.Y, 700.01f, 899f);
        scroll.OnEndDrag(data);
        // Removes the speed left by the drag, so only the spring back to 700 is observed.
        scroll.StopMovement();
        Loop.StepFrames(60);
        Assert.Equal(700f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Inertia_carries_the_content_on_and_decelerates()
    {
        var scroll = Build(MovementType.Clamped, out var content, out _);
        var data = Pointer(Centre);
        scroll.OnBeginDrag(data);
        for (var i = 1; i <= 5; i++)
        {
            // Ten units per 0.1 s is a pull of 100 units per second. The content ends near 50, far
            // from the limit of 700, so clamping does not disturb the inertia check.
            Drag(scroll, data, Centre + new Vector2(0, 10 * i));
            Loop.Step(0.1f);
        }
        scroll.OnEndDrag(data);
        var released = content.anchoredPosition.Y;
        var speed = scroll.velocity.Y;
        Assert.True(speed > 20);
        Loop.Step(0.1f);
        Assert.True(content.anchoredPosition.Y > released);
        // Speed falls by decelerationRate raised to the elapsed seconds, so the result depends on
        // time and not on the number of frames.
        Assert.Equal(speed * MathF.Pow(scroll.decelerationRate, 0.1f), scroll.velocity.Y, 2);
        Loop.StepFrames(200, 0.1f);
        // The comparison is exact: after 20 seconds the speed must be zero and not just very
        // small.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Normalised_positions_scroll_bar_and_value_events_follow_the_content()
    {
        var scroll = Build(MovementType.Clamped, out var content, out var bar);
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);
        // The handle shows the visible share, 300 / 1000. A position of 1 means the top.
        Assert.Equal(0.3f, bar.size, 4);
        Assert.Equal(1f, bar.value, 4);

        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(700f, content.anchoredPosition.Y, 2);
        // Setting the position must raise the event once; the scroll bar's own update must not
        // echo a second one.
        Assert.Single(seen);
        Assert.Equal(0f, bar.value, 4);

        bar.value = 0.5f;
        Assert.Equal(350f, content.anchoredPosition.Y, 2);

        content.anchoredPosition = new Vector2(0, 140);
        Loop.Step();
        // The content was moved directly, so the view notices only at the step: 1 - 140 / 700 =
        // 0.8.
        Assert.Equal(0.8f, seen[^1].Y, 3);
        Assert.Equal(0.8f, bar.value, 3);
    }

    [Fact]
    public void A_disabled_view_ignores_its_handlers_and_the_wheel_scrolls_when_enabled()
    {
        var scroll = Build(MovementType.Clamped, out var content, out _);
        scroll.Enabled = false;
        var data = Pointer(Centre);
        scroll.OnBeginDrag(data);
        Drag(scroll, data, Centre + new Vector2(0, 100));
        scroll.OnScroll(new PointerEventData(null) { scrollDelta = new Vector2(0, -3) });
        Assert.Equal(Vector2.Zero, content.anchoredPosition);

        scroll.Enabled = true;
        scroll.scrollSensitivity = 40;
        scroll.OnScroll(new PointerEventData(null) { scrollDelta = new Vector2(0, -3) });
        // Three notches down at sensitivity 40 move the content up by 120.
        Assert.Equal(120f, content.anchoredPosition.Y);
    }

    [Fact]
    public void An_injected_drag_through_the_event_system_scrolls_and_an_idle_view_allocates_nothing()
    {
        var scroll = Build(MovementType.Clamped, out var content, out _);
        var es = NewEventSystem();
        Loop.Step();
        es.InjectPointerDown(Centre);
        Loop.Step();
        // Moves in small steps, one per frame, as a real pointer would. The range checked below
        // leaves 25 units of slack under the 200 pulled.
        for (var y = 20; y <= 200; y += 20)
        {
            es.InjectMove(Centre + new Vector2(0, y));
            Loop.Step();
        }
        es.InjectPointerUp(Centre + new Vector2(0, 200));
        Loop.Step();
        Assert.InRange(content.anchoredPosition.Y, 175f, 700f);
        scroll.StopMovement();
        // Lets the view settle before measuring, so that work left over from the drag is not
        // counted.
        Loop.StepFrames(5);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Loop.StepFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
