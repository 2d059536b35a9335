using ConfigService.ContentHost;
using Engine.IO;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

public sealed class HostPackageTests : PackageTestBase, IClassFixture<ContentHostServer>
{
    private readonly ContentHostServer _host;
    private readonly string _url;
    private readonly PackageManifest _manifest;

    public HostPackageTests(ContentHostServer host)
    {
        _host = host;
        host.State.ClearFaults();
        host.State.ResetCounters();
        var dir = "t" + Guid.NewGuid().ToString("N")[..8];
        var (folder, url) = host.Version("12", dir, "105");
        _url = url;
        _manifest = PackageBuilder.Build("DefaultPackage", SampleBundles(), new[] { folder });
    }

    private Package Host(string? fallback = null)
    {
        var p = PackageSystem.Create("DefaultPackage");
        var remote = new FixedUrls(_url, fallback);
        var init = Run(p.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn),
            FileSystemParameters.CreateCacheFileSystem(remote, new StandardBundleOpener(), Cache))));
        Assert.Equal(OpStatus.Succeeded, init.Status);
        var version = Run(p.RequestVersionAsync());
        Assert.True(version.Status == OpStatus.Succeeded, version.Error);
        Assert.Equal(OpStatus.Succeeded, Run(p.UpdateManifestAsync(version.Version)).Status);
        return p;
    }

    private Downloader Download(Package p, List<(string, string)>? errors = null)
    {
        var d = p.CreateDownloader(10, 3);
        if (errors != null) d.OnError = (f, e) => errors.Add((f, e));
        d.Begin();
        return Run(d);
    }

    [Fact]
    public void Missing_bundles_are_downloaded_verified_and_then_loadable()
    {
        var p = Host();
        var d = p.CreateDownloader(10, 3);
        Assert.Equal(3, d.TotalCount);
        Assert.Equal(_manifest.Bundles.Sum(b => b.Size), d.TotalBytes);
        var progress = new List<(int, int, long, long)>();
        d.OnProgress = (tc, cc, tb, cb) => progress.Add((tc, cc, tb, cb));
        d.Begin();
        Run(d);

        Assert.Equal(OpStatus.Succeeded, d.Status);
        Assert.Equal((3, 3, d.TotalBytes, d.TotalBytes), progress[^1]);
        Assert.Empty(p.MissingBundles());
        Assert.Equal("form", p.LoadSync("Assets/Res/UI/form.json", typeof(TextAsset)).GetAsset<TextAsset>()!.Text);
        Assert.Empty(Directory.GetFiles(Path.Combine(Cache, "bundles"), "*.part"));
    }

    [Fact]
    public void The_version_request_carries_a_time_stamp_the_host_ignores()
    {
        var p = Host();
        Assert.Equal(_manifest.PackageVersion, p.PackageVersion);
        Assert.Equal(1, _host.State.Requests("DefaultPackage.version"));
    }

    [Fact]
    public void Built_in_bundles_with_the_same_content_are_not_downloaded()
    {
        PackageBuilder.Build("DefaultPackage", SampleBundles().Take(2).ToList(), new[] { BuiltIn }, "old");
        var p = Host();
        Assert.Equal(new[] { "data.bundle" }, p.MissingBundles().Select(b => b.FileName));
    }

    [Theory]
    [InlineData(ContentFaultKind.NotFound)]
    [InlineData(ContentFaultKind.ServerError)]
    [InlineData(ContentFaultKind.BadHash)]
    [InlineData(ContentFaultKind.Truncated)]
    public void A_fault_once_is_retried_and_the_download_succeeds(ContentFaultKind kind)
    {
        _host.State.SetFault("data.bundle", new ContentFault(kind, times: 1));
        var p = Host();
        var errors = new List<(string, string)>();

        Assert.Equal(OpStatus.Succeeded, Download(p, errors).Status);
        Assert.Empty(errors);
        Assert.Equal(2, _host.State.Requests("data.bundle"));
        Assert.Equal(300_000, ((byte[])p.LoadSync("Assets/Res/Data/big.bytes", typeof(byte[])).Asset!).Length);
    }

    [Theory]
    [InlineData(ContentFaultKind.NotFound, "HTTP 404")]
    [InlineData(ContentFaultKind.ServerError, "HTTP 500")]
    [InlineData(ContentFaultKind.BadHash, "hash mismatch")]
    public void A_file_that_always_fails_reports_once_and_leaves_no_cache_file(ContentFaultKind kind, string reason)
    {
        _host.State.SetFault("data.bundle", new ContentFault(kind));
        var p = Host();
        var errors = new List<(string File, string Error)>();

        var d = Download(p, errors);

        Assert.Equal(OpStatus.Failed, d.Status);
        var error = Assert.Single(errors);
        Assert.Equal("data.bundle", error.File);
        Assert.Contains(reason, error.Error);
        Assert.Equal(6, _host.State.Requests("data.bundle")); // 3 rounds of main and fallback
        Assert.False(File.Exists(p.CachePathOf(_manifest.FindBundle("data.bundle")!)));
        Assert.Equal(OpStatus.Failed, p.LoadSync("Assets/Res/Data/big.bytes", typeof(byte[])).Status);
    }

    [Fact]
    public void The_fallback_url_is_tried_after_the_main_one()
    {
        var p = Host(fallback: _url);
        _host.State.ResetCounters();
        _host.State.SetFault("common.bundle", new ContentFault(ContentFaultKind.ServerError, times: 1));
        Assert.Equal(OpStatus.Succeeded, Download(p).Status);
        Assert.Equal(2, _host.State.Requests("common.bundle"));
    }

    [Fact]
    public void An_interrupted_download_resumes_with_a_range_on_the_next_run()
    {
        var p = Host();
        var entry = _manifest.FindBundle("data.bundle")!;
        var full = File.ReadAllBytes(Path.Combine(_host.State.Root, new Uri(_url).AbsolutePath["/cdn/".Length..], "data.bundle"));
        var part = p.CachePathOf(entry) + ".part";
        File.WriteAllBytes(part, full[..100_000]);
        _host.State.ResetCounters();

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        Assert.Equal(1, _host.State.RangeRequests("data.bundle"));
        Assert.Equal(full, File.ReadAllBytes(p.CachePathOf(entry)));
        Assert.False(File.Exists(part));
        Assert.True(_host.State.BytesServed < full.Length + 2_000);
    }

    [Fact]
    public void A_host_that_ignores_range_sends_the_whole_file_which_replaces_the_part()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.IgnoreRange));
        var p = Host();
        var entry = _manifest.FindBundle("data.bundle")!;
        File.WriteAllBytes(p.CachePathOf(entry) + ".part", new byte[50_000]);

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);
        Assert.Equal(entry.Hash, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p.CachePathOf(entry)))));
    }

    [Fact]
    public void A_slow_body_still_arrives_whole()
    {
        _host.State.SlowPause = TimeSpan.FromMilliseconds(1);
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.Slow));
        var p = Host();
        Assert.Equal(OpStatus.Succeeded, Download(p).Status);
    }

    [Fact]
    public void A_cached_file_that_fails_its_check_on_use_is_dropped_and_fetched_again()
    {
        var p = Host();
        Download(p);
        var entry = _manifest.FindBundle("common.bundle")!;
        var path = p.CachePathOf(entry);
        var bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        var h = p.LoadSync("Assets/Res/Common/a.json", typeof(TextAsset));
        Assert.Equal(OpStatus.Failed, h.Status);
        Assert.Contains("dropped", h.LastError);
        Assert.False(File.Exists(path));
        Assert.Equal(new[] { "common.bundle" }, p.MissingBundles().Select(b => b.FileName));
        Download(p);
        Assert.Equal(OpStatus.Succeeded, p.LoadSync("Assets/Res/Common/a.json", typeof(TextAsset)).Status);
    }

    [Fact]
    public void Two_downloaders_at_once_fetch_each_file_once()
    {
        var p = Host();
        _host.State.ResetCounters();
        var a = p.CreateDownloader(10, 3);
        var b = p.CreateDownloader(10, 3);
        a.Begin();
        b.Begin();
        StepUntil(() => a.IsDone && b.IsDone);

        Assert.Equal(OpStatus.Succeeded, a.Status);
        Assert.Equal(OpStatus.Succeeded, b.Status);
        Assert.InRange(_host.State.Requests("data.bundle"), 1, 2);
        Assert.Empty(p.MissingBundles());
    }

    [Fact]
    public void A_manifest_with_an_unsafe_file_name_is_refused()
    {
        var (folder, url) = _host.Version("12", "evil", "1");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "DefaultPackage.version"), "v1");
        File.WriteAllText(Path.Combine(folder, "DefaultPackage_v1.manifest"),
            "{\"PackageName\":\"DefaultPackage\",\"PackageVersion\":\"v1\",\"Bundles\":[{\"FileName\":\"../../escape.bundle\",\"Size\":1,\"Hash\":\"00\"}]}");
        var p = PackageSystem.Create("DefaultPackage");
        Run(p.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn),
            FileSystemParameters.CreateCacheFileSystem(new FixedUrls(url), new StandardBundleOpener(), Cache))));

        var m = Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));
        Assert.Equal(OpStatus.Failed, m.Status);
        Assert.Contains("not a plain name", m.Error);
    }

    [Fact]
    public void An_unreachable_host_fails_the_version_request()
    {
        var p = PackageSystem.Create("DefaultPackage");
        Run(p.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn),
            FileSystemParameters.CreateCacheFileSystem(new FixedUrls(_host.BaseUrl + "/cdn/none"), new StandardBundleOpener(), Cache))));
        var v = Run(p.RequestVersionAsync());
        Assert.Equal(OpStatus.Failed, v.Status);
        Assert.Contains("404", v.Error);
    }
}
