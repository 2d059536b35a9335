/*
 * Measures frame times while a camera travels through a generated city that is either present as a
 * whole or streamed around the camera. Setup writes the city to a temporary folder, registers its
 * materials, and then instantiates the scene files or starts the package system with a Streamer
 * that follows the camera. Frame moves the camera, renders and keeps its own timings; Cleanup
 * prints them and then tears down the package system, the window and the folder. The benchmarks
 * share Frame and differ only in the arguments passed to Setup.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using CityTiles;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Platform.Packages;
using Tessaloom2;

namespace Benchmarks;

/// <summary>
/// Rendered frames in a 1280x720 window (run under Xvfb) of the generated 64 × 64-tile city with the camera moving
/// along a street, back and forth, at walking (6 units/s) and at driving speed (30 units/s): streamed through the
/// package in editor simulation (loading range 2, unloading range 3), against the same city with all 4,096 tiles
/// present. One operation is one frame of 1/60 s. At the end of each run the benchmark prints the median and the
/// worst frame it saw, the most tiles present at once, and the managed heap after the first load and at the end.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
public class StreamingWorldBenchmarks
{
    private const int Tiles = 64;
    private const int Size = 40;

    private BenchWindow _window = null!;
    private Camera _camera = null!;
    private Streamer? _streamer;
    private string _root = "";
    private float _speed;
    /// <summary>
    /// Camera position along the street, without the streamer's shift. It turns back at 300 and at
    /// 64 * 40 - 300 = 2260, and since the test follows the move it can pass either bound by about
    /// one step.
    /// </summary>
    private float _x = 300f;
    private float _direction = 1f;
    private readonly List<double> _frames = new();
    private readonly Stopwatch _watch = new();
    private int _mostTiles;
    private long _heapAtStart;

    [GlobalSetup(Target = nameof(FullyLoaded))]
    public void SetupLoaded() => Setup(streamed: false, speed: 30f);

    [GlobalSetup(Target = nameof(StreamedWalking))]
    public void SetupWalking() => Setup(streamed: true, speed: 6f);

    [GlobalSetup(Target = nameof(StreamedDriving))]
    public void SetupDriving() => Setup(streamed: true, speed: 30f);

    [Benchmark(Baseline = true)]
    public void FullyLoaded() => Frame();

    [Benchmark]
    public void StreamedWalking() => Frame();

    [Benchmark]
    public void StreamedDriving() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames.Count > 0)
        {
            // Sorted, the list gives the median at its middle (the upper of two for an even count)
            // and the worst frame at its end. It also holds frames from BenchmarkDotNet's pilot
            // and warm-up iterations, because only Setup clears it.
            _frames.Sort();
            Console.WriteLine($"// frames {_frames.Count}: median {_frames[_frames.Count / 2]:0.000} ms, worst {_frames[^1]:0.000} ms, most tiles present {_mostTiles}");
            Console.WriteLine($"// managed heap {_heapAtStart / 1048576.0:0.0} MiB after the first load, {GC.GetTotalMemory(true) / 1048576.0:0.0} MiB at the end; renderers {Renderer.ActiveIn(_window.Loop).Count}");
        }
        PackageSystem.Destroy();
        PackageSystem.SceneBuilder = null;
        _window.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private void Frame()
    {
        // The step assumes a sixtieth of a second however long the frame really took: 0.5 units at
        // speed 30, 0.1 at speed 6.
        _x += _direction * _speed / 60f;
        if (_x > Tiles * Size - 300f || _x < 300f) _direction = -_direction;
        // The streamer's current move is added to the camera position but not stored in _x, so the
        // turning points stay fixed; without a streamer it is zero.
        var move = _streamer?.currentMove ?? Vector3.Zero;
        _camera.Transform.Position = new Vector3(_x, 1.7f, 20 * Size + 2f) + move;
        // This watch covers the render call alone, while BenchmarkDotNet's figure also includes
        // the camera move and the tile count.
        _watch.Restart();
        _window.RenderOneFrame();
        _frames.Add(_watch.Elapsed.TotalMilliseconds);
        if (_streamer != null) _mostTiles = Math.Max(_mostTiles, _streamer.sceneCollectionManagers[0].loadedScenes.Count(t => t.loadingFinished));
    }

    private void Setup(bool streamed, float speed)
    {
        _speed = speed;
        _window = new BenchWindow();
        _root = Path.Combine(Path.GetTempPath(), "streaming-bench-" + Guid.NewGuid().ToString("N"));
        // The city lies under _root at its address folder because the package's file system is
        // rooted at _root and the collection is loaded by that address.
        var folder = Path.Combine(_root, CityWriter.AddressFolder.TrimEnd('/'));
        CityWriter.Write(folder, Tiles, Size, loadRange: 2, unloadRange: 3);
        var lit = Shader.Find(StandardShaders.LitName)!;
        var shade = 0.4f;
        foreach (var name in CityWriter.MaterialNames)
        {
            var m = new Material(lit) { name = name };
            m.SetColor("_BaseColor", new Color(shade, 0.6f, 0.4f));
            shade += 0.05f;
            MaterialLibrary.Register(m);
        }
        var camObj = new SceneObject("Camera");
        camObj.Transform.Rotation = Rotations.Euler(12, 90, 0);
        _camera = camObj.AddComponent<Camera>();
        _camera.orthographic = false;
        _camera.allowHDR = false;
        _camera.farClipPlane = 400f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        WorldCamera.Set(_camera);
        new SceneObject("Sun").AddComponent<Light>().type = LightType.Directional;

        if (!streamed)
        {
            foreach (var file in Directory.EnumerateFiles(folder, "City_*.scene"))
            {
                var asset = SceneAsset.Parse(File.ReadAllBytes(file), file, out var error) ?? throw new InvalidOperationException(error);
                asset.Instantiate(_window.Loop.Scenes, single: false, out _);
            }
        }
        else
        {
            PackageSystem.Initialize();
            PackageSystem.SceneBuilder = new SceneAssetBuilder();
            var package = PackageSystem.Create("DefaultPackage");
            // Frames are rendered until the operation reports that it is done, as the package is
            // used right after.
            var init = package.InitializeAsync(PlayModeParameters.EditorSimulation(FileSystemParameters.CreateEditorFileSystem(_root)));
            while (!init.IsDone) _window.RenderOneFrame();
            var collection = (SceneCollectionManager)package.LoadSync(CityWriter.AddressFolder + "City.asset", typeof(SceneCollectionManager)).Asset!;
            _streamer = new SceneObject("Streamer").AddComponent<Streamer>(s =>
            {
                s.sceneCollectionManagers = [collection];
                s.player = camObj.Transform;
                s.ScenePackage = new PackageTileScenes(() => package);
            });
            camObj.Transform.Position = new Vector3(_x, 1.7f, 20 * Size + 2f);
            // A loading range of 2 makes 5 * 5 = 25 tiles around the camera, which is already at
            // its start. The wait ends once 25 are finished or after 2,000 frames, and then setup
            // goes on with what is there.
            for (var i = 0; i < 2000 && collection.loadedScenes.Count(t => t.loadingFinished) < 25; i++)
            {
                _window.RenderOneFrame();
                Thread.Yield();
            }
        }
        // These ten frames are dropped from the record, and the heap is read after a forced
        // collection as the starting figure.
        for (var i = 0; i < 10; i++) Frame();
        _frames.Clear();
        _heapAtStart = GC.GetTotalMemory(true);
    }
}
