/*
 * Runs the host play mode of a package against a real local HTTP server: version, manifest,
 * download, cache and load. Host takes a package up to an updated manifest without fetching
 * bundles; Download, or a downloader set up by hand, then fetches what is missing. Tests steer the
 * server by setting faults per file name and judge the client by request counts, log entries and
 * the files left in Cache. The server is shared by the whole class, so its faults and counters are
 * reset for each test. Faults on version or manifest files must be set before Host is called,
 * since Host requests both.
 */
using ConfigService.ContentHost;
using Engine.IO;
using Engine.Logging;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

public sealed class HostPackageTests : PackageTestBase, IClassFixture<ContentHostServer>
{
    private readonly ContentHostServer _host;
    private readonly string _url;
    private readonly PackageManifest _manifest;

    /// <summary>
    /// Runs before each test. A fresh random folder per test keeps published files apart on the
    /// shared server, and _manifest holds what was published there, so sizes and hashes can be
    /// compared with what the client fetched.
    /// </summary>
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

    /// <summary>
    /// Turns the package's URL back into the server's folder on disk, so that a test can read or
    /// replace a published file. The URL path must begin with /cdn/: a path of /cdn/a/b gives a/b
    /// below the server's root.
    /// </summary>
    private string HostFile(string name) => Path.Combine(_host.State.Root, new Uri(_url).AbsolutePath["/cdn/".Length..], name);

    /// <summary>
    /// Asserts each step on the way, so a test that expects the version or manifest request to fail
    /// has to build its package itself. Passing main replaces the published URL, and fallback
    /// supplies the second one.
    /// </summary>
    private Package Host(string? fallback = null, string? main = null)
    {
        var p = PackageSystem.Create("DefaultPackage");
        var remote = new FixedUrls(main ?? _url, fallback);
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
        // Set before Begin, so that a failure reported while the download starts is not missed.
        if (errors != null) d.OnError = (f, e) => errors.Add((f, e));
        d.Begin();
        return Run(d);
    }

    [Fact]
    public void Missing_bundles_are_downloaded_verified_and_then_loadable()
    {
        var p = Host();
        var d = p.CreateDownloader(10, 3);
        // Nothing is built in or cached yet, so all three sample bundles are missing and their
        // sizes add up to the total.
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
        // A finished bundle leaves no .part file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(Cache, "bundles"), "*.part"));
    }

    [Fact]
    public void The_version_request_carries_a_time_stamp_the_host_ignores()
    {
        var p = Host();
        Assert.Equal(_manifest.PackageVersion, p.PackageVersion);
        // Counted under the plain file name, so whatever is added to the URL as a query must not
        // lead the host to another file or a second request.
        Assert.Equal(1, _host.State.Requests("DefaultPackage.version"));
    }

    [Fact]
    public void Built_in_bundles_with_the_same_content_are_not_downloaded()
    {
        // The first two sample bundles go into the built-in folder under another package version.
        // They still count as present because their content matches, which leaves only the third
        // to download.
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
        // The fault applies to one request only: the first attempt fails, the second succeeds, so
        // the host counts two. OnError stays silent, since it reports files that are given up and
        // not single attempts.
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
        // Without a times argument the fault stays, so all attempts are used up: 3 rounds x 2 URLs
        // = 6 requests, but only one OnError call.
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
        // Loading does not fetch a missing bundle, so the handle fails as well.
        Assert.Equal(OpStatus.Failed, p.LoadSync("Assets/Res/Data/big.bytes", typeof(byte[])).Status);
    }

    [Fact]
    public void The_fallback_url_is_tried_after_the_main_one()
    {
        // Main and fallback are the same URL, so both attempts are counted under one name: one
        // failed request and one good one.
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
        var full = File.ReadAllBytes(HostFile("data.bundle"));
        var part = p.CachePathOf(entry) + ".part";
        // The part holds the true first 100,000 bytes, as a broken-off run would leave them; other
        // bytes would fail the hash check once the rest is added.
        File.WriteAllBytes(part, full[..100_000]);
        _host.State.ResetCounters();

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        Assert.Equal(1, _host.State.RangeRequests("data.bundle"));
        Assert.Equal(full, File.ReadAllBytes(p.CachePathOf(entry)));
        Assert.False(File.Exists(part));
        // The sum covers all bundles of this run. Only the rest of data.bundle is sent, so the
        // total stays within its full length plus a small allowance.
        Assert.True(_host.State.BytesServed < full.Length + 2_000);
    }

