/*
 * Checks which sprite draws reach the device, in what order, and what quad and material each
 * renderer hands over. The tests build a scene through the fixture, clear the recorded device
 * calls, step the loop and compare the calls left. The quad test needs no frame, as it reads the
 * renderer's mesh directly.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class SpriteRendererTests : RenderFixture
{
    private static readonly Texture2D Sheet = new(200, 100);

    /// <summary>
    /// A null sprite is replaced by a textured 100 x 100 square, so a renderer without a sprite
    /// needs its sprite cleared after this call.
    /// </summary>
    private SpriteRenderer AddSprite(string name, Vector3 position, Sprite? sprite = null, int order = 0, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = sprite ?? new Sprite("Square", "sheet.png", 100, 100) { Texture = Sheet };
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Sprites_draw_after_opaques_by_sorting_order_then_back_to_front_and_culled_by_mask_and_frustum()
    {
        UsePipeline();
        // Mask 1 has only the bit of layer 0 set, so OtherLayer on layer 3 (bit value 8) is left
        // out.
        AddCamera("Cam", Vector3.Zero, cullingMask: 1);
        AddBox("Box", new Vector3(0, 0, 20));
        AddSprite("Near", new Vector3(0, 0, 3));
        AddSprite("Far", new Vector3(0, 0, 9));
        // The farthest sprite in view is expected last, because sorting order 1 outranks distance;
        // distance only orders Far (9) before Near (3) within order 0.
        AddSprite("OnTop", new Vector3(0, 0, 12), order: 1);
        AddSprite("Behind", new Vector3(0, 0, -5));
        AddSprite("OtherLayer", new Vector3(0, 0, 5), layer: 3);
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(
            new[]
            {
                "DrawMesh Box BoxMat pass 0 UniversalForward", "DrawMesh Far Sprite pass 0 UniversalForward",
                "DrawMesh Near Sprite pass 0 UniversalForward", "DrawMesh OnTop Sprite pass 0 UniversalForward",
            },
            CallsStartingWith("DrawMesh"));
    }

    /// <summary>
    /// Last row: the quad is 1 x 0.5 units, and pivot (0.25, 1) puts left at -0.25, right at 0.75,
    /// bottom at -0.5 and top at 0. flipY negates the y values, so bottom becomes 0.5.
    /// </summary>
    public static TheoryData<float, float, bool, bool, float, float, float, float> Quads => new()
    {
        // pivot x, pivot y, flipX, flipY -> left, right, bottom, top of the 100 x 50 pixel sprite at 100 pixels per unit
        { 0.5f, 0.5f, false, false, -0.5f, 0.5f, -0.25f, 0.25f },
        { 0f, 0f, false, false, 0f, 1f, 0f, 0.5f },
        { 0f, 0f, true, false, 0f, -1f, 0f, 0.5f },
        { 0.25f, 1f, false, true, -0.25f, 0.75f, 1f * 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void The_quad_takes_its_size_from_the_pixels_its_origin_from_the_pivot_and_mirrors_about_it(
        float px, float py, bool flipX, bool flipY, float left, float right, float bottom, float top)
    {
        UsePipeline();
        var sprite = new Sprite("Tile", "sheet.png", 100, 50, x: 100, y: 50) { Pivot = new Vector2(px, py), Texture = Sheet };
        var r = AddSprite("Tile", new Vector3(0, 0, 5), sprite);
        r.flipX = flipX;
        r.flipY = flipY;

        var v = r.DrawMesh!.vertices;

        // Vertices run bottom left, bottom right, top left, top right. A flip moves the positions
        // only; the UVs below are the same for all rows.
        Assert.Equal(new[] { new Vector3(left, bottom, 0), new Vector3(right, bottom, 0), new Vector3(left, top, 0), new Vector3(right, top, 0) }, v);
        // The right half, lower half of the 200 x 100 sheet (rows counted from the top in the sprite rectangle).
        Assert.Equal(new[] { new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f) }, r.DrawMesh!.uv);
    }

    [Fact]
    public void The_colour_tints_the_drawn_material_and_a_sprite_without_texture_warns_once()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        var bare = new Sprite("Bare", "bare.png", 64, 64);
        var a = AddSprite("A", new Vector3(0, 0, 5), bare);
        var b = AddSprite("B", new Vector3(1, 0, 5), bare);
        a.color = new Color(1, 0, 0, 0.5f);
        Device.ClearCalls();

        Loop.Step();
        Loop.Step();

        // Two renderers over two frames make four draws, so a missing texture does not stop
        // drawing, yet the sprite they share warns once.
        Assert.Equal(4, CallsStartingWith("DrawMesh").Count);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), a.DrawnMaterials[0].GetVector("_Color"));
        Assert.Equal(Vector4.One, b.DrawnMaterials[0].GetVector("_Color"));
        Assert.Null(a.DrawnMaterials[0].GetTexture("_MainTex"));
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("'Bare' has no texture"));
    }

    [Fact]
    public void Without_a_sprite_nothing_draws()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        // Cleared after the add, because AddSprite turns a null argument into the default square.
        AddSprite("Empty", new Vector3(0, 0, 5)).sprite = null;
        Device.ClearCalls();

        Loop.Step();

        Assert.Empty(CallsStartingWith("DrawMesh"));
    }
}
