/*
 * Exercises a horizontal list that centres one item, snaps to it after a drag and can shrink the
 * others. Build makes the scroll view and its items, and each test then sets options and callbacks
 * before calling Init, which places the items. From there movement comes from a simulated Drag or
 * from SnapMove, and Loop advances the state machine frame by frame. Items are 100 wide unless a
 * test says otherwise and lie 20 apart, so item i is centred when the content stands at -120 * i.
 */
using System.Numerics;
using Client.Framework;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Widgets;

public sealed class UISVHorizontalExtrasTests : WidgetFixture
{
    /// <summary>
    /// Both fields are filled by Build, so they are usable only after a test has called it.
    /// </summary>
    private ScrollRect _view = null!;
    private RectTransform _content = null!;

    /// <summary>A 400 x 200 view at the screen centre over <paramref name="items"/> items of <paramref name="itemWidth"/> x 100.</summary>
    private UISVHorizontalExtras Build(int items, float itemWidth = 100f, bool horizontal = true, float contentPivotX = 0f, float viewWidth = 400f)
    {
        var viewRect = Rect("View", Canvas, new Vector2(viewWidth, 200));
        viewRect.SceneObject.AddComponent<Image>();
        _view = viewRect.SceneObject.AddComponent<ScrollRect>();
        // Exactly one axis is on, so passing false gives a purely vertical list.
        _view.horizontal = horizontal;
        _view.vertical = !horizontal;
        // The pivot value is also used for both anchors. The default (0, 1) pins the content to
        // the view's top left corner, the only arrangement the tests show Init accepting.
        _content = Rect("Content", viewRect.SceneObject, new Vector2(viewWidth, 200), new Vector2(contentPivotX, 1));
        _view.content = _content;
        _view.viewport = viewRect;
        for (var i = 0; i < items; i++) Rect("Item" + i, _content.SceneObject, new Vector2(itemWidth, 100)).SceneObject.AddComponent<Image>();
        // Init is left to the caller, so that isSnap, isScale and the callbacks can be set first.
        var extras = viewRect.SceneObject.AddComponent<UISVHorizontalExtras>();
        Loop.Step();
        return extras;
    }

    [Fact]
    public void Init_lays_the_items_out_in_a_row_with_the_first_centred()
    {
        var extras = Build(10);
        var inited = 0;
        extras.OnInited = () => inited++;
        extras.Init();
        Assert.True(extras.IsInited);
        Assert.Equal(1, inited);
        // One full view plus nine steps of 120, so the last item can be centred as well as the
        // first.
        Assert.Equal(400 + 120 * 9, _content.rect.Width, 3);
        // (400 - 100) / 2 = 150 puts the first item in the middle of the view.
        Assert.Equal(new Vector2(150, 0), extras.Items[0].anchoredPosition);
        Assert.Equal(new Vector2(150 + 120 * 3, 0), extras.Items[3].anchoredPosition);
        Assert.Equal(new Vector2(0, 1), extras.Items[3].pivot);
        Assert.Equal(0, extras.CurrentIndex);
    }

    /// <summary>
    /// One row is vertical, the other horizontal with a centred content pivot. Each must be refused
    /// with a single logged error, leaving IsInited false.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Only_left_to_right_horizontal_lists_are_supported(bool horizontal, float pivotX)
    {
        var extras = Build(3, horizontal: horizontal, contentPivotX: pivotX);
        extras.Init();
        Assert.False(extras.IsInited);
        Assert.Equal(new[] { "目前只支持横向从左往右列表" }, Log.Texts(LogKind.Error));
        Loop.StepFrames(3);
    }

