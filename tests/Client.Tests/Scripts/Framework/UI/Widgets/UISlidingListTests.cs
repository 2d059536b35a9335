/*
 * Tests a row of cards in which the one nearest the centre is enlarged and becomes current, and a
 * scrollbar that glides to that card after a drag. Build wires up the scroll view, bar, layout
 * group and list, lets the layout place everything and then closes it. The tests move the content
 * directly, by dragging or by starting the glide routine themselves, then step Loop and read
 * scales, currentIndex and the bar's value.
 */
using System.Numerics;
using Client.Framework;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Widgets;

public sealed class UISlidingListTests : WidgetFixture
{
    /// <summary>
    /// Build fills these three fields, so they are null until a test has called it.
    /// </summary>
    private ScrollRect _view = null!;
    private Scrollbar _bar = null!;
    private RectTransform _content = null!;

    /// <summary>A 600-wide view over a content of a spacer, <paramref name="cards"/> 100-wide cards and a spacer, laid out in a row.</summary>
    private UISlidingList Build(int cards)
    {
        var viewRect = Rect("View", Canvas, new Vector2(600, 200));
        viewRect.SceneObject.AddComponent<Image>();
        _view = viewRect.SceneObject.AddComponent<ScrollRect>();
        _view.vertical = false;
        // With inertia off and movement unrestricted, the scroll view neither drifts nor pulls the
        // content back, so later movement comes from the list.
        _view.inertia = false;
        _view.movementType = MovementType.Unrestricted;
        _content = Rect("Content", viewRect.SceneObject, new Vector2(100, 200), new Vector2(0, 0.5f));
        _view.content = _content;
        var group = _content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 20;
        group.childControlWidth = group.childControlHeight = false;
        var fitter = _content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        var barRect = Rect("Bar", Canvas, new Vector2(600, 20), position: new Vector2(0, -150));
        _bar = barRect.SceneObject.AddComponent<Scrollbar>();
        _view.horizontalScrollbar = _bar;
        var centre = Rect("Centre", viewRect.SceneObject, new Vector2(10, 10));
        var list = _content.SceneObject.AddComponent<UISlidingList>();
        list.m_ScrollRect = _view;
        list.m_size = fitter;
        list.m_Group = group;
        list.m_CenterPoint = centre;
        list.distence = 150;
        list.changeSize = new Vector3(1.5f, 1.5f, 1);
        list.oldSize = Vector3.One;
        list.SmoothTime = 0.2f;
        // The spacers are not passed to AddItem, so they stay out of itemList and survive the
        // clean-up in the last test.
        Rect("Head", _content.SceneObject, new Vector2(250, 100));
        for (var i = 0; i < cards; i++)
        {
            var card = Rect("Card" + i, _content.SceneObject, new Vector2(100, 150));
            card.SceneObject.AddComponent<Image>();
            list.AddItem(card.Transform);
        }
        Rect("Tail", _content.SceneObject, new Vector2(250, 100));
        // The cards need one frame of layout before it is closed, since they keep the positions it
        // gave them.
        Loop.Step();
        list.CloseHorizontalLayout();
        return list;
    }

    [Fact]
    public void The_card_at_the_centre_is_the_largest_and_the_last_one_in_reach_becomes_current()
    {
        var list = Build(7);
        Assert.Equal(7, list.itemList.Count);
        Assert.Equal("Card0", list.itemList[0].Name);
        // Neighbouring cards are 100 + 20 = 120 apart, so with a reach of 100 only the centred
        // card is in range.
        list.distence = 100;
        // Card i's centre is 270 + 50 + 120 i from the content's left edge; the centre point is 300 from the view's.
        _view.SetContentAnchoredPosition(new Vector2(300 - (320 + 3 * 120), 0));
        Loop.Step();
        var centred = list.itemList.OrderByDescending(c => c.Transform.LocalScale.X).First();
        Assert.Equal(3, list.currentIndex);
        Assert.Equal(list.itemList[3], centred);
        // The full enlargement is 1.5, and the card at the centre has to come close to it.
        Assert.True(centred.Transform.LocalScale.X > 1.3f);
        foreach (var other in list.itemList.Where(c => c != centred)) Assert.True(other.Transform.LocalScale.X < centred.Transform.LocalScale.X);
        // There are seven cards and two spacers, so the index is 7 of 0 to 8: the centred card
        // comes after all the others but one in sibling order.
        Assert.Equal(_content.Transform.ChildCount - 2, centred.Transform.GetSiblingIndex());
    }

    [Fact]
    public void After_a_drag_the_list_drifts_then_the_bar_glides_to_the_current_item_and_each_drag_is_logged()
    {
        var list = Build(5);
        Drag(new Vector2(400, 300), new Vector2(-20, 0), 6);
        Assert.True(list._underInertia);
        // One logged line starting with "<" for each of the six drag moves; the press and the
        // release add none.
        Assert.Equal(6, Log.Texts(LogKind.Info).Count(t => t.StartsWith('<')));
        var frames = 0;
        while (list._underInertia && frames++ < 60) Loop.Step();
        // The drift has to last some frames but also end by itself, well before the cap of 60.
        Assert.InRange(frames, 5, 30);
        // The bar runs from 0 to 1 over four gaps between five cards, so index 1 means 0.25.
        var target = (float)list.currentIndex / 4;
        Loop.StepFrames(60);
        Assert.Equal(target, _bar.value, 4);
    }

    /// <summary>
    /// With one card the number of gaps is 0, so index over gaps has no value and the bar must go
    /// to 0. A reach of 0 likewise can't serve as a divisor, and the card has to keep its normal
    /// scale.
    /// </summary>
    [Fact]
    public void With_one_card_the_bar_glides_to_zero_and_a_zero_reach_enlarges_nothing()
    {
        var list = Build(1);
        _bar.value = 0.8f;
        list.distence = 0;
        list.StartRoutine(list.LerpScrollbarToIndex());
        Loop.StepFrames(30);
        Assert.Equal(0f, _bar.value);
        list.Call(Vector2.Zero);
        Assert.Equal(Vector3.One, list.itemList[0].Transform.LocalScale);
    }

    [Fact]
    public void Reopening_the_layout_destroys_the_collected_cards_only()
    {
        var list = Build(3);
        list.OpenHorizontalLayout();
        // The children are counted after a frame, so that destroyed cards are gone from the
        // content.
        Loop.Step();
        Assert.Empty(list.itemList);
        Assert.Equal(new[] { "Head", "Tail" }, Enumerable.Range(0, _content.Transform.ChildCount).Select(i => _content.Transform.GetChild(i).Name));
        Assert.True(list.m_Group!.Enabled && list.m_size!.Enabled);
    }
}