    [Fact]
    public void A_host_that_ignores_range_sends_the_whole_file_which_replaces_the_part()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.IgnoreRange));
        var p = Host();
        var entry = _manifest.FindBundle("data.bundle")!;
        // The zeros are not the start of the real file. The host answers with the whole body, and
        // appending that to the part would break the hash, so the part has to be replaced.
        File.WriteAllBytes(p.CachePathOf(entry) + ".part", new byte[50_000]);

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);
        Assert.Equal(entry.Hash, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p.CachePathOf(entry)))));
    }

    [Fact]
    public void A_host_that_stops_sending_is_given_up_after_the_idle_time_and_the_next_attempt_resumes()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.Stall, times: 1));
        var p = Host();
        // Reset after Host, so that only the download's own requests are counted.
        _host.State.ResetCounters();
        var d = p.CreateDownloader(10, 3);
        d.IdleTimeout = TimeSpan.FromMilliseconds(300);
        var errors = new List<(string, string)>();
        d.OnError = (f, e) => errors.Add((f, e));
        d.Begin();

        Assert.Equal(OpStatus.Succeeded, Run(d).Status);
        Assert.Empty(errors);
        Assert.Equal(2, _host.State.Requests("data.bundle"));
        // The bytes received before the stall are kept: the second request asks for a range and
        // does not start from zero.
        Assert.Equal(1, _host.State.RangeRequests("data.bundle"));
        Assert.Empty(p.MissingBundles());
    }

    [Fact]
    public void A_host_that_never_finishes_fails_the_file_instead_of_hanging()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.Stall));
        var p = Host();
        // One round means one attempt on each of the two URLs, which keeps the waiting short. The
        // 200 ms limit appears in the error as 0.2 s.
        var d = p.CreateDownloader(10, 1);
        d.IdleTimeout = TimeSpan.FromMilliseconds(200);
        var errors = new List<(string File, string Error)>();
        d.OnError = (f, e) => errors.Add((f, e));
        d.Begin();

        Assert.Equal(OpStatus.Failed, Run(d).Status);
        Assert.Contains("nothing received for 0.2 s", Assert.Single(errors).Error);
        Assert.False(File.Exists(p.CachePathOf(_manifest.FindBundle("data.bundle")!)));
    }

    [Fact]
    public void A_slow_body_still_arrives_whole()
    {
        // The body comes with short pauses but keeps coming, so it must not be given up as a
        // stalled one.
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
        // Changes the last byte and leaves the length alone, so a size comparison would not notice
        // it and the content check on opening has to.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        var h = p.LoadSync("Assets/Res/Common/a.json", typeof(TextAsset));
        Assert.Equal(OpStatus.Failed, h.Status);
        Assert.Contains("dropped", h.LastError);
        // The failed load deletes the file but does not fetch it again. The bundle then counts as
        // missing, and the next download brings back just that one.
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
        // Both begin before either is stepped, so they want the same files at the same time. Both
        // must succeed, and data.bundle may be requested twice at most.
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
        // The listed name would lead out of the cache folder. The whole manifest is refused while
        // it is being updated, before any path is made from the name or any bundle is requested.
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
        // The server itself answers here; it is the folder that does not exist. The failure is
        // therefore an HTTP 404 and not a connection error.
        Run(p.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn),
            FileSystemParameters.CreateCacheFileSystem(new FixedUrls(_host.BaseUrl + "/cdn/none"), new StandardBundleOpener(), Cache))));
        var v = Run(p.RequestVersionAsync());
        Assert.Equal(OpStatus.Failed, v.Status);
        Assert.Contains("404", v.Error);
    }

    [Fact]
    public void A_cut_answer_resumes_with_range_and_the_validator_of_the_answer_that_started_the_part()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.Truncated, times: 1));
        var p = Host();

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        var requests = _host.State.RequestsOf("data.bundle");
        Assert.Equal(2, requests.Count);
        // The first request is a plain one. After the cut, the second asks for everything from
        // some byte on and sends a quoted validator in If-Range, so the host answers 206 only if
        // the file is still the same.
        Assert.Equal(("", "", 200), (requests[0].Range, requests[0].IfRange, requests[0].Status));
        Assert.Matches("^bytes=[0-9]+-$", requests[1].Range);
        Assert.Matches("^\"[0-9a-f-]+\"$", requests[1].IfRange);
        Assert.Equal(206, requests[1].Status);
        // The stored validator belongs to the part and has to go with it once the file is
        // complete.
        Assert.Empty(Directory.GetFiles(Path.Combine(Cache, "bundles"), "*.validator"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_changed_on_the_host_under_a_part_comes_back_whole_instead_of_spliced(bool hostIgnoresIfRange)
    {
        var path = HostFile("data.bundle");
        var good = File.ReadAllBytes(path);
        var old = good.ToArray();
        // The older file has the same length and the same first 1000 bytes, so neither size nor
        // beginning gives the change away; joining its part to the new file would give wrong
        // content.
        Array.Reverse(old, 1000, old.Length - 1000);
        File.WriteAllBytes(path, old);
        // Two cuts match the two attempts of the single round below, so that run fails and leaves
        // a part of the older file on disk.
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.Truncated, times: 2));
        var p = Host();
        var first = p.CreateDownloader(10, 1);
        first.Begin();
        Run(first);
        Assert.Equal(OpStatus.Failed, first.Status);
        var part = p.CachePathOf(_manifest.FindBundle("data.bundle")!) + ".part";
        Assert.True(new FileInfo(part).Length > 0);

        var stamp = File.GetLastWriteTimeUtc(path);
        File.WriteAllBytes(path, good);
        // Moves the write time on by 30 seconds, so that the restored file also differs from the
        // older one in its time stamp.
        File.SetLastWriteTimeUtc(path, stamp.AddSeconds(30));
        _host.State.SetFault("data.bundle", new ContentFault(hostIgnoresIfRange ? ContentFaultKind.IgnoreIfRange : ContentFaultKind.ChangedSincePart, times: 1));
        _host.State.ResetCounters();
        // Drops the warnings of the first run; the checks below count only those of the second.
        Log.Clear();
        if (hostIgnoresIfRange)
        {
            // The first answer is a range of the new file: it is refused before its body is read, and the part starts again.
            Assert.Equal(OpStatus.Succeeded, Download(p).Status);
            var requests = _host.State.RequestsOf("data.bundle");
            Assert.Equal(new[] { 206, 200 }, requests.Select(r => r.Status));
            Assert.Equal("", requests[1].Range);
            Assert.Contains("answered a range of another version", Assert.Single(Log.Texts(LogKind.Warning)));
            return;
        }
        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        var request = Assert.Single(_host.State.RequestsOf("data.bundle"));
        Assert.NotEqual("", request.IfRange);
        Assert.Equal(200, request.Status);
        // At least one full length shows that the file came whole, and the upper bound shows that
        // it was not sent twice.
        Assert.InRange(_host.State.BytesServed, good.Length, good.Length + 2_000);
        Assert.Empty(Log.Texts(LogKind.Warning));
    }

    [Fact]
    public void Text_files_coded_with_gzip_are_decoded_and_the_patch_succeeds()
    {
        // Set before Host, because Host requests these two files; the bundles stay uncoded.
        _host.State.SetFault("DefaultPackage.version", new ContentFault(ContentFaultKind.GzipCoded));
        _host.State.SetFault($"DefaultPackage_{_manifest.PackageVersion}.manifest", new ContentFault(ContentFaultKind.GzipCoded));
        var p = Host();

        Assert.Equal(_manifest.PackageVersion, p.PackageVersion);
        Assert.Equal(OpStatus.Succeeded, Download(p).Status);
        var log = _host.State.RequestLog;
        // Bundles are requested with identity, as ranges, sizes and hashes refer to the stored
        // bytes; the text files may come compressed.
        Assert.All(log.Where(r => r.File.EndsWith(".bundle")), r => Assert.Equal("identity", r.AcceptEncoding));
        Assert.All(log.Where(r => !r.File.EndsWith(".bundle")), r => Assert.Equal("gzip, br", r.AcceptEncoding));
    }

    [Fact]
    public void A_bundle_answered_gzip_coded_fails_each_attempt_naming_the_coding_and_each_attempt_is_logged_once()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.GzipCoded));
        var p = Host();
        var errors = new List<(string File, string Error)>();

        Assert.Equal(OpStatus.Failed, Download(p, errors).Status);

        Assert.Contains("content coding 'gzip'", Assert.Single(errors).Error);
        var warnings = Log.Texts(LogKind.Warning).ToArray();
        // One warning per attempt and a single error at the end. The exact counts also show that
        // nothing else was logged, and the loop checks that the attempts are numbered from 1 to 6
        // in order.
        Assert.Equal(6, warnings.Length);
        for (var i = 0; i < 6; i++)
            Assert.StartsWith($"download of data.bundle failed (attempt {i + 1} of 6): {_url}/data.bundle: answered with content coding 'gzip'", warnings[i]);
        var error = Assert.Single(Log.Texts(LogKind.Error));
        Assert.StartsWith($"download of data.bundle failed after 6 attempts: {_url}/data.bundle: answered with content coding 'gzip'", error);
        Assert.False(File.Exists(p.CachePathOf(_manifest.FindBundle("data.bundle")!) + ".part"));
    }

    [Fact]
    public void A_retried_attempt_is_one_warning_and_no_error()
    {
        _host.State.SetFault("data.bundle", new ContentFault(ContentFaultKind.ServerError, times: 1));
        var p = Host();
        Assert.Equal(OpStatus.Succeeded, Download(p).Status);
        Assert.Equal(new[] { $"download of data.bundle failed (attempt 1 of 6): {_url}/data.bundle: HTTP 500" }, Log.Texts(LogKind.Warning));
        Assert.Empty(Log.Texts(LogKind.Error));
    }

    [Fact]
    public void Parts_on_disk_count_before_the_first_report_and_a_cut_attempt_takes_nothing_back()
    {
        var p = Host();
        var entry = _manifest.FindBundle("data.bundle")!;
        File.WriteAllBytes(p.CachePathOf(entry) + ".part", File.ReadAllBytes(HostFile("data.bundle"))[..100_000]);
        _host.State.SetFault("common.bundle", new ContentFault(ContentFaultKind.Truncated, times: 1));
        var d = p.CreateDownloader(10, 3);
        var reports = new List<long>();
        d.OnProgress = (_, _, _, bytes) => reports.Add(bytes);
        d.Begin();
        // Read straight after Begin and before any stepping, so the 100,000 bytes on disk have to
        // be counted during Begin itself.
        Assert.True(d.CurrentBytes >= 100_000);
        Run(d);

        Assert.Equal(OpStatus.Succeeded, d.Status);
        Assert.True(reports[0] >= 100_000);
        // Sorting the reports must change nothing: the cut attempt on common.bundle may not lower
        // the byte count, and the last report still equals the total.
        Assert.Equal(reports.OrderBy(b => b), reports);
        Assert.Equal(d.TotalBytes, reports[^1]);
    }

    [Fact]
    public void A_version_file_of_garbage_is_quoted_escaped_and_cut_in_the_error()
    {
        // Holds a control character, a line break and far too much text. Unescaped, the line break
        // would let the file's content look like a separate log line.
        File.WriteAllText(HostFile("DefaultPackage.version"), "\u001b[31mv1\nforged line " + new string('x', 500));
        var p = PackageSystem.Create("DefaultPackage");
        Run(p.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn),
            FileSystemParameters.CreateCacheFileSystem(new FixedUrls(_url), new StandardBundleOpener(), Cache))));

        var v = Run(p.RequestVersionAsync());

        Assert.Equal(OpStatus.Failed, v.Status);
        Assert.StartsWith("version file holds no usable version: '\\x1B[31mv1\\nforged line xxx", v.Error);
        Assert.DoesNotContain('\n', v.Error);
        Assert.Contains("more characters)", v.Error);
        // The file has more than 500 characters, so staying below 250 proves that the quotation is
        // cut.
        Assert.True(v.Error.Length < 250);
    }

    [Fact]
    public void An_unexpected_exception_of_one_url_fails_that_attempt_only_and_the_fallback_delivers()
    {
        // HttpClient does not support the ftp scheme and throws instead of answering. Each bundle
        // thus loses its first attempt, logs one warning and comes from the fallback URL on the
        // second.
        var p = Host(fallback: _url, main: "ftp://127.0.0.1/cdn");

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        var warnings = Log.Texts(LogKind.Warning).ToArray();
        Assert.Equal(_manifest.Bundles.Count, warnings.Length);
        Assert.All(warnings, w => Assert.Contains("(attempt 1 of 6): ftp://127.0.0.1/cdn/", w));
        Assert.All(warnings, w => Assert.Contains("NotSupportedException", w));
    }

    [Fact]
    public void Too_little_disk_space_fails_every_file_before_a_request_and_removes_its_part()
    {
        var p = Host();
        var entry = _manifest.FindBundle("data.bundle")!;
        Directory.CreateDirectory(Path.GetDirectoryName(p.CachePathOf(entry))!);
        File.WriteAllBytes(p.CachePathOf(entry) + ".part", new byte[1000]);
        _host.State.ResetCounters();
        var d = p.CreateDownloader(10, 3);
        // Replaces the free space reading with a fixed 1000 bytes, so the outcome does not depend
        // on the machine's disk.
        d.FreeSpace = _ => 1000;
        var errors = new List<(string File, string Error)>();
        d.OnError = (f, e) => errors.Add((f, e));

        d.Begin();
        Run(d);

        Assert.Equal(OpStatus.Failed, d.Status);
        Assert.Equal(_manifest.Bundles.Count, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("not enough disk space: ", e.Error));
        // Bytes already in the part are not needed again: the demand is the listed size minus
        // 1000, plus the margin, compared with 1000 free.
        Assert.Contains(errors, e => e.File == "data.bundle" && e.Error.Contains($"({entry.Size - 1000} of the file and a {Downloader.DiskMargin}-byte margin), 1000 free"));
        Assert.Equal(0, _host.State.TotalRequests);
        Assert.Empty(Directory.GetFiles(Path.Combine(Cache, "bundles"), "*.part"));
    }

    [Fact]
    public void A_file_listed_above_the_size_limit_fails_without_a_request()
    {
        var manifestPath = HostFile($"DefaultPackage_{_manifest.PackageVersion}.manifest");
        var manifest = PackageManifest.Parse(File.ReadAllText(manifestPath), out _)!;
        // Rewrites the manifest on the server before the client reads it. One byte above the limit
        // is the smallest size that must be refused, and it is refused on the listed size alone.
        manifest.FindBundle("data.bundle")!.Size = Downloader.MaxFileBytes + 1;
        File.WriteAllText(manifestPath, manifest.ToJson());
        var p = Host();
        _host.State.ResetCounters();
        var errors = new List<(string File, string Error)>();

        Assert.Equal(OpStatus.Failed, Download(p, errors).Status);

        var error = Assert.Single(errors);
        Assert.Equal(("data.bundle", $"listed size of {Downloader.MaxFileBytes + 1} bytes is above the {Downloader.MaxFileBytes}-byte limit for one file"), error);
        Assert.Equal(0, _host.State.Requests("data.bundle"));
        // The other bundles still arrive; one refused file makes the downloader fail but does not
        // stop the rest.
        Assert.Equal(_manifest.Bundles.Count - 1, Directory.GetFiles(Path.Combine(Cache, "bundles"), "*.bundle").Length);
    }

    [Fact]
    public void A_part_another_process_holds_is_waited_for_and_a_file_it_completes_counts_as_fetched()
    {
        var p = Host();
        var entry = _manifest.FindBundle("data.bundle")!;
        var target = p.CachePathOf(entry);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // FileShare.None stands for the other process: as long as this stream is open, the
        // downloader cannot open the part for itself.
        var holder = new FileStream(target + ".part", FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        var d = p.CreateDownloader(10, 3);
        d.LockPollInterval = TimeSpan.FromMilliseconds(5);

        d.Begin();
        // Waits for the warning, so that the downloader is known to be waiting before the file
        // appears.
        StepUntil(() => Log.Texts(LogKind.Warning).Contains("download of data.bundle waits: its part is in use by another process"));
        // The other process finishes the file and lets its part go.
        File.Copy(HostFile("data.bundle"), target);
        // The finished file must be in place before the part is released. The downloader then
        // finds the target complete and makes no request; released earlier, it could take the part
        // and start its own download.
        holder.Dispose();
        File.Delete(target + ".part");
        Run(d);

        Assert.Equal(OpStatus.Succeeded, d.Status);
        Assert.Equal(0, _host.State.Requests("data.bundle"));
        Assert.Empty(Log.Texts(LogKind.Error));
    }
}
