/*
 * Checks the rectangles that layout groups, size fitters and wrapped labels produce, using exact
 * numbers. Most tests place a group or label at the canvas origin with a zero pivot, so expected
 * positions can be worked out from its lower left corner, with y growing upwards. Layout changes
 * are applied by the next Loop.Step, or at once through LayoutRebuilder, while preferred text
 * sizes can be read without either.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    [Fact]
    public void Horizontal_group_places_fixed_children_with_padding_spacing_and_alignment()
    {
        var canvas = NewCanvas();
        var group = Child(canvas, "G", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(500, 100), Vector2.Zero);
        var h = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // 10 on the left and 5 at the top. A starts at x 10 with its bottom at 100 - 5 - 40 = 55;
        // B follows at 10 + 100 + 20 = 130.
        h.padding = new RectOffset(10, 0, 5, 0);
        h.spacing = 20;
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        var a = Child(group.SceneObject, "A", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40));
        var b = Child(group.SceneObject, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 30));
        Loop.Step();
        Assert.Equal(new Rect(10, 55, 100, 40), a.WorldRect);
        Assert.Equal(new Rect(130, 65, 50, 30), b.WorldRect);

        // Content is 100 + 20 + 50 = 170 wide, leaving 320 of the 490 inside the padding; half of
        // that plus 10 puts A at 170. Vertically (95 - 40) / 2 gives 27.5.
        h.childAlignment = TextAnchor.MiddleCenter;
        Loop.Step();
        Assert.Equal(new Rect(170, 27.5f, 100, 40), a.WorldRect);

        // An inactive child drops out together with its spacing: (490 - 100) / 2 + 10 = 205.
        b.SceneObject.SetActive(false);
        Loop.Step();
        Assert.Equal(205, a.WorldRect.X);
    }

    [Fact]
    public void Vertical_group_controls_sizes_from_preferred_sizes_and_shares_spare_room()
    {
        var canvas = NewCanvas();
        var group = Child(canvas, "G", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 300), Vector2.Zero);
        var v = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without this, A could also claim spare height. Preferred heights use 70 of 300, and the
        // other 230 go to B, the only flexible child, making it 250 high.
        v.childForceExpandHeight = false;
        var a = Child(group.SceneObject, "A", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var ae = a.SceneObject.AddComponent<LayoutElement>();
        ae.preferredHeight = 50;
        var b = Child(group.SceneObject, "B", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var be = b.SceneObject.AddComponent<LayoutElement>();
        be.preferredHeight = 20;
        be.flexibleHeight = 1;
        Loop.Step();
        Assert.Equal(new Rect(0, 250, 200, 50), a.WorldRect);
        Assert.Equal(new Rect(0, 0, 200, 250), b.WorldRect);
        Assert.Equal(70, v.GetPreferredSize(Axis.Vertical));
    }

    [Fact]
    public void Content_size_fitter_follows_a_label_and_rebuilds_immediately_when_forced()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Bubble", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero);
        var text = rt.SceneObject.AddComponent<Text>();
        text.fontSize = 20;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "确定OK";
        var fitter = rt.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        Loop.Step();
        // At size 20 a Chinese character is 20 wide, as the six-character text below shows, so two
        // of them take 40 and "OK" the other 20.
        Assert.Equal(new Vector2(60, 25), rt.rect.Size);

        text.text = "确定确定确定";
        // No frame runs between the new text and the check, so the width of 120 can only come from
        // this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        Assert.Equal(120, rt.rect.Width);
    }

    /// <summary>
    /// Preferred width ignores wrapping: six characters of 20 give 120. Preferred height depends on
    /// the current width: 60 fits three per line, so two lines of 25 make 50, and 200 fits them all
    /// on one line.
    /// </summary>
    [Fact]
    public void Wrapped_label_height_follows_its_width()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "T", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(60, 10), Vector2.Zero);
        var text = rt.SceneObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "确定取消天晴";
        Assert.Equal(120, text.preferredWidth);
        Assert.Equal(50, text.preferredHeight);
        rt.sizeDelta = new Vector2(200, 10);
        Assert.Equal(25, text.preferredHeight);
        Loop.Step();
        Assert.Equal(new[] { 0 }, text.Lines.Select(l => l.StartCharIndex));
    }

    /// <summary>
    /// While disabled, the group leaves the child at its own x of 300. Enabling it is enough for
    /// the next frame to move the child to the group's left edge.
    /// </summary>
    [Fact]
    public void A_disabled_group_leaves_children_where_they_are()
    {
        var canvas = NewCanvas();
        var group = Child(canvas, "G", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(500, 100), Vector2.Zero);
        var h = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = h.childControlHeight = false;
        h.Enabled = false;
        var a = Child(group.SceneObject, "A", Vector2.Zero, Vector2.Zero, new(300, 0), new(10, 10), Vector2.Zero);
        Loop.Step();
        Assert.Equal(300, a.WorldRect.X);
        h.Enabled = true;
        Loop.Step();
        Assert.Equal(0, a.WorldRect.X);
    }
}
