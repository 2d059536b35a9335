/*
 * Drives scene loads frame by frame, first over hand-made scene data and then over packed bundles,
 * and checks when a scene appears, when its handle completes and what remains after a failure or
 * an unload. FrameData sets the frame at which the data is ready, Load starts a handle on it, and
 * stepping the loop moves the load forward. SceneLoadProbe components named in the scene text
 * write their hooks to a static journal, which the tests compare by frame number. The journal and
 * the registered scene builder are static, so the constructor sets both up for each test and
 * Dispose removes the builder.
 */
using System.Numerics;
using System.Text;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

/// <summary>Journals its hooks with the frame they ran in.</summary>
public sealed class SceneLoadProbe : Component
{
    /// <summary>
    /// Static because the probes are created from a type name in the scene text, so a test holds no
    /// instance to ask. Entries stay until the list is cleared.
    /// </summary>
    public static readonly List<string> Journal = new();

    protected override void OnCreate() => Journal.Add($"{Name} create @{Time.FrameCount}");

    protected override void OnFirstFrame() => Journal.Add($"{Name} first frame @{Time.FrameCount}");

    protected override void OnDestroyed() => Journal.Add($"{Name} destroyed @{Time.FrameCount}");
}

public sealed class SceneHandleTests : PackageTestBase
{
    /// <summary>
    /// House carries a probe, a renderer and a collider, so one object shows hooks, drawing and
    /// collision. Tree has no components and therefore never appears in the journal.
    /// </summary>
    private const string Town = """
        { "roots": [
          { "name": "House", "tag": "Player", "components": [
            { "type": "Platform.Tests.Packages.SceneLoadProbe" },
            { "type": "Engine.Rendering.MeshRenderer", "mesh": "Cube" },
            { "type": "Engine.Physics.BoxCollider" } ] },
          { "name": "Tree" } ] }
        """;

    /// <summary>Scene data that arrives a set number of frames after the load starts, or fails then.</summary>
    private sealed class FrameData : ISceneData
    {
        private readonly EngineLoop _loop;
        private readonly long _readyFrame;
        private readonly SceneAsset? _asset;
        private readonly string _error;

        public FrameData(EngineLoop loop, int frames, string? json, string error = "")
        {
            _loop = loop;
            // Counts from construction, not from the start of the handle: made at frame 10 with 3
            // frames, the data is ready from frame 13 on.
            _readyFrame = loop.Time.FrameCount + frames;
            // Parsed up front and hidden by Asset until the ready frame. Null text gives no asset,
            // which together with an error text plays data that could not be fetched.
            _asset = json == null ? null : SceneAsset.Parse(Encoding.UTF8.GetBytes(json), "World/Town.scene", out _);
            _error = error;
        }

        /// <summary>
        /// A count and not a flag, so that releasing twice would show as 2.
        /// </summary>
        public int Releases { get; private set; }

        public bool IsDone => _loop.Time.FrameCount >= _readyFrame;

        public SceneAsset? Asset => IsDone ? _asset : null;

        /// <summary>
        /// Readable from the start, unlike Asset, which stays null until the ready frame.
        /// </summary>
        public string Error => _error;

        public void Release() => Releases++;
    }

    public SceneHandleTests()
    {
        // xUnit makes a new instance for each test, so this drops the hooks journalled by the test
        // before.
        SceneLoadProbe.Journal.Clear();
        PackageSystem.SceneBuilder = new SceneAssetBuilder();
    }

    public override void Dispose()
    {
        PackageSystem.SceneBuilder = null;
        base.Dispose();
    }

    private SceneHandle Load(FrameData data, bool additive = true)
    {
        // The handle is made without a package, so Begin must be called here to start it. The
        // factory returns the caller's own data object, which lets a test count its releases
        // afterwards.
        var handle = new SceneHandle("World/Town.scene", additive, 0, () => data);
        handle.Begin();
        return handle;
    }

    private long Frame => Loop.Time.FrameCount;

