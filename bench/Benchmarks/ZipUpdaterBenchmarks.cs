using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using ConfigService;
using ConfigService.ContentHost;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Engine.Net;

namespace Benchmarks;

/// <summary>
/// The zip updater on a package of 100 MB of content (half of every block random, so it packs to about half):
/// unpacking through the updater's worker (2,048-byte copies, names normalised, paths checked) against the
/// system's <c>unzip</c> of the same file (the floor, goal at least 0.7x its throughput), and downloading it from
/// the local content host the way the updater does (ranged, keep-alive off, streamed to the file, completed on the
/// engine loop) against a plain HttpClient copy to a file (goal at least 0.7x). The memory diagnoser gives the
/// managed bytes each allocates; the zip is never held in memory.
/// </summary>
[MemoryDiagnoser]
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
        _info = new GameResVersionInfo(7, null)
        {
            serverVersion = new VersionInfo(105, 1, 0, package.Md5, package.UnpackedSize, package.ZipSize, "", 0, 0),
            downloadSavePath = _zip,
            unzipFilePath = Path.Combine(_root, "unpacked-updater") + "/",
        };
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

    [Benchmark(Description = "unpack: the updater's worker")]
    public long UpdaterUnpack()
    {
        _info!.BeginUnZipFile();
        while (_info.gameVersionStatus == GameVersionStatus.Unzip) Thread.Yield();
        if (_info.gameVersionStatus != GameVersionStatus.Complete_Whole) throw new InvalidOperationException("unpacking failed");
        return _info.currentUnzipBytes;
    }

    [Benchmark(Baseline = true, Description = "unpack: unzip (floor)")]
    public int UnzipTool()
    {
        var info = new ProcessStartInfo("unzip") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-q", "-o", _zip, "-d", Path.Combine(_root, "unpacked-unzip") }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    [Benchmark(Description = "download: the updater's request")]
    public long UpdaterDownload()
    {
        var target = Path.Combine(_root, "download-updater.zip");
        if (File.Exists(target)) File.Delete(target);
        var request = WebRequest.Get(_url).SetKeepAlive(false).SetRange(0).DownloadTo(target).CompleteOn(_loop!);
        request.TimeoutSeconds = 40;
        request.Send();
        while (!request.IsDone)
        {
            _loop!.Step();
            Thread.Yield();
        }
        if (!request.IsSuccess) throw new InvalidOperationException(request.Error);
        return request.DownloadedBytes;
    }

    [Benchmark(Description = "download: plain HttpClient to a file (floor)")]
    public long PlainDownload()
    {
        var target = Path.Combine(_root, "download-plain.zip");
        using var body = _plain!.GetStreamAsync(_url).GetAwaiter().GetResult();
        using var file = new FileStream(target, FileMode.Create, FileAccess.Write);
        body.CopyTo(file);
        return file.Length;
    }
}
