/*
 * Checks what the UI renderer emits for turned, scaled, filled and tiled graphics. A test builds a
 * tree with the fixture, Draw steps the loop and records the draw calls, and the test then reads
 * the calls, the triangle vertices or the glyph angles. Area sums the triangles, so fills are
 * judged by the surface they cover and not by how they are cut. Upright plain images must stay
 * single rect calls, while turned, radially filled and tiled ones go out as triangles.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIRotationAndFillTests : UIFixture
{
    private static readonly Vector2 Zero = Vector2.Zero;

    /// <summary>
    /// Steps the loop first so that changes made since the last frame reach the layout, then
    /// records into a new target, so two draws in one test do not mix their output.
    /// </summary>
    private RecordingDrawTarget Draw()
    {
        Loop.Step();
        var target = new RecordingDrawTarget();
        UIRenderer.Draw(UI, target);
        return target;
    }

    private static Quaternion TurnZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Adds half the absolute cross product of two edges for each three vertices. The absolute
    /// value makes the winding irrelevant, and overlapping triangles count twice instead of
    /// cancelling out. The triangle (0, 0), (100, 0), (0, 100) gives 100 * 100 / 2 = 5000.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> v)
    {
        var area = 0f;
        for (var i = 0; i + 2 < v.Length; i += 3)
            area += MathF.Abs((v[i + 1].X - v[i].X) * (v[i + 2].Y - v[i].Y) - (v[i + 2].X - v[i].X) * (v[i + 1].Y - v[i].Y)) / 2f;
        return area;
    }

    [Fact]
    public void A_turned_image_draws_and_hit_tests_through_its_full_transform_and_nested_parents()
    {
        var root = NewCanvas();
        var parent = Child(root, "Parent", Zero, Zero, new(400, 300), new(10, 10));
        parent.Transform.LocalRotation = TurnZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var image = AddImage(Child(parent.SceneObject, "Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 0), new(100, 20)));
        var target = Draw();
        var call = Assert.Single(target.Calls, c => c.Kind == "triangles");
        // The 6 matches the vertex count of one quad cut into two triangles.
        Assert.Equal(6, call.Codepoint);
        // Scaled by 2, turned a quarter: 40 wide and 200 high, its centre 100 above the parent's pivot.
        Assert.Equal(380f, call.Rect.X, 3);
        Assert.Equal(300f, call.Rect.Y, 3);
        Assert.Equal(40f, call.Rect.Width, 3);
        Assert.Equal(200f, call.Rect.Height, 3);
        Assert.True(image.IsRotated);
        Assert.True(image.ContainsScreenPoint(new Vector2(400, 390)));
        // This point is the centre of the bar as it would lie without the turn: 50 * 2 = 100 to
        // the right of the parent's pivot. A hit here would mean that the rotation was ignored.
        Assert.False(image.ContainsScreenPoint(new Vector2(500, 300)));
    }

    [Fact]
    public void Changing_only_the_transform_scale_or_turn_moves_the_graphic()
    {
        var root = NewCanvas();
        var rt = Child(root, "Icon", Zero, Zero, new(100, 100), new(20, 20));
        var image = AddImage(rt);
        Loop.Step();
        Assert.Equal(new Rect(90, 90, 20, 20), image.ScreenRect);
        rt.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Loop.Step();
        Assert.Equal(new Rect(95, 95, 10, 10), image.ScreenRect);
        rt.Transform.LocalRotation = TurnZ(45);
        Loop.Step();
        // Turned by 45 degrees, the square of 10 has its diagonal across, about 14.14, so
        // ScreenRect is the box around the turned corners.
        Assert.Equal(10f * MathF.Sqrt(2), image.ScreenRect.Width, 3);
        rt.Transform.LocalRotation = Quaternion.Identity;
        Loop.Step();
        // Turning back to identity must clear the rotated state as well, not only restore the
        // rectangle.
        Assert.False(image.IsRotated);
        Assert.Equal(new Rect(95, 95, 10, 10), image.ScreenRect);
    }

    [Fact]
    public void Glyphs_turn_with_their_label()
    {
        var root = NewCanvas();
        var rt = Child(root, "Label", Zero, Zero, new(300, 300), new(200, 40));
        rt.Transform.LocalRotation = TurnZ(30);
        var text = rt.SceneObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "OK";
        var target = Draw();
        Assert.Equal("OK", target.GlyphText());
        Assert.All(target.GlyphAngles, a => Assert.Equal(30f, a, 3));
        var glyphs = target.Calls.Where(c => c.Kind == "glyph").ToArray();
        // The second glyph sits 10 along the turned baseline from the first.
        var step = new Vector2(glyphs[1].Rect.X - glyphs[0].Rect.X, glyphs[1].Rect.YMax - glyphs[0].Rect.YMax);
        // The advance is 10 at font size 20; at 30 degrees it splits into about 8.66 across and 5
        // up.
        Assert.Equal(10f * MathF.Cos(MathF.PI / 6), step.X, 3);
        Assert.Equal(10f * MathF.Sin(MathF.PI / 6), step.Y, 3);
    }

    /// <summary>
    /// Origins and directions vary between the rows, but only the covered share counts: an amount
    /// of 0.25 on the 100 x 100 image must give 2500 wherever the fill starts.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.75f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f)]
    [InlineData(FillMethod.Radial180, 3, false, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f)]
    [InlineData(FillMethod.Radial90, 2, false, 0.5f)]
    public void Radial_fills_cover_their_share_of_the_rectangle(FillMethod method, int origin, bool clockwise, float amount)
    {
        var root = NewCanvas();
        var image = AddImage(Child(root, "Ring", Zero, Zero, new(200, 200), new(100, 100)));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var target = Draw();
        Assert.Single(target.Calls, c => c.Kind == "triangles");
        // Compared at zero decimals, because the summed triangles carry float error.
        Assert.Equal(amount * 100 * 100, Area(target.TriangleVertices.ToArray()), 0);
    }

    /// <summary>
    /// The side is the sign that makes each vertex's offset from the centre line x = 200
    /// non-negative: clockwise fills the left half (-1), counterclockwise the right half (1).
    /// </summary>
    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void A_half_ring_from_the_bottom_fills_one_side(bool clockwise, float side)
    {
        var root = NewCanvas();
        var image = AddImage(Child(root, "Ring", Zero, Zero, new(200, 200), new(100, 100)));
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillClockwise = clockwise;
        image.fillAmount = 0.5f;
        var target = Draw();
        Assert.All(target.TriangleVertices, v => Assert.True((v.X - 200) * side >= -1e-3f, $"{v} is on the wrong side"));
        image.fillAmount = 0f;
        // An amount of 0 must give no triangles at all, not ones without area.
        Assert.Empty(Draw().TriangleVertices);
    }

    [Fact]
    public void Tiled_images_repeat_the_sprite_up_to_a_cap_and_keep_its_border()
    {
        var root = NewCanvas();
        var image = AddImage(Child(root, "Tiles", Zero, Zero, new(200, 200), new(100, 100)));
        image.type = ImageType.Tiled;
        image.sprite = new Sprite("tile", "tile.png", 30, 30);
        // A sprite of 30 needs four tiles to cover 100, three whole and one cut to 10, so 4 x 4 =
        // 16 quads of six vertices. The area check below shows that the cut tiles do not spill
        // over the edge.
        Assert.Equal(16 * 6, Draw().TriangleVertices.Count);
        Assert.Equal(100 * 100, Area(Draw().TriangleVertices.ToArray()), 0);

        image.sprite = new Sprite("framed", "framed.png", 30, 30, new Vector4(5, 5, 5, 5));
        var framed = Draw().TriangleVertices.ToArray();
        // Borders of 5 leave a middle of 90 for the sprite's inner 20: four whole tiles and one of
        // 10, so 5 per axis. The other 8 quads are the four corners and the four edges.
        Assert.Equal((5 * 5 + 8) * 6, framed.Length);
        Assert.Equal(100 * 100, Area(framed), 0);

        image.sprite = new Sprite("dot", "dot.png", 1, 1);
        // A sprite of one unit would ask for 100 tiles per axis, so the count must stop at the
        // cap.
        Assert.Equal(Image.MaxTilesPerAxis * Image.MaxTilesPerAxis * 6, Draw().TriangleVertices.Count);
    }

    [Fact]
    public void Upright_simple_images_keep_the_single_sprite_call()
    {
        var root = NewCanvas();
        AddImage(Child(root, "Plain", Zero, Zero, new(200, 200), new(100, 100)));
        var filled = AddImage(Child(root, "Bar", Zero, Zero, new(400, 200), new(100, 20)));
        filled.type = ImageType.Filled;
        filled.fillAmount = 0.5f;
        // The half-filled bar uses the default fill method, whose result is still an upright
        // rectangle, so it needs no triangles.
        Assert.Equal(new[] { "rect", "rect" }, Draw().Calls.Select(c => c.Kind));
    }
}