    /// <summary>
    /// The ray starts at z = -5 and runs along +Z through the origin, where House stands because
    /// its scene text gives no position.
    /// </summary>
    private static bool HitsTheHouse() => Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _);

    [Fact]
    public void TheSceneIsBuiltInTheFrameTheDataArrivesAndTheHandleCompletesOnTheNextAfterFirstFrameHooks()
    {
        var main = Loop.Scenes.Active;
        var data = new FrameData(Loop, 3, Town);
        var handle = Load(data);
        var completed = new List<string>();
        handle.Completed += _ => completed.Add($"completed @{Frame}");
        var start = Frame;

        // These steps run as frames start to start + 2, one short of the ready frame, so the scene
        // must not exist yet. The fourth step runs as start + 3 and builds it.
        Loop.StepFrames(3);
        Assert.Equal(1, Loop.Scenes.sceneCount);
        Assert.Empty(handle.GetRootObjects());
        Loop.StepFrames(1);
        Assert.Equal(2, Loop.Scenes.sceneCount);
        // The scene is already in the list here, but the handle reports done only one frame later,
        // after the first-frame hooks have run.
        Assert.False(handle.IsDone);
        Assert.Equal(new[] { "House" }, Loop.Scenes.GetSceneAt(1).Roots.Take(1).Select(r => r.Name));
        Loop.StepFrames(2);

        var arrival = start + 3;
        SceneLoadProbe.Journal.AddRange(completed);
        Assert.Equal(new[] { $"House create @{arrival}", $"House first frame @{arrival}", $"completed @{arrival + 1}" }, SceneLoadProbe.Journal);
        Assert.Equal(OpStatus.Succeeded, handle.Status);
        // An additive load leaves the active scene as it was.
        Assert.Same(main, Loop.Scenes.Active);
        Assert.Equal("Town", handle.Scene!.Name);
        Assert.Equal(new[] { "House", "Tree" }, handle.GetRootObjects().Select(r => r.Name));
        Assert.Same(handle.GetRootObjects()[0], SceneObject.FindWithTag("Player"));
        Assert.Equal(1, data.Releases);
    }

    /// <summary>
    /// Each row holds the scene text, the error reported by the data and the text expected in the
    /// handle's error. In the second row the data reports no error, so the message has to come from
    /// the load itself.
    /// </summary>
    public static TheoryData<string?, string, string> FailedLoads => new()
    {
        { null, "bundle town.bundle is not downloaded", "bundle town.bundle is not downloaded" },
        { """{ "roots": [ { "name": "House", "components": [ { "type": "Platform.Tests.Packages.SceneLoadProbe" } ] }, { "name": "Bad", "components": [ { "type": "NoSuchType" } ] } ] }""", "", "'Bad' has component type 'NoSuchType'" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void AFailedLoadAddsNoSceneAndLeavesNoObject(string? json, string dataError, string expected)
    {
        var handle = Load(new FrameData(Loop, 2, json, dataError));

        Run(handle);

        Assert.Equal(OpStatus.Failed, handle.Status);
        Assert.Contains(expected, handle.Error);
        Assert.Equal(1, Loop.Scenes.sceneCount);
        // In the second row the valid House stands before the bad root, so an empty journal shows
        // that no hook of an earlier root ran before the failure was found.
        Assert.Empty(SceneLoadProbe.Journal);
        Assert.Null(SceneObject.Find("House"));
        Assert.Empty(handle.GetRootObjects());
        // A failed load has no scene to remove, so unloading it is itself a failed operation and
        // not a silent success.
        Assert.Equal(OpStatus.Failed, Run(handle.UnloadAsync()).Status);
    }

    [Fact]
    public void WithoutARegisteredBuilderTheLoadFails()
    {
        PackageSystem.SceneBuilder = null;

        var handle = Run(Load(new FrameData(Loop, 1, Town)));

        Assert.Equal("no scene builder is registered", handle.Error);
        Assert.Equal(1, Loop.Scenes.sceneCount);
    }

    [Fact]
    public void UnloadThroughTheHandleRemovesDrawingAndCollisionAtOnceAndCompletesOnTheNextFrame()
    {
        var handle = Run(Load(new FrameData(Loop, 1, Town)));
        Assert.True(HitsTheHouse());
        Assert.NotEmpty(Renderer.ActiveIn(Loop));
        var completedAt = new List<long>();

        var unload = handle.UnloadAsync();
        unload.Completed += _ => completedAt.Add(Frame);

        // No frame has been stepped since the unload call, so drawing, collision and the scene
        // count must all have changed inside the call.
        Assert.False(HitsTheHouse());
        Assert.Empty(Renderer.ActiveIn(Loop));
        Assert.Equal(1, Loop.Scenes.sceneCount);
        var frame = Frame;
        // Two steps more than the completion needs, so a second completion would show up as an
        // extra entry in completedAt.
        Loop.StepFrames(3);
        // Skips the create and first-frame entries that the load wrote.
        Assert.Equal(new[] { $"House destroyed @{frame}" }, SceneLoadProbe.Journal.Skip(2));
        Assert.Equal(OpStatus.Succeeded, unload.Status);
        Assert.Equal(new[] { frame + 1 }, completedAt);
        Assert.Equal(OpStatus.Failed, Run(handle.UnloadAsync()).Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadingDuringTheLoadCancelsItAndCompletesTheFrameAfterTheDataArrives(bool byName)
    {
        var handle = Load(new FrameData(Loop, 3, Town));
        Loop.Step();
        Assert.Single(Loop.Scenes.Loading);
        // Stays -1 if the unload never completes, which no real frame number can match.
        long completedAt = -1;

        if (byName)
        {
            // The scene is still loading, yet it can already be found by its name and gives an
            // operation to wait on.
            var op = Loop.Scenes.UnloadSceneAsync("Town")!;
            op.completed += _ => completedAt = Frame;
        }
        else
        {
            handle.UnloadAsync().Completed += _ => completedAt = Frame;
        }
        // One of the three frames has passed, so two remain. Started at frame 10, the loop now
        // stands at 11, the data arrives at 13 and the unload completes at 14, within the five
        // steps below.
        var arrival = Frame + 2;
        Loop.StepFrames(5);

        Assert.Equal(OpStatus.Failed, handle.Status);
        Assert.Contains("cancelled by an unload", handle.Error);
        Assert.Equal(arrival + 1, completedAt);
        Assert.Equal(1, Loop.Scenes.sceneCount);
        Assert.Empty(Loop.Scenes.Loading);
        // The data did arrive during these steps, so the empty journal shows that a cancelled load
        // builds no objects from it.
        Assert.Empty(SceneLoadProbe.Journal);
    }

    [Fact]
    public void AScenePackedInABundleLoadsThroughThePackageAndABrokenOneFailsWithItsReason()
    {
        var bundle = new BundleSpec("town.bundle")
            .Add("World/Town.scene", Text(Town))
            .Add("World/Broken.scene", Text("{ \"roots\": [ { \"children\": 5 } ] }"));
        PackageBuilder.Build("DefaultPackage", new List<BundleSpec> { bundle }, new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));

        var town = Run(p.LoadSceneAsync("World/Town.scene", additive: true, priority: 100));
        var broken = Run(p.LoadSceneAsync("World/Broken.scene", additive: true));

        Assert.Equal(OpStatus.Succeeded, town.Status);
        Assert.Equal(new[] { "House", "Tree" }, town.GetRootObjects().Select(r => r.Name));
        Assert.Equal(OpStatus.Failed, broken.Status);
        Assert.Contains("the children of 'Object' are not a list", broken.Error);
        // The starting scene and the town; the broken scene adds none.
        Assert.Equal(2, Loop.Scenes.sceneCount);
    }

    [Fact]
    public void AddressesInTheSceneFindThePackagesAssetsWhichTheSceneHoldsUntilItIsUnloaded()
    {
        // The packed roof.mat refers to its shader by name, so the standard shaders are registered
        // before it is loaded.
        StandardShaders.RegisterAll();
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        mesh.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 0);
        var bundle = new BundleSpec("town.bundle")
            .Add("World/House.scene", Text("""
                { "roots": [ { "name": "House", "components": [ { "type": "Engine.Rendering.MeshRenderer",
                  "mesh": "World/house.mesh", "sharedMaterials": [ "World/roof.mat", "World/none.mat" ] } ] },
                  { "name": "Box", "components": [ { "type": "Engine.Rendering.MeshRenderer", "mesh": "Cube" } ] } ] }
                """))
            .Add("World/house.mesh", MeshFile.Write(mesh))
            .Add("World/roof.mat", Text("{ \"shader\": \"Standard/Lit\" }"));
        PackageBuilder.Build("DefaultPackage", new List<BundleSpec> { bundle }, new[] { BuiltIn });
        var p = Offline();
        Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));

        var handle = Run(p.LoadSceneAsync("World/House.scene", additive: true));

        var house = handle.GetRootObjects()[0].GetComponent<MeshRenderer>()!;
        Assert.Equal("house", house.mesh!.name);
        Assert.Equal("roof", house.sharedMaterials[0].name);
        // An address that is not found keeps its slot as null and is logged, while the load still
        // succeeds, so later materials would not shift to another index.
        Assert.Null(house.sharedMaterials[1]);
        Assert.Equal("Cube", handle.GetRootObjects()[1].GetComponent<MeshRenderer>()!.mesh!.name);
        // Two assets are held, house.mesh and roof.mat. The built-in Cube does not come from the
        // package, and none.mat was never found.
        Assert.Equal(2, PackageSystem.SceneBuilder!.HeldAssetCount(handle.Scene!));
        Assert.Contains(Log.Entries, e => e.Text.Contains("World/none.mat", StringComparison.Ordinal));

        // The order matters: the scene holds its assets until it is unloaded, so only afterwards
        // can the package drop them as unused.
        Run(handle.UnloadAsync());
        Run(p.UnloadUnusedAsync());
        Assert.Equal(0, PackageSystem.SceneBuilder.HeldAssetCount(handle.Scene!));
        Assert.Equal(0, p.LoadedAssetCount);
    }

    [Fact]
    public void LoadingAndUnloadingTwentyScenesInTurnKeepsDeviceAssetsBoundedAndEndsWhereItStarted()
    {
        StandardShaders.RegisterAll();
        var device = new RecordingGraphicsDevice();
        GraphicsDevice.Current = device;
        var pipeline = new RenderPipelineAsset();
        GraphicsSettings.currentRenderPipeline = pipeline;
        try
        {
            RenderLoop.Attach(Loop);
            new SceneObject("Cam").AddComponent<Camera>();
            var bundle = new BundleSpec("world.bundle");
            // Each scene gets its own mesh, texture and material, numbered alike. Nothing is
            // shared, so whatever an earlier scene failed to release would add to the device
            // counts.
            for (var i = 0; i < 20; i++)
            {
                var mesh = new Mesh { name = $"m{i}", vertices = new[] { new Vector3(-1, -1, 5), new Vector3(1, -1, 5), new Vector3(0, 1, 5) } };
                mesh.SetIndices(new[] { 0, 2, 1 }, MeshTopology.Triangles, 0);
                bundle.Add($"World/m{i}.mesh", MeshFile.Write(mesh))
                    .Add($"World/t{i}.png", PngWriter.Write(1, 1, 3, new byte[] { (byte)i, 0, 0 }))
                    .Add($"World/mat{i}.mat", Text($$"""{ "shader": "Standard/Lit", "textures": { "_BaseMap": "World/t{{i}}.png" } }"""))
                    .Add($"World/S{i}.scene", Text($$"""{ "roots": [ { "name": "Thing", "components": [ { "type": "Engine.Rendering.MeshRenderer", "mesh": "World/m{{i}}.mesh", "sharedMaterials": [ "World/mat{{i}}.mat" ] } ] } ] }"""));
            }
            PackageBuilder.Build("DefaultPackage", new List<BundleSpec> { bundle }, new[] { BuiltIn });
            var p = Offline();
            Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));
            // Runs a frame with the camera and pipeline in place before the baseline is read, so
            // device assets that this frame brings in are not charged to the scenes.
            Loop.Step();
            var start = (device.ResidentMeshCount, device.ResidentTextureCount);
            var peak = start;

            for (var i = 0; i < 20; i++)
            {
                var handle = Run(p.LoadSceneAsync($"World/S{i}.scene", additive: true));
                Assert.Equal(OpStatus.Succeeded, handle.Status);
                // The mesh is checked on the device only after a further frame has run with the
                // scene loaded.
                Loop.Step();
                Assert.True(device.IsResident(handle.GetRootObjects()[0].GetComponent<MeshRenderer>()!.mesh!));
                peak = (Math.Max(peak.Item1, device.ResidentMeshCount), Math.Max(peak.Item2, device.ResidentTextureCount));
                // Release goes from the outside in: the scene lets go of its assets, the package
                // unloads the unused ones, and the asset memory pass, which takes frames to
                // finish, is stepped until done.
                Run(handle.UnloadAsync());
                Run(p.UnloadUnusedAsync());
                var release = AssetMemory.UnloadUnusedAssets();
                StepUntil(() => release.isDone);
            }

            // At most one scene's mesh and texture are resident at a time. From a start of (2, 3)
            // the peak is (3, 4); with nothing released it would reach (22, 23).
            Assert.Equal((start.Item1 + 1, start.Item2 + 1), peak);
            Assert.Equal(start, (device.ResidentMeshCount, device.ResidentTextureCount));
            Assert.Equal(0, p.LoadedAssetCount);
        }
        finally
        {
            // The current pipeline is a static setting, so it is disposed and cleared even when an
            // assertion fails, before other tests use it.
            pipeline.DisposeRenderer();
            GraphicsSettings.currentRenderPipeline = null;
        }
    }
}
