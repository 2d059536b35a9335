/*
 * Checks how anchors, pivot, position and size become a world rectangle, and how the canvas scaler
 * picks its scale. The tests build a scene through the fixture's helpers, step the loop so that
 * layout runs, then compare rectangles. Some assertions follow a setter with no step between, so
 * there the read itself has to bring the rectangle up to date.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UIFixture
{
    /// <summary>
    /// In the stretched third row the size is 1624 - 20 by 750 - 10, and the centred pivot splits
    /// the difference into margins of 10 and 5. In the last row the pivot corner lands on 1624 - 5,
    /// so the left edge is 1619 - 10 = 1609.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect (canvas 1624x750 at scale 1)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 762f, 350f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 10f, 5f, 1604f, 740f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 200f, 100f, 0f, 650f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 10f, 10f, 1609f, 735f, 10f, 10f)]
    public void Standard_anchor_rules(float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY,
        float sdX, float sdY, float x, float y, float w, float h)
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "A", new(aminX, aminY), new(amaxX, amaxY), new(posX, posY), new(sdX, sdY), new(px, py));
        Loop.Step();
        Assert.Equal(new Rect(x, y, w, h), rt.WorldRect);
        Assert.Equal(w, rt.rect.Width);
    }

    [Fact]
    public void Offsets_move_corners_and_size_follows_current_anchors()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "A", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Loop.Step();
        Assert.Equal(new Rect(10, 20, 1624 - 40, 750 - 60), rt.WorldRect);
        // The anchors span the full 1624 canvas, so a width of 100 has to be stored as a sizeDelta
        // of 100 - 1624 = -1524.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.Width);
        Assert.Equal(100 - 1624, rt.sizeDelta.X);
    }

    [Fact]
    public void Child_follows_parent_change_and_reading_a_dirty_rect_computes_it()
    {
        var canvas = NewCanvas();
        var parent = Child(canvas, "P", Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200), Vector2.Zero);
        var child = Child(parent.SceneObject, "C", Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        Loop.Step();
        // The parent's far corner is at 100 + 200 = 300, and the child of size 10 is centred on
        // it, hence 295.
        Assert.Equal(new Rect(295, 295, 10, 10), child.WorldRect);
        parent.anchoredPosition = new Vector2(0, 0);
        // No step runs after the move, so a cached child rectangle would still say 295 here.
        Assert.Equal(new Rect(195, 195, 10, 10), child.WorldRect);
    }

    /// <summary>
    /// In the last row the width ratio is 3248 / 1624 = 2 and the height ratio 1. Half way between
    /// their logarithms gives 2^0.5, about 1.414, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1624, 750, 0f, 1f)]
    [InlineData(812, 375, 0f, 0.5f)]
    [InlineData(1624, 1500, 1f, 2f)]
    [InlineData(3248, 750, 0.5f, 1.41421354f)]
    public void Scaler_uses_width_height_or_log_blend(int sw, int sh, float match, float expected)
    {
        UI.SetScreenSize(sw, sh);
        var canvas = NewCanvas();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1624, 750);
        scaler.matchWidthOrHeight = match;
        Loop.Step();
        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(expected, c.scaleFactor, 4);
        var rect = canvas.GetComponent<RectTransform>()!.rect;
        Assert.Equal(sw / expected, rect.Width, 2);
        Assert.Equal(sh / expected, rect.Height, 2);
    }
}
