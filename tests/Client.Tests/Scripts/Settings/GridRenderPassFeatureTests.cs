/*
 * Checks the ground grid overlay: how an area becomes a quad and material values, when quads are
 * rebuilt, and which inputs produce none. Overlay installs the feature with its areas and calls
 * SetParam; the quads and materials then appear in the pass's meshRenderers and cmdMat1s during
 * the next frame, at the index of their area. Later edits to the area list take effect after
 * another SetParam. The helpers for rotation and for a line mesh are called directly, without a
 * frame.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class GridRenderPassFeatureTests : RenderTestBase
{
    private GridRenderPassFeature Overlay(params GrawMapData[] areas)
    {
        var grid = new GridRenderPassFeature { grid = GridShader.Create(), isRender = true };
        grid.grawMapDatas.AddRange(areas);
        // The renderer is requested up front so that Pass exists when Overlay returns; the
        // line-grid test uses it without stepping a frame.
        UsePipeline(grid).GetRenderer();
        new SceneObject("Cam").AddComponent<Camera>();
        grid.SetParam();
        return grid;
    }

    private static Vector3 Size(Mesh m) => m.bounds.Size;

    [Theory]
    [InlineData(0.5f, 20, 20, 10, 10)]
    [InlineData(0.3f, 20, 20, 6, 6)]
    [InlineData(2f, 20, 20, 0, 0)]
    [InlineData(1f, 7, 4, 6, 4)]
    public void The_quad_spans_the_area_in_whole_world_units(float cell, int w, int h, float sizeX, float sizeZ)
    {
        var grid = Overlay(new GrawMapData(cell, new Vector3(3, 0, -2), w, h));
        Device.ClearCalls();

        Loop.Step();

        var pass = grid.Pass!;
        var mesh = pass.meshRenderers[0]!;
        var mat = pass.cmdMat1s[0]!;
        Assert.Equal(new Vector3(sizeX, 0, sizeZ), Size(mesh));
        Assert.Equal(new Vector3(3, 0, -2), mesh.bounds.Center);
        // Max avoids dividing by zero when the cell is larger than 1, and the last factor turns
        // that case into a count of 0. For 7 lines the count stays 7 although the quad spans 6.
        Assert.Equal(w / Math.Max(1, (int)(1f / cell)) * ((int)(1f / cell) == 0 ? 0 : 1), (int)mat.GetFloat("_linesWCount"));
        Assert.Equal(cell, mat.GetFloat("_lineCount"));
        Assert.Equal(2f, mat.GetFloat("_LargeWidth"));
        Assert.Equal(new Vector4(1, 1, 1, 1), mat.GetVector("_Color"));
        Assert.Equal("Grid " + cell.ToString(System.Globalization.CultureInfo.InvariantCulture), mesh.name);
        // The zero-sized quad of the cell 2 case is still submitted, so one draw is expected in
        // all cases.
        Assert.Single(Device.Calls, c => c.StartsWith("DrawMesh " + mesh.name, StringComparison.Ordinal));
    }

    [Fact]
    public void The_quad_has_the_corner_order_uvs_and_upward_triangles()
    {
        var grid = Overlay(new GrawMapData(1f, Vector3.Zero, 4, 2));
        Loop.Step();
        var mesh = grid.Pass!.meshRenderers[0]!;

        Assert.Equal(new[] { new Vector3(-2, 0, -1), new Vector3(2, 0, -1), new Vector3(-2, 0, 1), new Vector3(2, 0, 1) }, mesh.vertices);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.uv);
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, mesh.triangles);
        var v = mesh.vertices;
        // Walks both triangles and checks that the winding makes the normal point up. For 0, 2, 1
        // the edges are (0,0,2) and (4,0,0), whose cross product has Y = 2 * 4 = 8.
        for (var t = 0; t < 6; t += 3)
            Assert.True(Vector3.Cross(v[mesh.triangles[t + 1]] - v[mesh.triangles[t]], v[mesh.triangles[t + 2]] - v[mesh.triangles[t]]).Y > 0);
    }

    [Fact]
    public void A_turn_of_90_degrees_moves_plus_x_to_minus_z()
    {
        // The angle is passed in degrees; height is left alone while (3, 1, 0) turns to (0, 1,
        // -3).
        var turned = GridRenderPassFeature.RotateVector3YRadian(new Vector3(3, 1, 0), 90f);

        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(1f, turned.Y);
        Assert.Equal(-3f, turned.Z, 4);
    }

    public static TheoryData<string> Nothing => new() { "empty area list", "switched off", "cell size 0", "cell size NaN", "negative cell size" };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void Nothing_is_drawn(string how)
    {
        // The cases that are not about the cell size use a valid 0.5, so the cell cannot be what
        // stops the drawing.
        var cell = how switch { "cell size 0" => 0f, "cell size NaN" => float.NaN, "negative cell size" => -1f, _ => 0.5f };
        var grid = how == "empty area list" ? Overlay() : Overlay(new GrawMapData(cell, Vector3.Zero, 20, 20));
        if (how == "switched off")
        {
            grid.isRender = false;
            grid.SetParam();
        }
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.Contains("Grid"));
        // Checking the slots as well shows that no mesh was built, not merely that none was
        // submitted.
        Assert.DoesNotContain(grid.Pass!.meshRenderers, m => m != null);
    }

    [Fact]
    public void Quads_are_kept_until_SetParam_then_rebuilt_from_the_new_areas()
    {
        var grid = Overlay(new GrawMapData(1f, Vector3.Zero, 4, 4), new GrawMapData(0.5f, new Vector3(10, 0, 0), 4, 4));
        Loop.Step();
        var first = grid.Pass!.meshRenderers[0]!;
        Loop.Step();
        Assert.Same(first, grid.Pass.meshRenderers[0]);

        // Replacing the list entry alone must not change the quad, which keeps its width of 4
        // until SetParam is called.
        grid.grawMapDatas[0] = new GrawMapData(1f, Vector3.Zero, 8, 8);
        Loop.Step();
        Assert.Equal(4f, grid.Pass.meshRenderers[0]!.bounds.Size.X);

        grid.SetParam();
        Device.ClearCalls();
        Loop.Step();
        // The replaced mesh has to be destroyed, or each SetParam would leave the old one behind.
        Assert.True(first.IsDestroyed);
        Assert.Equal(8f, grid.Pass.meshRenderers[0]!.bounds.Size.X);
        Assert.Equal(2, Device.Calls.Count(c => c.StartsWith("DrawMesh Grid", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_line_grid_builder_lists_z_lines_then_x_lines()
    {
        var grid = Overlay();
        grid.Pass!.centerPos = new Vector3(1, 0, 1);
        // Two cells of size 2 around centre 1 run from -1 to 3. Each direction needs 3 lines for 2
        // cells, so there are 6 lines with 12 vertices, and the x lines start at vertex 6.
        var mesh = grid.Pass.CreateGridMesh(2f, 0f, 2, 2);

        Assert.Equal(MeshTopology.Lines, mesh.Topology);
        Assert.Equal(12, mesh.vertices.Length);
        Assert.Equal(new Vector3(-1, 0, -1), mesh.vertices[0]);
        Assert.Equal(new Vector3(-1, 0, 3), mesh.vertices[1]);
        Assert.Equal(new Vector3(-1, 0, -1), mesh.vertices[6]);
        Assert.Equal(new Vector3(3, 0, -1), mesh.vertices[7]);
        Assert.Equal(Enumerable.Range(0, 12), mesh.Indices);
    }
}
