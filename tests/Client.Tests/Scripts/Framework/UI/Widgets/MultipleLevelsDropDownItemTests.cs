/*
 * Checks how nested drop-down items resize when they open and close. Item builds a panel with a
 * chosen height, and the tests link panels with SetBaseParent or SetItemParent, call Toggle and
 * read the outcome through Height. Toggle flips the open state, so each expected height depends on
 * how many times it has been called before. Frames are stepped only in the arrow button test,
 * which needs a real click.
 */
using System.Numerics;
using Client.Framework;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Widgets;

public sealed class MultipleLevelsDropDownItemTests : WidgetFixture
{
    /// <summary>
    /// The height passed in is the item's closed height, the base for the sums below. The offset of
    /// 16 is what a child later shows as its left padding.
    /// </summary>
    private MultipleLevelsDropDownItem Item(string name, float height)
    {
        var rect = Rect(name, Canvas, new Vector2(200, height));
        rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        var item = rect.SceneObject.AddComponent<MultipleLevelsDropDownItem>();
        item.childOffset = 16;
        return item;
    }

    private static float Height(MultipleLevelsDropDownItem item) => item.thisRect!.sizeDelta.Y;

    [Fact]
    public void Opening_an_item_with_two_closed_children_grows_it_and_every_ancestor_and_closing_shrinks_them()
    {
        var root = Item("Root", 40);
        root.SetBaseParent(Canvas.Transform);
        root.Toggle();
        Assert.True(root.isOpen);
        var item = Item("Item", 40);
        item.SetItemParent(root);
        // Root is already open, so adding a closed 40-high child grows it at once: 40 + 40 = 80.
        Assert.Equal(80, Height(root));
        var a = Item("A", 30);
        var b = Item("B", 30);
        a.SetItemParent(item);
        b.SetItemParent(item);
        Assert.False(a.SceneObject.ActiveSelf);
        // The item is still closed, so its new children are inactive and neither height moves.
        Assert.Equal((40f, 80f), (Height(item), Height(root)));
        Assert.Equal(16, a.GetComponent<VerticalLayoutGroup>()!.padding.left);

        item.Toggle();
        Assert.True(item.isOpen && a.SceneObject.ActiveSelf && b.SceneObject.ActiveSelf);
        // The item becomes 40 + 30 + 30 = 100, and the root its own 40 plus that 100.
        Assert.Equal((100f, 140f), (Height(item), Height(root)));
        Assert.Equal(200f, item.thisRect!.sizeDelta.X);

        item.Toggle();
        Assert.False(item.isOpen);
        Assert.Equal((40f, 80f), (Height(item), Height(root)));
    }

    [Fact]
    public void A_closed_child_keeps_its_sub_tree_height_for_when_its_parent_reopens()
    {
        var root = Item("Root", 20);
        root.SetBaseParent(Canvas.Transform);
        root.Toggle();
        var mid = Item("Mid", 20);
        mid.SetItemParent(root);
        var leaf = Item("Leaf", 10);
        leaf.SetItemParent(mid);
        mid.Toggle();
        Assert.Equal((30f, 50f), (Height(mid), Height(root)));
        root.Toggle();
        Assert.Equal(20f, Height(root));
        root.Toggle();
        // 20 + 30: mid is still counted at its open height of 30, although root was closed in
        // between.
        Assert.Equal(50f, Height(root));
        Assert.True(mid.isOpen);
    }

    [Fact]
    public void The_arrow_button_toggles_and_shows_the_sprites_it_has()
    {
        var item = Item("Item", 40);
        var arrow = Rect("Arrow", item.SceneObject, new Vector2(20, 20));
        var image = arrow.SceneObject.AddComponent<Image>();
        item.downArrow = arrow.SceneObject.AddComponent<Button>();
        item.downArrowImage = image;
        item.down = new Sprite("down", "arrows.png", 8, 8);
        item.right = new Sprite("right", "arrows.png", 8, 8, x: 8);
        Item("Child", 30).SetItemParent(item);
        Assert.Same(item.right, image.sprite);
        Loop.Step();
        // The screen is 800 x 600 and the item and arrow are both centred, so this point hits the
        // arrow.
        Events.InjectClick(new Vector2(400, 300));
        Loop.Step();
        Assert.True(item.isOpen);
        Assert.Same(item.down, image.sprite);

        var bare = Item("Bare", 40);
        Item("Child2", 30).SetItemParent(bare);
        bare.Toggle();
        // An item with no arrow, image or sprites still opens: 40 + 30 = 70.
        Assert.Equal(70f, Height(bare));
    }
}
