/*
 * Checks a terrain from its height data to the draws it issues. A terrain is split into square
 * chunks of 64 cells, each with its own mesh; editing the data marks chunks, and the next frame
 * rebuilds them. Rolling supplies uneven heights, AddTerrain places them in the scene, and Column
 * and Row read a line of vertices back across chunk borders in world space. Most checks therefore
 * follow the same order: change data or links, step the loop, then read meshes, counters or
 * recorded device calls.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>The drawn terrain: sampling, chunk rebuilds, joined neighbours, the draw switches and the active list.</summary>
public sealed class TerrainTests : RenderFixture
{
    /// <summary>
    /// Normalised heights stay within 0.2 to 0.8, which is 1.6 to 6.4 units at size y = 8. An edit
    /// writing 0 or 1 is thus always distinguishable from the original surface. A different phase
    /// gives terrains with different edges.
    /// </summary>
    private static TerrainData Rolling(int resolution, float phase, float size = 32f)
    {
        var data = new TerrainData { heightmapResolution = resolution, size = new Vector3(size, 8, size) };
        var heights = new float[resolution, resolution];
        for (var y = 0; y < resolution; y++)
        for (var x = 0; x < resolution; x++)
            heights[y, x] = 0.5f + 0.3f * MathF.Sin(x * 0.37f + phase) * MathF.Cos(y * 0.29f - phase);
        data.SetHeights(0, 0, heights);
        return data;
    }

    private static Terrain AddTerrain(string name, TerrainData data, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<Terrain>(t => t.terrainData = data);
    }

    /// <summary>A camera high above the origin looking straight down.</summary>
    private static Camera AddCameraAbove(Vector3 target, int cullingMask = -1)
    {
        // The camera stands 120 units above whichever target is given, and the default mask of -1
        // has all layer bits set.
        var cam = AddCamera("Above", target + new Vector3(0, 120, 0), cullingMask: cullingMask);
        // Looking down runs parallel to the Y axis, so Z has to serve as the up vector; Y would
        // leave the roll undefined.
        cam.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        return cam;
    }

    /// <summary>
    /// Yields the vertices at sample column gx from low to high z. In a 129-sample terrain gx = 64
    /// is read from chunk 1 at local column 0; in a 65-sample one the clamp keeps chunk 0 and reads
    /// local column 64. The meshes are read during enumeration, so the sequence shows the state at
    /// that time.
    /// </summary>
    private static IEnumerable<(Vector3 World, Vector3 Normal)> Column(Terrain t, int gx)
    {
        var cx = Math.Min(gx / Terrain.ChunkCells, t.ChunksPerSide - 1);
        for (var cy = 0; cy < t.ChunksPerSide; cy++)
        {
            var mesh = t.ChunkMesh(cx, cy)!;
            // A chunk holds n x n vertices, so the root of the vertex count gives the side length.
            var n = (int)MathF.Round(MathF.Sqrt(mesh.vertices.Length));
            // Later chunks start at row 1, because their row 0 repeats the last row of the chunk
            // below.
            for (var y = cy == 0 ? 0 : 1; y < n; y++)
            {
                var i = y * n + gx - cx * Terrain.ChunkCells;
                yield return (mesh.vertices[i] + t.GetPosition(), mesh.normals[i]);
            }
        }
    }

    /// <summary>
    /// The counterpart of Column for a fixed z sample: the chunk row is fixed and clamped, chunks
    /// are walked along x, and the vertex column shared with the previous chunk is skipped.
    /// </summary>
    private static IEnumerable<(Vector3 World, Vector3 Normal)> Row(Terrain t, int gy)
    {
        var cy = Math.Min(gy / Terrain.ChunkCells, t.ChunksPerSide - 1);
        for (var cx = 0; cx < t.ChunksPerSide; cx++)
        {
            var mesh = t.ChunkMesh(cx, cy)!;
            var n = (int)MathF.Round(MathF.Sqrt(mesh.vertices.Length));
            for (var x = cx == 0 ? 0 : 1; x < n; x++)
            {
                var i = (gy - cy * Terrain.ChunkCells) * n + x;
                yield return (mesh.vertices[i] + t.GetPosition(), mesh.normals[i]);
            }
        }
    }

    [Fact]
    public void The_drawn_surface_and_SampleHeight_follow_the_data_and_the_collider_beside_it()
    {
        var data = Rolling(129, 0.3f);
        var origin = new Vector3(-20, 3, 7);
        var terrain = AddTerrain("Ground", data, origin);
        var collider = terrain.AddComponent<TerrainCollider>();
        collider.terrainData = data;

        Loop.Step();

        Assert.Equal(2, terrain.ChunksPerSide);
        var cell = data.cellSize;
        // The samples cover the four corners, the centre point where all chunks meet, and one
        // inner point.
        foreach (var (x, y) in new[] { (0, 0), (128, 0), (0, 128), (128, 128), (64, 64), (37, 101) })
        {
            var mesh = terrain.ChunkMesh(Math.Min(x / 64, 1), Math.Min(y / 64, 1))!;
            var local = new Vector3(x - Math.Min(x / 64, 1) * 64, 0, y - Math.Min(y / 64, 1) * 64);
            // Each chunk mesh is 65 vertices wide. Sample (37, 101) lies in chunk (0, 1) at local
            // (37, 37), so its index is 37 * 65 + 37 = 2442. Sample 128 would divide to chunk 2,
            // hence the clamp to 1.
            var v = mesh.vertices[(int)local.Z * 65 + (int)local.X];
            Assert.True(Vector3.Distance(new Vector3(x * cell.X, data.GetHeight(x, y), y * cell.Y), v) < 1e-5f, $"vertex at {x}, {y}: {v}");
            Assert.True(Vector3.Distance(data.SampleNormal(x, y), mesh.normals[(int)local.Z * 65 + (int)local.X]) < 1e-5f, $"normal at {x}, {y}");
        }
        // The last point lies outside the 32 x 32 ground, so terrain and collider must also agree
        // beyond the edges.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(32, 0, 32), new Vector3(0.1f, 0, 0.37f), new Vector3(17.3f, 50, 5.05f), new Vector3(-5, 0, 40) })
            Assert.Equal(collider.SampleHeight(origin + p), terrain.SampleHeight(origin + p), 1e-5f);
        Assert.Equal(data.GetHeight(0, 0), terrain.SampleHeight(origin), 1e-5f);
    }

    [Theory]
    [InlineData(10, 10, 1, 1)] // inside chunk (0, 0)
    [InlineData(64, 10, 1, 2)] // a sample both chunks share
    [InlineData(70, 70, 1, 1)] // inside chunk (1, 1)
    [InlineData(63, 63, 1, 4)] // its normal reaches the samples of all four
    [InlineData(60, 60, 9, 4)] // a 9 x 9 patch across the corner of the chunks
    public void An_edit_rebuilds_only_the_chunks_under_it_at_the_next_render(int x0, int y0, int size, int rebuilt)
    {
        var data = Rolling(129, 1.1f);
        var terrain = AddTerrain("Ground", data, Vector3.Zero);
        Loop.Step();
        // The first frame has already built the chunks, so the count is taken afterwards and only
        // the rebuilds caused by the edit are compared.
        var before = terrain.RebuiltChunks;
        var versions = Enumerable.Range(0, 4).Select(i => terrain.ChunkMesh(i % 2, i / 2)!.Version).ToArray();

        // The new array is all zeros, and Rolling never goes below 0.2, so a vertex at y = 0 later
        // proves that the edit reached the mesh.
        data.SetHeights(x0, y0, new float[size, size]);
        Assert.Equal(before, terrain.RebuiltChunks);
        Loop.Step();
        // The second frame shows that a rebuilt chunk is no longer marked; otherwise the count
        // would rise again.
        Loop.Step();

        // The affected area is one sample wider than the edit on each side, because normals depend
        // on neighbouring heights. Editing (63, 63) thus reaches (64, 64), a vertex all four
        // chunks hold, while (70, 70) reaches only 69 to 71 and stays in one.
        Assert.Equal(before + rebuilt, terrain.RebuiltChunks);
        Assert.Equal(rebuilt, Enumerable.Range(0, 4).Count(i => terrain.ChunkMesh(i % 2, i / 2)!.Version != versions[i]));
        var changed = terrain.ChunkMesh(Math.Min(x0 / 64, 1), Math.Min(y0 / 64, 1))!;
        Assert.Contains(changed.vertices, v => v.Y == 0f);
    }

    [Fact]
    public void Joined_terrains_with_differing_edges_share_edge_vertices_and_normals_after_Flush()
    {
        // a | b side by side, c above a; their edge rows differ in the data.
        var a = AddTerrain("A", Rolling(65, 0f), Vector3.Zero);
        // The offset equals the terrain width of 32, so the last column of A and the first of B
        // lie at the same world x.
        var b = AddTerrain("B", Rolling(65, 2f), new Vector3(32, 0, 0));
        var c = AddTerrain("C", Rolling(65, 4f), new Vector3(0, 0, 32));
        Loop.Step();
        // Confirms that the edges differ before linking; without this the match below would prove
        // nothing.
        Assert.NotEqual(Column(a, 64).Select(p => p.World.Y), Column(b, 0).Select(p => p.World.Y));

        // The arguments are left, top, right, bottom. Each link is given from both sides: A names
        // B as right, B names A as left.
        a.SetNeighbors(null, c, b, null);
        b.SetNeighbors(a, null, null, null);
        c.SetNeighbors(null, null, null, a);
        foreach (var t in new[] { a, b, c }) t.Flush();
        Loop.Step();

        foreach (var (left, right) in new[] { (Column(a, 64), Column(b, 0)), (Row(a, 64), Row(c, 0)) })
        {
            var l = left.ToArray();
            var r = right.ToArray();
            Assert.Equal(l.Length, r.Length);
            for (var i = 0; i < l.Length; i++)
            {
                Assert.True(Vector3.Distance(l[i].World, r[i].World) < 1e-4f, $"vertex {i}: {l[i].World} against {r[i].World}");
                Assert.True(Vector3.Distance(l[i].Normal, r[i].Normal) < 1e-4f, $"normal {i}: {l[i].Normal} against {r[i].Normal}");
            }
        }
        // The left and bottom neighbours' heights win; the data is untouched.
        Assert.Equal(Column(a, 64).Select(p => p.World.Y), Enumerable.Range(0, 65).Select(y => a.terrainData!.GetHeight(64, y)));
        // B draws its edge at A's height although its own data still holds another value.
        Assert.NotEqual(b.terrainData!.GetHeight(0, 5), Column(b, 0).ElementAt(5).World.Y);

        // Editing a neighbour moves the joined edge along; unlinking restores the own edge.
        a.terrainData!.SetHeights(64, 10, new float[,] { { 1f } });
        Loop.Step();
        // Height 1 times size y = 8 gives 8 units. Only A's data was edited, so B's mesh must have
        // been rebuilt through the link.
        Assert.Equal(8f, Column(b, 0).ElementAt(10).World.Y);
        b.SetNeighbors(null, null, null, null);
        b.Flush();
        Loop.Step();
        Assert.Equal(b.terrainData.GetHeight(0, 10), Column(b, 0).ElementAt(10).World.Y);
    }

    /// <summary>
    /// 129 samples make 2 x 2 chunks, hence 4 ground draws; the two drawable sub-meshes of the
    /// trunk make 2 instanced batches.
    /// </summary>
    [Theory]
    [InlineData(true, true, 4, 2)]
    [InlineData(false, true, 0, 2)]
    [InlineData(true, false, 4, 0)]
    [InlineData(false, false, 0, 0)]
    public void Each_switch_stops_its_draws(bool heightmap, bool trees, int groundDraws, int treeBatches)
    {
        UsePipeline();
        var data = Rolling(129, 0.5f, size: 64);
        var trunk = PrimitiveMeshes.Cube();
        trunk.name = "Trunk";
        trunk.subMeshCount = 2;
        // The second sub-mesh reuses the triangles of the first, which is enough to give the trunk
        // a draw for each of its two materials.
        trunk.SetIndices(trunk.GetIndices(0), MeshTopology.Triangles, 1);
        var bark = new Material(Lit) { name = "Bark" };
        var leaves = new Material(Lit) { name = "Leaves" };
        var crown = PrimitiveMeshes.Sphere();
        crown.name = "Crown";
        data.treePrototypes = new[] { new TreePrototype { mesh = trunk, materials = new[] { bark, leaves } }, new TreePrototype { mesh = crown } };
        // Indices 0, 3, 6 and 9 become crowns, which leaves 8 of the 12 trees as trunks, the x8 in
        // the expected batches.
        data.treeInstances = Enumerable.Range(0, 12).Select(i => new TreeInstance(new Vector3(i / 12f, 0.5f, 0.5f), i % 3 == 0 ? 1 : 0)).ToArray();
        var terrain = AddTerrain("Ground", data, new Vector3(-32, 0, -32));
        AddCameraAbove(Vector3.Zero);
        terrain.drawHeightmap = heightmap;
        terrain.drawTreesAndFoliage = trees;
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(groundDraws, CallsStartingWith("DrawMesh Ground chunk").Count);
        // The crown prototype has no material: only the trunk's two sub-meshes draw, 8 trees each.
        var batches = CallsStartingWith("DrawMeshInstanced");
        Assert.Equal(treeBatches, batches.Count);
        if (trees) Assert.Equal(new[] { "DrawMeshInstanced Trunk sub 0 Bark pass 0 UniversalForward x8", "DrawMeshInstanced Trunk sub 1 Leaves pass 0 UniversalForward x8" }, batches);
        // With the heightmap switched off the chunk meshes are not even built.
        Assert.Equal(heightmap ? 4 : 0, terrain.RebuiltChunks);
    }

    [Fact]
    public void Ground_chunks_are_culled_by_the_camera_mask_and_frustum()
    {
        UsePipeline();
        // At 400 units wide each chunk spans 200, so chunk (0, 0) covers -200 to 0 on both axes.
        // The camera at (-150, -150) with a 20 degree field sees about 21 units to either side
        // vertically at ground level, well inside that chunk.
        var terrain = AddTerrain("Ground", Rolling(129, 0.5f, size: 400), new Vector3(-200, 0, -200), layer: 3);
        var cam = AddCameraAbove(new Vector3(-150, 0, -150));
        cam.farClipPlane = 200;
        cam.fieldOfView = 20;
        Device.ClearCalls();

        Loop.Step();
        Assert.Equal(new[] { "DrawMesh Ground chunk 0,0 Terrain pass 0 UniversalForward" }, CallsStartingWith("DrawMesh"));

        // Clears the bit of layer 3 alone, the layer the terrain is on.
        cam.cullingMask = ~(1 << 3);
        Device.ClearCalls();
        Loop.Step();
        Assert.Empty(CallsStartingWith("DrawMesh"));
        // All four chunks were built although one was visible, and the masked frame built none.
        Assert.Equal(4, terrain.RebuiltChunks);
    }

    [Fact]
    public void ActiveTerrains_lists_enabled_terrains_on_active_objects_in_enable_order()
    {
        var a = AddTerrain("A", Rolling(33, 0f), Vector3.Zero);
        var b = AddTerrain("B", Rolling(33, 1f), new Vector3(32, 0, 0));
        var c = AddTerrain("C", Rolling(33, 2f), new Vector3(64, 0, 0));
        Assert.Equal(new[] { a, b, c }, Terrain.activeTerrains);
        Assert.Same(a, Terrain.activeTerrain);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, Terrain.activeTerrains);

        b.SceneObject.SetActive(true);
        a.Enabled = true;
        // Enabling again appends to the end, so the order follows the latest enable, not creation:
        // B came back before A.
        Assert.Equal(new[] { c, b, a }, Terrain.activeTerrains);

        SceneObject.Destroy(c.SceneObject);
        // Destroy takes effect during a frame, so the list and the released chunk mesh are checked
        // after a step.
        Loop.Step();
        Assert.Equal(new[] { b, a }, Terrain.activeTerrains);
        Assert.Null(c.ChunkMesh(0, 0));
    }

    [Fact]
    public void Steady_frames_and_one_cell_edits_allocate_nothing()
    {
        // Keeping a list of device calls would add allocations of its own to the measured frames.
        Device.Recording = false;
        UsePipeline();
        var data = Rolling(129, 0.5f, size: 64);
        data.treePrototypes = new[] { new TreePrototype { mesh = PrimitiveMeshes.Cube(), material = new Material(Lit) } };
        data.treeInstances = Enumerable.Range(0, 50).Select(i => new TreeInstance(new Vector3(i / 50f, 0.5f, 0.5f), 0)).ToArray();
        AddTerrain("Ground", data, new Vector3(-32, 0, -32));
        AddCameraAbove(Vector3.Zero);
        var cell = new float[1, 1];
        // Warm-up frames let the first chunk builds and buffer growth happen before counting
        // starts.
        Loop.StepFrames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            cell[0, 0] = i % 2 * 0.5f;
            // Edits fall on frames 0, 4, 8, 12 and 16, so the measured run mixes rebuild frames
            // with steady ones. The one-cell array is reused, so the test adds nothing itself.
            if (i % 4 == 0) data.SetHeights(30, 40, cell);
            Loop.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
