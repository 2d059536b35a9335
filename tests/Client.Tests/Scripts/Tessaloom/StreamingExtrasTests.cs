/*
 * Exercises helpers around scene streaming: integer-array hashing, instanced drawing by distance,
 * freezing of distant rigid bodies, and a trigger zone that loads and unloads an interior scene.
 * Most tests build scene objects, advance the fixture's Loop by frames or seconds, then read
 * component state, the log or a fake package's records. Private helpers set up the camera, the
 * instance grid and the zone. Order matters in the zone tests: the player must enter and frames
 * must pass before the scene root can be added, because that step looks the loaded scene up by
 * name.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Tessaloom2;

namespace Client.Tests.Scripts.Tessaloom;

public sealed class StreamingExtrasTests : ClientFixture
{
    /// <summary>
    /// The hash starts at 17 and, for an element, multiplies by 23 and adds it: {1, 2} gives 17 *
    /// 23 + 1 = 392, then 392 * 23 + 2 = 9018. An empty array keeps the start value. The last row
    /// needs unchecked, since a constant expression that overflows does not compile otherwise.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 17)]
    [InlineData(new[] { 1, 2 }, 9018)]
    [InlineData(new[] { int.MaxValue, int.MaxValue, int.MaxValue }, unchecked(((17 * 23 + int.MaxValue) * 23 + int.MaxValue) * 23 + int.MaxValue))]
    public void Integer_arrays_hash_in_wrapping_arithmetic(int[] key, int hash)
    {
        Assert.Equal(hash, new IntArrayComparer().GetHashCode(key));
        Assert.Equal(hash, new IntArrayComparerTest().GetHashCode(key));
    }

    /// <summary>
    /// Order and length both count: {1} and {1, 0} differ although the extra element is zero.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 1 }, false)]
    [InlineData(new[] { 1 }, new[] { 1, 0 }, false)]
    public void Integer_arrays_are_equal_element_by_element(int[] a, int[] b, bool equal) =>
        Assert.Equal(equal, new IntArrayComparer().Equals(a, b));

    /// <summary>
    /// Makes a perspective camera at the given point and registers it through WorldCamera.Set, so a
    /// test places its viewer with one call and can move the returned camera later.
    /// </summary>
    private static Camera WorldCam(Vector3 at)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.orthographic = false;
        cam.Transform.Position = at;
        WorldCamera.Set(cam);
        return cam;
    }

    /// <summary>
    /// Lays 100 × 100 instances 10 units apart, from -495 to 495 on x and z, so cell borders at
    /// multiples of 10 never run through an instance. The passed levels are changed: they gain the
    /// shared cube mesh and material.
    /// </summary>
    private static MeshDrawerInstance Drawer(params MeshDistance[] levels)
    {
        var matrices = new List<Matrix4x4>();
        for (var x = -50; x < 50; x++)
        for (var z = -50; z < 50; z++)
            matrices.Add(Matrix4x4.CreateTranslation(x * 10 + 5, 0f, z * 10 + 5));
        var mesh = PrimitiveMeshes.Cube();
        var material = new Material(StandardShaders.CreateLit()) { enableInstancing = true };
        foreach (var level in levels) level.meshMaterials.Add(new MeshMaterials { mesh = mesh, materials = [material] });
        return new SceneObject("Props").AddComponent<MeshDrawerInstance>(d =>
        {
            d.matrices = matrices.ToArray();
            d.meshDistances = levels;
        });
    }

    /// <summary>
    /// The field is 1000 units wide, so 20-unit cells give 50 per axis and 100-unit cells give 10.
    /// </summary>
    [Fact]
    public void Instances_group_into_cells_per_level_with_their_bounds()
    {
        var drawer = Drawer(new MeshDistance { distance = 30f, cellSize = 20f }, new MeshDistance { distance = 200f, cellSize = 100f });
        WorldCam(Vector3.Zero);

        Loop.Step();

        Assert.Equal(2, drawer.cells.Count);
        Assert.Equal(50 * 50, drawer.cells[0].Count);
        Assert.Equal(10 * 10, drawer.cells[1].Count);
        // Cell -1 on x spans -20 to 0 and cell 0 on z spans 0 to 20, so it holds the instances at
        // x -15 and -5, z 5 and 15. The size vector packs these as min x, max x, min z, max z.
        var cell = drawer.cells[0][new Engine.Geometry.Vector3Int(-1, 0, 0)];
        Assert.Equal(4, cell.matricesArray.Length);
        Assert.Equal(new Vector4(-15f, -5f, 5f, 15f), cell.size);
        Assert.Equal(new Vector3(-10f, 0f, 10f), cell.bounds.Center);
    }

    /// <summary>
    /// Row one: r is 2 and 3, q = floor(60 / 100) = 0, so nothing is cut out: 16 + 36. Row two: r
    /// is 4 and 3, q = floor(120 / 50) = 2, which removes offsets -1 to 1 on both axes: 64 + 36 -
    /// 9. Row three has r = 101, so even the second level stays undrawn.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 200f, 100f, 4 * 4 + 6 * 6)]
    [InlineData(60f, 20f, 100f, 50f, 8 * 8 + 6 * 6 - 3 * 3)]
    [InlineData(1000f, 10f, 200f, 100f, 0)]
    [InlineData(30f, 0f, 200f, 100f, 6 * 6)]
    public void Each_level_draws_a_ring_of_cells_around_the_camera(float d0, float c0, float d1, float c1, int cellsDrawn)
    {
        // A level covers 2r × 2r cells, r = floor(distance / cell) + 1, less the inner block of a nearer
        // level (cells fewer than q = floor(2 · nearer distance / cell) away on both axes); r above 100 ends the
        // frame, a zero cell size skips the level.
        var drawer = Drawer(new MeshDistance { distance = d0, cellSize = c0 }, new MeshDistance { distance = d1, cellSize = c1 });
        WorldCam(new Vector3(1f, 10f, 1f));

        Loop.StepFrames(2);

        Assert.Equal(cellsDrawn, drawer.CellsDrawn);
        // Two frames ran, yet the zero cell size is reported once.
        Assert.Equal(c0 == 0f ? 1 : 0, Log.Texts(LogKind.Warning).Count(t => t.Contains("cell size")));
    }

    [Fact]
    public void A_far_body_freezes_and_gets_its_velocities_back_when_near()
    {
        var cam = WorldCam(Vector3.Zero);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        var culling = crate.AddComponent<PhysicCullingSystem>(p => p.physicDistance = 50f);
        // The crate is 5 units from the camera here, inside the 50-unit limit, so it is still a
        // moving body when the velocities are set.
        Loop.StepSeconds(0.2);
        body.velocity = new Vector3(0f, 0f, 1f);
        body.angularVelocity = new Vector3(0f, 2f, 0f);

        // The crate is now about 105 units away. Freezing turns the body kinematic and keeps its
        // velocity in the culling component, from where it is put back on return.
        cam.Transform.Position = new Vector3(0f, 0f, -100f);
        Loop.StepFrames(2);
        Assert.True(body.isKinematic);
        Assert.True(culling.IsFrozen);
        Assert.Equal(new Vector3(0f, 0f, 1f), culling.velocity);

        cam.Transform.Position = Vector3.Zero;
        Loop.StepFrames(2);
        Assert.False(body.isKinematic);
        Assert.Equal(new Vector3(0f, 2f, 0f), body.angularVelocity);
        Assert.InRange(body.velocity.Z, 0.99f, 1.01f);

        // Disabling must also let go of the culling group, not just stop the checks.
        culling.Enabled = false;
        Assert.Null(culling.group);
    }

    /// <summary>
    /// The body never was in range, so freezing cannot depend on seeing a change from near to far.
    /// </summary>
    [Fact]
    public void A_body_out_of_range_from_the_start_is_frozen_by_the_first_check()
    {
        WorldCam(new Vector3(0f, 0f, 1000f));
        var crate = new SceneObject("Crate");
        var body = crate.AddComponent<Rigidbody>();
        crate.AddComponent<PhysicCullingSystem>(p => p.physicDistance = 50f);

        Loop.StepSeconds(0.3);

        Assert.True(body.isKinematic);
    }

    /// <summary>
    /// Builds the least a zone needs: a player with the player tag and a collider, a manager under
    /// its own tag that reports the player as spawned and hands out the fake package, and the zone
    /// itself. The zone sits at x = 40 so that a test can tell a root moved to it from one left at
    /// the origin.
    /// </summary>
    private (ColliderStreamer Zone, SceneObject Player, FakeTilePackage Package) Zone(float unloadTimer = 1f)
    {
        var package = new FakeTilePackage(Loop);
        var player = new SceneObject("Player") { Tag = Tags.Player };
        player.AddComponent<BoxCollider>();
        new SceneObject("Manager") { Tag = ColliderStreamerManager.COLLIDERSTREAMERMANAGERTAG }
            .AddComponent<ColliderStreamerManager>(m =>
            {
                m.spawnedPlayer = true;
                m.ScenePackage = package;
            });
        var zone = new SceneObject("House").AddComponent<ColliderStreamer>(z =>
        {
            z.sceneName = "Interior";
            z.unloadTimer = unloadTimer;
        });
        zone.Transform.Position = new Vector3(40f, 0f, 0f);
        Loop.StepFrames(2);
        return (zone, player, package);
    }

    /// <summary>Builds the zone scene's root when the fake package's scene arrives (a scene of the package would carry it).</summary>
    private void RootArrives(FakeTilePackage package)
    {
        // The scene exists only after the load has run, so callers step frames before this.
        var scene = Loop.Scenes.GetSceneByName("Interior")!;
        var root = scene.Roots[0];
        root.AddComponent<ColliderScene>(c => c.sceneName = "Interior");
        Loop.Step();
    }

    /// <summary>
    /// The timer is one second. A second entry must not load again, and an exit by an untagged
    /// object must not start the timer, hence the two-second wait after the stranger leaves.
    /// </summary>
    [Fact]
    public void Entering_the_zone_loads_its_scene_once_and_leaving_unloads_it_after_the_timer()
    {
        var (zone, player, package) = Zone();
        var collider = player.GetComponent<Collider>()!;

        zone.OnTriggerEntered(collider);
        zone.OnTriggerEntered(collider);
        Loop.StepFrames(2);
        RootArrives(package);
        Assert.Single(package.Loads);
        Assert.Equal(new Vector3(40f, 0f, 0f), zone.sceneObject!.Transform.Position);

        var stranger = new SceneObject("Stranger").AddComponent<BoxCollider>();
        zone.OnTriggerExited(stranger);
        Loop.StepSeconds(2);
        Assert.Empty(package.Unloads);

        // Coming back after 0.5 seconds cancels the pending unload, and the scene still loaded is
        // reused without a new request.
        zone.OnTriggerExited(collider);
        Loop.StepSeconds(0.5);
        zone.OnTriggerEntered(collider);
        Loop.StepSeconds(2);
        Assert.Empty(package.Unloads);
        Assert.Single(package.Loads);

        // A new exit starts the full second again: nothing is unloaded at 0.9 seconds, and the
        // scene goes by 1.1.
        zone.OnTriggerExited(collider);
        Loop.StepSeconds(0.9);
        Assert.Empty(package.Unloads);
        Loop.StepSeconds(0.2);
        Assert.Equal(["Interior"], package.Unloads.Select(u => u.Name));
        Assert.False(zone.loaded);
    }

    /// <summary>
    /// The player leaves before the root exists, so there is nothing to unload yet. The arrival
    /// itself must trigger the unload, and no timed wait precedes the assertions.
    /// </summary>
    [Fact]
    public void A_root_arriving_after_the_zone_was_left_is_unloaded_at_once()
    {
        var (zone, player, package) = Zone();
        var collider = player.GetComponent<Collider>()!;

        zone.OnTriggerEntered(collider);
        zone.OnTriggerExited(collider);
        Loop.StepFrames(2);
        RootArrives(package);

        Assert.Equal(["Interior"], package.Unloads.Select(u => u.Name));
        Assert.False(zone.loaded);
    }

    /// <summary>
    /// Timings vary by machine, so only the label at the start of a log line is checked.
    /// </summary>
    [Fact]
    public void The_dictionary_timing_test_logs_each_of_its_labels()
    {
        new SceneObject("Timing").AddComponent<DictionaryTest>(d => d.Side = 4);

        Loop.Step();

        var labels = new[] { "Creation ", "Loading ", "Creation Comp ", "Loading Comp ", "Single ", "Single V ", "Single Comp " };
        Assert.All(labels, l => Assert.Contains(Log.Texts(LogKind.Info), t => t.StartsWith(l, StringComparison.Ordinal)));
        Assert.Empty(Log.Texts(LogKind.Warning));
    }
}