    [Fact]
    public void A_fling_at_2000_units_a_second_scrolls_on_then_glides_to_the_nearest_item_and_stops_within_a_unit()
    {
        var extras = Build(20);
        extras.isSnap = true;
        extras.Init();
        var changes = new List<string>();
        extras.OnScrollStartDrag = () => changes.Add("start");
        extras.OnSelectGridChanged = i => changes.Add("select " + i);
        extras.OnScrollEndDrag = i => changes.Add("end " + i);
        // 2000 / 60 is about 33 units per frame to the left, so the 20 frames drag roughly 667
        // units before the release.
        Drag(new Vector2(400, 300), new Vector2(-2000f / 60f, 0), 20);
        Assert.Equal(UISVHorizontalExtras.SnapState.Inertia, extras.State);
        var released = _content.anchoredPosition.X;
        var sawReverse = false;
        var inertiaFrames = 0;
        // Inertia comes first, then Reverse, then None. The loop ends at None only once Reverse
        // has been seen, and the 600 frame cap, ten seconds of game time, keeps a stuck state from
        // hanging the test.
        for (var frame = 0; frame < 600 && (extras.State != UISVHorizontalExtras.SnapState.None || !sawReverse); frame++)
        {
            // State and speed are taken before the step, because the step may switch the state and
            // change the velocity. The speed checked below is therefore the last one under
            // inertia.
            var wasInertia = extras.State == UISVHorizontalExtras.SnapState.Inertia;
            var speed = _view.velocity.X;
            Loop.Step(1f / 60f);
            if (wasInertia && extras.State == UISVHorizontalExtras.SnapState.Reverse)
            {
                sawReverse = true;
                Assert.InRange(speed, -500f, 500f);
            }
            if (extras.State == UISVHorizontalExtras.SnapState.Inertia) inertiaFrames++;
        }
        Assert.True(sawReverse);
        Assert.True(inertiaFrames > 10);
        Assert.Equal(UISVHorizontalExtras.SnapState.None, extras.State);
        var x = _content.anchoredPosition.X;
        Assert.True(x < released - 100, $"kept scrolling after the release: {released} -> {x}");
        var index = extras.CurrentIndex;
        Assert.True(index > 0);
        // The rest position must be an item's centred position, for example -600 for index 5.
        Assert.Equal(-120f * index, x, 3);
        Assert.Equal(extras.SnapTarget.X, x);
        Assert.Equal("start", changes[0]);
        // The final selection is reported before the end of the scroll, so handlers of the end
        // event already have the new index.
        Assert.Equal("end " + index, changes[^1]);
        Assert.Equal("select " + index, changes[^2]);
    }

    [Fact]
    public void SnapMove_clamps_to_the_last_item_does_nothing_for_the_current_one_and_tweens_or_jumps()
    {
        var extras = Build(5);
        extras.Init();
        var starts = 0;
        extras.OnScrollStartDrag = () => starts++;
        // Item 0 is current after Init, so asking for it, or for the -1 before it, starts no
        // movement.
        extras.SnapMove(0, false);
        extras.SnapMove(-1, false);
        Assert.Equal(0, starts);

        // There are five items, so index 5 is brought back to 4, whose position is -120 * 4 =
        // -480.
        extras.SnapMove(5, false);
        Assert.Equal(1, starts);
        // After 0.25 seconds the content must be strictly between start and target, which tells a
        // tween from a jump. After 0.55 seconds it has arrived.
        Loop.Step(0.25f);
        Assert.InRange(_content.anchoredPosition.X, -480f + 1f, -1f);
        Loop.Step(0.3f);
        Assert.Equal(-480f, _content.anchoredPosition.X, 3);
        Loop.Step();
        Assert.Equal(4, extras.CurrentIndex);

        // The flag is the other way round: true moves at once.
        extras.SnapMove(1, true);
        Assert.Equal(-120f, _content.anchoredPosition.X, 3);
        // The position changes at once, but CurrentIndex is read only after a further frame.
        Loop.Step();
        Assert.Equal(1, extras.CurrentIndex);
    }

    [Fact]
    public void With_scaling_the_centred_item_is_full_size_and_one_half_a_view_away_is_half()
    {
        // 180 + 20 makes a step of 200, exactly half the 400-wide view, so item 1 sits where the
        // scale reaches 0.5.
        var extras = Build(4, itemWidth: 180f);
        extras.isScale = true;
        extras.Init();
        Assert.Equal(1f, extras.Items[0].Transform.LocalScale.X, 4);
        Assert.Equal(0.5f, extras.Items[1].Transform.LocalScale.X, 4);
        Assert.Equal(1f, extras.Items[1].Transform.LocalScale.Z);
        // The half-size item keeps its visual centre: its left edge moves in by a quarter of its width.
        Assert.Equal(200f + 200f - 45f, extras.Items[1].anchoredPosition.X, 3);
    }

    /// <summary>
    /// Half a view is 0 here, and a distance can't be divided by it. Init, SnapMove and the frames
    /// after them must leave the index at 0 and log no exception.
    /// </summary>
    [Fact]
    public void A_zero_width_view_centres_and_scales_nothing()
    {
        var extras = Build(3, viewWidth: 0f);
        extras.isScale = extras.isSnap = true;
        extras.Init();
        extras.SnapMove(2, true);
        Loop.StepFrames(5);
        Assert.Equal(0, extras.CurrentIndex);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }
}
