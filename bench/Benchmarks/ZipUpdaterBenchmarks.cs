using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using ConfigService;
using ConfigService.ContentHost;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// The zip updater on a package of 100 MB of content (half of every block random, so it packs to about half):
/// unpacking through the updater's worker (2,048-byte reads, names normalised, paths checked) against the
/// system's <c>unzip</c> of the same file (the floor, goal at least 0.7x its throughput), and downloading it from
/// the local content host through the updater itself (<see cref="GameResVersionInfo.BeginDownloadGameRes"/>: resume
/// check, ranged request with keep-alive off, headers notice storing the length, streamed to the file, completed on
/// the engine loop, MD5 checked) until it reports <see cref="GameVersionStatus.Downloaded"/>, against a plain
/// HttpClient copy to a file (goal at least 0.7x). The drivers sleep a millisecond between looks (the download's
/// between frames of the loop on its manual clock), as an idle host would, instead of spinning a core beside the
/// workers they measure.
/// The memory diagnoser gives the managed bytes each allocates (the in-process content host's included); the zip
/// is never held in memory.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class ZipUpdaterBenchmarks
{
    private const long ContentBytes = 100L * 1024 * 1024;
    private string _root = "";
    private string _zip = "";
    private string _url = "";
    private LocalConfigService? _service;
    private HttpClient? _plain;
    private EngineLoop? _loop;
    private GameResVersionInfo? _info;
    private GameResVersionInfo? _download;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _root = Path.Combine(Path.GetTempPath(), "zip-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        var paths = ZipPackageBuilder.PathsOf(7, 105);
        _zip = Path.Combine(content, paths.Full);
        var package = ZipPackageBuilder.WriteZip(_zip, Enumerable.Range(0, 20).Select(i => new ZipPackageBuilder.Entry($"data_full/part{i:D2}.bin", GeneratedLength: ContentBytes / 20)));
        _service = LocalConfigService.Start(contentRoot: content);
        _url = _service.BaseUrl + "/cdn/" + paths.Full;
        _plain = new HttpClient();
        _loop = new EngineLoop(new ManualClock());
        AppPaths.PersistentData = Path.Combine(_root, "data");
        var config = GameConfig.GetInstance();
        config.resCdnUrl = _service.BaseUrl + "/cdn";
        config.clientApkVersion = 105;
        var server = new VersionInfo(105, 1, 0, package.Md5, package.UnpackedSize, package.ZipSize, "", 0, 0);
        _info = new GameResVersionInfo(7, null)
        {
            serverVersion = server,
            downloadSavePath = _zip,
            unzipFilePath = Path.Combine(_root, "unpacked-updater") + "/",
        };
        _download = new GameResVersionInfo(7, null) { serverVersion = server };
        if (_download.GetDownloadGameResUrl() != _url) throw new InvalidOperationException("the updater asks for " + _download.GetDownloadGameResUrl() + ", not " + _url);
        Console.WriteLine($"// package: {package.ZipSize / 1048576.0:F1} MB zip, {package.UnpackedSize / 1048576.0:F1} MB unpacked");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service?.Dispose();
        _plain?.Dispose();
        _loop?.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Description = "unpack: the updater's worker"), BenchmarkCategory("unpack")]
    public long UpdaterUnpack()
    {
        _info!.BeginUnZipFile();
        while (_info.gameVersionStatus == GameVersionStatus.Unzip) Thread.Sleep(1);
        if (_info.gameVersionStatus != GameVersionStatus.Complete_Whole) throw new InvalidOperationException("unpacking failed");
        return _info.currentUnzipBytes;
    }

    [Benchmark(Baseline = true, Description = "unpack: unzip (floor)"), BenchmarkCategory("unpack")]
    public int UnzipTool()
    {
        var info = new ProcessStartInfo("unzip") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-q", "-o", _zip, "-d", Path.Combine(_root, "unpacked-unzip") }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// A finished zip and its stored length would make the resume check skip the download, so each run starts over;
    /// and the files of earlier runs go to the disk first, so no run pays for another's writes.
    /// </summary>
    [IterationSetup(Target = nameof(UpdaterDownload))]
    public void StartOver()
    {
        _download!.DeleteKeys();
        _download.DeleteZip();
        sync();
    }

    [IterationSetup(Target = nameof(PlainDownload))]
    public void StartOverPlain()
    {
        File.Delete(PlainTarget);
        sync();
    }

    [DllImport("libc")]
    private static extern void sync();

    private string PlainTarget => Path.Combine(_root, "download-plain.zip");

    [Benchmark(Description = "download: the updater, MD5 checked"), BenchmarkCategory("download")]
    public long UpdaterDownload()
    {
        _download!.BeginDownloadGameRes();
        while (_download.gameVersionStatus == GameVersionStatus.Downloading)
        {
            _loop!.Step();
            if (_download.gameVersionStatus == GameVersionStatus.Downloading) Thread.Sleep(1);
        }
        if (_download.gameVersionStatus != GameVersionStatus.Downloaded) throw new InvalidOperationException("download ended as " + _download.gameVersionStatus);
        return (long)_download.downloadedSize;
    }

    [Benchmark(Baseline = true, Description = "download: plain HttpClient to a file (floor)"), BenchmarkCategory("download")]
    public long PlainDownload()
    {
        using var body = _plain!.GetStreamAsync(_url).GetAwaiter().GetResult();
        using var file = new FileStream(PlainTarget, FileMode.Create, FileAccess.Write);
        body.CopyTo(file);
        return file.Length;
    }
}
