/*
 * Checks two components that work on terrain tiles. One sorts terrains into integer grid cells,
 * relative to the first terrain, and links those in adjacent cells as neighbours; the other covers
 * a terrain with a column of culling spheres and switches its drawing by visibility. Terrains and
 * cameras are set up before the Loop is stepped, since the components do their work during those
 * steps.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Tessaloom2;

namespace Client.Tests.Scripts.Tessaloom;

public sealed class TerrainTilesTests : ClientFixture
{
    /// <summary>
    /// The position is the tile's low corner, so a 40-unit tile at the origin has its centre at
    /// (20, 20).
    /// </summary>
    private static Terrain Tile(float x, float z, float size = 40f, float height = 10f)
    {
        var obj = new SceneObject($"Terrain {x} {z}");
        obj.Transform.Position = new Vector3(x, 0f, z);
        return obj.AddComponent<Terrain>(t => t.terrainData = new TerrainData { size = new Vector3(size, height, size) });
    }

    private TerrainNeighbours Linker(Action<TerrainNeighbours>? setUp = null) =>
        new SceneObject("Neighbours").AddComponent<TerrainNeighbours>(n => setUp?.Invoke(n));

    [Fact]
    public void Terrains_of_a_grid_are_linked_left_top_right_bottom_and_later_ones_join_their_neighbours()
    {
        var a = Tile(0f, 0f);
        var b = Tile(40f, 0f);
        var c = Tile(0f, 40f);
        var linker = Linker();
        Loop.Step();

        // Right is towards +x and top towards +z, so b is to the right of a and c above it.
        Assert.Equal((null, c, b, null), (a.leftNeighbor, a.topNeighbor, a.rightNeighbor, a.bottomNeighbor));
        Assert.Same(a, b.leftNeighbor);
        Assert.Same(a, c.bottomNeighbor);

        var d = Tile(40f, 40f);
        // One terrain goes and one arrives before the links are rebuilt, so the call must both
        // clear links to the destroyed tile and join the new one.
        SceneObject.Destroy(a.SceneObject);
        Loop.Step();
        linker.CreateNeighbours();

        Assert.Equal((c, null, null, b), (d.leftNeighbor, d.topNeighbor, d.rightNeighbor, d.bottomNeighbor));
        Assert.Same(d, b.topNeighbor);
        Assert.Same(d, c.rightNeighbor);
        Assert.Null(b.leftNeighbor);
        Assert.DoesNotContain(a, linker._terrains);
    }

    /// <summary>
    /// The offset is divided by the 40-unit size and halves round to the even number: 20 / 40 = 0.5
    /// gives 0, while 60 / 40 = 1.5 and 100 / 40 = 2.5 both give 2.
    /// </summary>
    [Theory]
    [InlineData(20f, 0)]
    [InlineData(60f, 2)]
    [InlineData(100f, 2)]
    [InlineData(-20f, 0)]
    [InlineData(-60f, -2)]
    [InlineData(59f, 1)]
    public void A_terrain_halfway_between_cells_goes_to_the_even_cell(float x, int cell)
    {
        Tile(0f, 0f);
        var probe = Tile(x, 0f);
        var linker = Linker();

        Loop.Step();

        // The key is a newly made array, so the lookup works only if the dictionary compares keys
        // by content. Where the probe shares cell 0 with the first tile, the later terrain holds
        // the entry.
        Assert.Same(probe, linker._terrainDict![[cell, 0]]);
    }

    [Fact]
    public void The_world_mover_shift_is_taken_off_and_omitted_tiny_and_doubled_terrains_are_handled()
    {
        var mover = new SceneObject("Mover").AddComponent<WorldMover>(m => m.currentMove = new Vector3(-40f, 0f, 0f));
        mover.Enabled = false;
        var first = Tile(0f, 0f);
        var moved = Tile(0f, 0f);
        var omitted = Tile(-40f, 0f);
        var tiny = Tile(80f, 0f, size: 0.5f);
        var linker = Linker(n =>
        {
            n.worldMover = mover;
            n.terrainsToOmit.Add(omitted);
        });

        // Taking off the shift puts both tiles at 0 into cell (0 + 40) / 40 = 1. The omitted tile
        // would fall in cell 0, right beside them, so its missing links show that it was really
        // left out.
        Loop.Step();

        // The grid origin is the first terrain's own position; cells are taken after removing the shift of -40.
        Assert.Same(moved, linker._terrainDict![[1, 0]]);
        Assert.Contains(Log.Texts(LogKind.Warning), t => t.Contains(first.Name) && t.Contains("fall in cell (1, 0)"));
        Assert.Null(omitted.rightNeighbor);
        Assert.Null(moved.leftNeighbor);
        Assert.Contains(Log.Texts(LogKind.Warning), t => t.Contains(tiny.Name) && t.Contains("one unit"));
        Assert.Single(linker._terrainDict);
    }

    private static Camera WorldCam(Vector3 at, Vector3 lookAt)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.orthographic = false;
        cam.farClipPlane = 5000f;
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        WorldCamera.Set(cam);
        return cam;
    }

    /// <summary>
    /// Centres start at the terrain's base and climb 15 units apiece, so six spheres end at 75.
    /// Flat ground still gets one sphere, and extreme heights stop at MaxSpheres with a warning.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(100f, 6)]
    [InlineData(1e6f, TerrainCullingSystem.MaxSpheres)]
    public void A_terrain_gets_a_column_of_spheres_for_its_height(float height, int spheres)
    {
        WorldCam(new Vector3(20f, 5f, -50f), new Vector3(20f, 0f, 20f));
        var culling = Tile(0f, 0f, height: height).SceneObject.AddComponent<TerrainCullingSystem>();

        Loop.Step();

        Assert.Equal(spheres, culling.heightSphereNumber);
        Assert.Equal(30f, culling.sphereSize);
        Assert.Equal(new Vector3(20f, 0f + 15f * (spheres - 1), 20f), culling.spheres[spheres - 1].position);
        Assert.Equal(height > TerrainCullingSystem.MaxSpheres * 30f ? 1 : 0, Log.Texts(LogKind.Warning).Count(t => t.Contains("culling spheres")));
    }

    [Fact]
    public void A_terrain_out_of_view_stops_drawing_and_draws_again_in_view()
    {
        var cam = WorldCam(new Vector3(20f, 5f, -50f), new Vector3(20f, 0f, 20f));
        var terrain = Tile(0f, 0f);
        terrain.SceneObject.AddComponent<TerrainCullingSystem>();
        Loop.StepSeconds(0.3);
        Assert.True(terrain.drawHeightmap);

        // The camera stays where it is and turns its back on the terrain; only the view direction
        // changes.
        cam.Transform.LookAt(new Vector3(20f, 5f, -500f));
        Loop.StepFrames(2);
        Assert.False(terrain.drawHeightmap);
        Assert.False(terrain.drawTreesAndFoliage);

        cam.Transform.LookAt(new Vector3(20f, 0f, 20f));
        Loop.StepFrames(2);
        Assert.True(terrain.drawHeightmap && terrain.drawTreesAndFoliage);
    }

    /// <summary>
    /// Three frames give one error, so the component must not retry and log in each frame, and no
    /// culling group is created.
    /// </summary>
    [Fact]
    public void Culling_an_object_without_terrain_logs_once_and_does_nothing()
    {
        var culling = new SceneObject("Bare").AddComponent<TerrainCullingSystem>();

        Loop.StepFrames(3);

        Assert.Equal(["TerrainCullingSystem: no terrain on game object Bare"], Log.Texts(LogKind.Error));
        Assert.Null(culling.group);
    }
}
