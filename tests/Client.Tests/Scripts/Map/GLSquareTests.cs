/*
 * Checks that GLSquare draws its line segments after one named camera and that a cell visual names
 * and tints itself. Square builds two cameras, a named material and the component; tests then
 * supply points, call Init and step a frame. Draws are counted from the calls recorded by the test
 * device, so the record is cleared before a frame whose draws are to be counted.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Map;

public sealed class GLSquareTests : RenderTestBase
{
    private GLSquare Square(out Material material)
    {
        UsePipeline();
        // Two cameras are needed to show the filter by name: drawing after both would give a count
        // of 2 instead of 1.
        foreach (var (name, depth) in new[] { ("CameraTest", 0f), ("Other", 1f) })
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(0, 0, -10);
            var cam = obj.AddComponent<Engine.Rendering.Camera>();
            cam.depth = depth;
        }
        material = new Material(StandardShaders.CreateColored()) { name = "LineMat" };
        var square = new SceneObject("Square").AddComponent<GLSquare>();
        square.LineMat = material;
        square.MeshColor = new Color(0, 1, 0, 1);
        return square;
    }

    /// <summary>
    /// Finds the draws by the material's name, so renaming "LineMat" in Square would make the count
    /// 0 and let the tests that expect no draw pass for nothing.
    /// </summary>
    private int LineDraws() => Device.Calls.Count(c => c.StartsWith("DrawMesh") && c.Contains("LineMat"));

    /// <summary>
    /// Gives n upright unit segments, segment i running from (i, 0, 0) to (i, 1, 0).
    /// </summary>
    private static List<Vector3[]> Segments(int n) =>
        Enumerable.Range(0, n).Select(i => new[] { new Vector3(i, 0, 0), new Vector3(i, 1, 0) }).ToList();

    [Fact]
    public void The_segments_draw_once_after_the_named_camera_only_and_stop_when_disabled()
    {
        var square = Square(out var material);
        square.SetLinePoints(Segments(4));
        square.Init();
        // Init is what carries MeshColor into the material, so the colour has to be set before it.
        Assert.Equal(new Vector4(0, 1, 0, 1), material.GetVector("_Color"));
        Device.ClearCalls();
        Loop.Step();
        Assert.Equal(1, LineDraws());

        square.showName = "Nobody";
        Device.ClearCalls();
        Loop.Step();
        Assert.Equal(0, LineDraws());

        square.showName = "CameraTest";
        square.isRender = false;
        // The record needs no clearing here, since the frame before it was just shown to hold no
        // line draw.
        Loop.Step();
        Assert.Equal(0, LineDraws());

        // Rendering is turned back on so that the disabled component alone accounts for the
        // missing draw.
        square.isRender = true;
        square.Enabled = false;
        Device.ClearCalls();
        Loop.Step();
        Assert.Equal(0, LineDraws());
    }

    [Fact]
    public void Set_line_points_logs_the_count_and_the_missing_material_and_an_empty_list_draws_nothing()
    {
        var square = Square(out _);
        square.SetLinePoints(new List<Vector3[]>());
        square.Init();
        Device.ClearCalls();
        Loop.Step();
        Assert.Equal(0, LineDraws());
        square.LineMat = null;
        square.SetLinePoints(Segments(2));
        Loop.Step();
        var info = Sink.Texts(LogKind.Info).ToList();
        Assert.Contains("     ------------    0", info);
        // The logged value tells whether the material is missing: False while it is set, True once
        // it is null.
        Assert.Contains("     ------LineMat------    False", info);
        Assert.Contains("     ------------    2", info);
        Assert.Contains("     ------LineMat------    True", info);
        Assert.Single(Warnings, t => t.Contains("LineMat is not set"));
    }

    [Fact]
    public void A_cell_visual_names_itself_and_tints_its_sprite()
    {
        var obj = new SceneObject("Cell");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var visual = obj.AddComponent<RuntimeGridCellVisual>();
        // The sprite keeps its white colour until Init is called.
        Assert.Equal(Color.White, sprite.color);
        visual.Init(3, 4, new Color(0, 0, 1, 1));
        Assert.Equal(("Cell_3_4", 3, 4), (visual.cellName, visual.x, visual.y));
        Assert.Equal(new Color(0, 0, 1, 1), sprite.color);
    }
}
