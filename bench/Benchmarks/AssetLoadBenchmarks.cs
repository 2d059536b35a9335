/*
 * Compares a raw file read with loads through the resource manager, all for the same small JSON
 * asset. Setup writes the bundles to a temporary folder, opens them as an offline package, then
 * stores the address, bundle path and byte range that the benchmarks share. Package operations
 * advance as Wait steps the loop, so initialization, version request and manifest update finish in
 * that order before anything is measured.
 */
using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Platform.Packages;

namespace Benchmarks;

/// <summary>
/// A small asset loaded synchronously through the resource manager from a package of 2,000 bundles (load, release,
/// unload of its bundle, so each call opens the bundle again), against reading the same bytes at the same offset.
/// </summary>
[MemoryDiagnoser]
public class AssetLoadBenchmarks
{
    private const int BundleCount = 2000;
    private string _root = "";
    private EngineLoop? _loop;
    private Client.Framework.ResourceManager? _rm;
    private string _address = "";
    private string _bundlePath = "";
    private long _offset;
    private int _length;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _root = Path.Combine(Path.GetTempPath(), "asset-bench-" + Guid.NewGuid().ToString("N"));
        var specs = new List<BundleSpec>();
        for (var i = 0; i < BundleCount; i++)
            specs.Add(new BundleSpec($"b{i:D4}.bundle").Add($"Assets/AssetBundle/Lark_Dale/Res/B{i:D4}/item.json", System.Text.Encoding.UTF8.GetBytes($"{{\"id\":{i},\"name\":\"item {i}\"}}")));
        _loop = new EngineLoop(new ManualClock());
        PackageBuilder.Build("DefaultPackage", specs, new[] { _root });
        PackageSystem.Initialize();
        var p = PackageSystem.Create("DefaultPackage");
        PackageSystem.SetDefault(p);
        Wait(p.InitializeAsync(PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), _root).AddParameter("DISABLE_CATALOG_FILE", true))));
        Wait(p.UpdateManifestAsync(Wait(p.RequestVersionAsync()).Version));
        _rm = Client.Framework.ResourceManager.GetInstance();
        _address = "Assets/AssetBundle/Lark_Dale/Res/B1234/item.json";
        _bundlePath = Path.Combine(_root, "b1234.bundle");
        var bytes = File.ReadAllBytes(_bundlePath);
        _length = System.Text.Encoding.UTF8.GetByteCount("{\"id\":1234,\"name\":\"item 1234\"}");
        // Takes the asset's bytes to be the tail of the bundle file. The JSON for 1234 is 30
        // bytes, so the offset is the file length minus 30.
        _offset = bytes.Length - _length;
    }

    /// <summary>
    /// Needs _loop to be set. Returns the finished operation so that calls can nest, as when the
    /// requested version feeds the manifest update.
    /// </summary>
    private T Wait<T>(T op) where T : PackageOperation
    {
        while (!op.IsDone) _loop!.Step();
        return op;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageSystem.Destroy();
        _loop?.Dispose();
        // Deleted last, once the package system reading from this folder is destroyed.
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public int ReadAllBytesAtOffset()
    {
        var all = File.ReadAllBytes(_bundlePath);
        // The whole file is read, but just the asset's slice is copied out.
        return all.AsSpan((int)_offset, _length).ToArray().Length;
    }

    [Benchmark]
    public int LoadAssetSyncColdBundle()
    {
        var asset = _rm!.LoadAssetSync<TextAsset>(_address, false)!;
        _rm.ForceClearAsset(_address);
        return asset.Bytes.Length;
    }

    /// <summary>
    /// Nothing clears the asset between these calls, unlike in the cold benchmark.
    /// </summary>
    [Benchmark]
    public int LoadAssetSyncReusable() => _rm!.LoadAssetSync<TextAsset>(_address, true)!.Bytes.Length;
}
