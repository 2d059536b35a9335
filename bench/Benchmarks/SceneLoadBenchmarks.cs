using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Templates;
using Platform.Packages;

namespace Benchmarks;

/// <summary>
/// A 200-object ".scene" (a mesh renderer and a box collider each) loaded additively through an offline package,
/// from reading its bundle entry to the handle's completion, then unloaded and its asset dropped so the next load
/// reads and parses again; against the floor of instantiating the same already-parsed scene and stepping the same
/// two frames a load takes at least (arrival, completion). The goal is at most 1.5x.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneLoadBenchmarks
{
    private const string Address = "World/Bench.scene";
    private string _root = "";
    private EngineLoop _loop = null!;
    private Package _package = null!;
    private SceneAsset _parsed = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        EngineStatics.Reset();
        _root = Path.Combine(Path.GetTempPath(), "scene-bench-" + Guid.NewGuid().ToString("N"));
        var json = new StringBuilder("{ \"roots\": [");
        for (var i = 0; i < 200; i++)
        {
            if (i > 0) json.Append(',');
            json.Append($$"""{ "name": "Box{{i}}", "components": [ { "type": "Engine.Rendering.MeshRenderer", "mesh": "Cube" }, { "type": "Engine.Physics.BoxCollider", "Size": [1, 2, 1] } ] }""");
        }
        json.Append("] }");
        var bytes = Encoding.UTF8.GetBytes(json.ToString());
        _loop = new EngineLoop(new ManualClock());
        PackageBuilder.Build("DefaultPackage", new List<BundleSpec> { new BundleSpec("world.bundle").Add(Address, bytes) }, new[] { _root });
        PackageSystem.Initialize();
        PackageSystem.SceneBuilder = new SceneAssetBuilder();
        _package = PackageSystem.Create("DefaultPackage");
        Wait(_package.InitializeAsync(PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), _root).AddParameter("DISABLE_CATALOG_FILE", true))));
        Wait(_package.UpdateManifestAsync(Wait(_package.RequestVersionAsync()).Version));
        _parsed = SceneAsset.Parse(bytes, Address, out _)!;
    }

    private T Wait<T>(T op) where T : PackageOperation
    {
        while (!op.IsDone) _loop.Step();
        return op;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageSystem.Destroy();
        PackageSystem.SceneBuilder = null;
        _loop.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public int InstantiateParsedScene()
    {
        var scene = _parsed.Instantiate(_loop.Scenes, single: false, out _)!;
        _loop.Step();
        _loop.Step();
        var roots = scene.RootCount;
        _loop.Scenes.Unload(scene);
        return roots;
    }

    [Benchmark]
    public int LoadSceneThroughPackage()
    {
        var handle = Wait(_package.LoadSceneAsync(Address, additive: true));
        var roots = handle.GetRootObjects().Length;
        _loop.Scenes.Unload(handle.Scene!);
        _package.TryUnloadUnused(Address);
        return roots;
    }
}
