using BenchmarkDotNet.Attributes;
using ConfigService.ContentHost;
using Engine.Logging;
using Engine.Loop;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Platform.Packages;
using Platform.Tests.Support;

namespace Benchmarks;

/// <summary>
/// 200 bundles of 256 KB on loopback, 10 at a time, from the local content host and from nginx of the system's
/// packages serving the same files: the package downloader (streamed to disk, size and SHA-256 checked, moved into
/// the cache) against a plain HttpClient that fetches the same files from nginx with the same parallelism into
/// memory without any check (the floor), and against the same plain client on the content host. Goal: the
/// downloader at least 0.9x the floor's throughput in every run. Beside them, the plain client doing the work the
/// downloader must do (each file streamed to a part on disk, SHA-256 checked, moved into place) shows how much of
/// the gap to the floor is that work and how much the downloader's own.
/// </summary>
[MemoryDiagnoser]
public class DownloaderBenchmarks
{
    private const int FileCount = 200;
    private const int FileSize = 256 * 1024;
    private string _root = "";
    private string _url = "";
    private string _nginxUrl = "";
    private WebApplication? _app;
    private NginxServer? _nginx;
    private HttpClient? _plain;
    private EngineLoop? _loop;
    private List<string> _names = new();
    private Dictionary<string, string> _hashes = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _root = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_root, "host", "GameAssetBundle", "100", "Android", "bench", "1");
        var random = new Random(7);
        var specs = new List<BundleSpec>();
        for (var i = 0; i < FileCount; i++)
        {
            var data = new byte[FileSize];
            random.NextBytes(data);
            specs.Add(new BundleSpec($"b{i:D3}.bundle").Add($"Assets/AssetBundle/Lark_Dale/Res/B{i:D3}/data.bytes", data));
        }
        _nginx = NginxServer.Start();
        var manifest = PackageBuilder.Build("DefaultPackage", specs, new[] { folder, Path.Combine(_nginx.Root, "bench") });
        _nginxUrl = _nginx.BaseUrl + "/bench";
        _names = manifest.Bundles.Select(b => b.FileName).ToList();
        _hashes = manifest.Bundles.ToDictionary(b => b.FileName, b => b.Hash);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.Urls.Add("http://127.0.0.1:0");
        ContentHostEndpoints.Map(app, new ContentHostState(Path.Combine(_root, "host")));
        app.StartAsync().GetAwaiter().GetResult();
        var baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        _url = baseUrl + "/cdn/GameAssetBundle/100/Android/bench/1";
        _app = app;
        _plain = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
        _loop = new EngineLoop(new ManualClock());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PackageSystem.Destroy();
        _loop?.Dispose();
        _plain?.Dispose();
        _app?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _nginx?.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Gives the plain clients the same one-call iterations as the downloader, so they are compared by ratio.</summary>
    [IterationSetup(Targets = new[] { nameof(PlainHttpClientFromNginx), nameof(PlainHttpClientFromContentHost) })]
    public void NoSetup()
    {
    }

    [Benchmark(Baseline = true)]
    public long PlainHttpClientFromNginx() => PlainDownload(_nginxUrl);

    [Benchmark]
    public long PlainHttpClientFromContentHost() => PlainDownload(_url);

    private long PlainDownload(string root)
    {
        using var gate = new SemaphoreSlim(10);
        long total = 0;
        var tasks = _names.Select(async name =>
        {
            await gate.WaitAsync();
            try
            {
                var bytes = await _plain!.GetByteArrayAsync(root + "/" + name);
                Interlocked.Add(ref total, bytes.Length);
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        Task.WaitAll(tasks);
        return total;
    }

    private string _plainFolder = "";

    [IterationSetup(Target = nameof(PlainHttpClientToDiskFromNginx))]
    public void EmptyPlainFolder()
    {
        _plainFolder = Path.Combine(_root, "plain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_plainFolder);
    }

    [IterationCleanup(Target = nameof(PlainHttpClientToDiskFromNginx))]
    public void DropPlainFolder() => Directory.Delete(_plainFolder, true);

    [Benchmark]
    public long PlainHttpClientToDiskFromNginx()
    {
        using var gate = new SemaphoreSlim(10);
        long total = 0;
        var tasks = _names.Select(async name =>
        {
            await gate.WaitAsync();
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
            try
            {
                using var response = await _plain!.GetAsync(_nginxUrl + "/" + name, HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync();
                using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
                var part = Path.Combine(_plainFolder, name + ".part");
                using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 0))
                {
                    int n;
                    while ((n = await body.ReadAsync(buffer.AsMemory(0, 81920))) > 0)
                    {
                        file.Write(buffer, 0, n);
                        hash.AppendData(buffer, 0, n);
                        Interlocked.Add(ref total, n);
                    }
                }
                if (!string.Equals(Convert.ToHexStringLower(hash.GetHashAndReset()), _hashes[name], StringComparison.OrdinalIgnoreCase)) throw new InvalidOperationException(name + ": hash mismatch");
                File.Move(part, Path.Combine(_plainFolder, name));
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                gate.Release();
            }
        }).ToArray();
        Task.WaitAll(tasks);
        return total;
    }

    private Package? _package;
    private string _cache = "";

    [IterationSetup(Target = nameof(PackageDownloaderFromContentHost))]
    public void EmptyCacheForContentHost() => EmptyCache(_url);

    [IterationSetup(Target = nameof(PackageDownloaderFromNginx))]
    public void EmptyCacheForNginx() => EmptyCache(_nginxUrl);

    private void EmptyCache(string url)
    {
        _cache = Path.Combine(_root, "cache-" + Guid.NewGuid().ToString("N"));
        PackageSystem.Destroy();
        PackageSystem.Initialize();
        _package = PackageSystem.Create("DefaultPackage");
        Wait(_package.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), Path.Combine(_root, "none")),
            FileSystemParameters.CreateCacheFileSystem(new Urls(url), new StandardBundleOpener(), _cache))));
        Wait(_package.UpdateManifestAsync(Wait(_package.RequestVersionAsync()).Version));
    }

    [IterationCleanup(Targets = new[] { nameof(PackageDownloaderFromContentHost), nameof(PackageDownloaderFromNginx) })]
    public void DropCache() => Directory.Delete(_cache, true);

    /// <summary>The version and manifest are fetched in the iteration's set-up; this is the download alone.</summary>
    [Benchmark]
    public long PackageDownloaderFromContentHost() => DownloadIntoCache();

    [Benchmark]
    public long PackageDownloaderFromNginx() => DownloadIntoCache();

    private long DownloadIntoCache()
    {
        var d = _package!.CreateDownloader(10, 3);
        d.Begin();
        Wait(d);
        if (d.Status != OpStatus.Succeeded) throw new InvalidOperationException(d.Error);
        return d.CurrentBytes;
    }

    /// <summary>
    /// Steps the loop as a host with nothing else to do would: between frames it waits for the operation's transfers
    /// (up to one 60 fps frame), so no core spins while the workers download; an operation without transfers (the
    /// set-up's version and manifest requests) sleeps a millisecond between frames.
    /// </summary>
    private T Wait<T>(T op) where T : PackageOperation
    {
        while (!op.IsDone)
        {
            _loop!.Step();
            if (!op.IsDone && !op.WaitForBackgroundWork(FrameTime)) Thread.Sleep(1);
        }
        return op;
    }

    private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    private sealed class Urls : IRemoteUrls
    {
        private readonly string _root;

        public Urls(string root) => _root = root;

        public string MainUrl(string fileName) => _root + "/" + fileName;

        public string FallbackUrl(string fileName) => _root + "/" + fileName;
    }
}
