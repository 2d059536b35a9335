/*
 * Runs package downloads against a live nginx and checks both the resulting cache and what the
 * server's access log recorded. A test publishes a freshly built package into a folder nginx
 * serves, opens it in host mode, then downloads it whole or stops partway and starts again.
 * Publishing must come first, because opening the package already requests the version and
 * manifest. The server is shared through the class fixture, so each package gets its own random
 * folder and log queries are limited to that folder. The first URL segment picks the server area a
 * test runs in.
 */
using System.IO.Compression;
using Engine.IO;
using Engine.Logging;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

/// <summary>The package layer against nginx from the distribution's packages: a server nobody here wrote.</summary>
public sealed class NginxPatchTests : PackageTestBase, IClassFixture<NginxFixture>
{
    /// <summary>
    /// StopMidFile has to catch this bundle after its first bytes and before its last, so a much
    /// smaller size could finish before the cancel.
    /// </summary>
    private const int BigSize = 1_500_000;
    private readonly NginxFixture _fixture;

    public NginxPatchTests(NginxFixture fixture) => _fixture = fixture;

    private NginxServer Nginx => _fixture.Server;

    /// <summary>A package version under "/{area}/{id}" of the server, with a bundle of <see cref="BigSize"/> bytes.</summary>
    private (string Folder, string Url, PackageManifest Manifest) Publish(string area)
    {
        // Eight hex digits of a new GUID keep this package's files and log entries apart from
        // those of other tests on the same server.
        var id = Guid.NewGuid().ToString("N")[..8];
        var folder = Path.Combine(Nginx.Root, area, id);
        var manifest = PackageBuilder.Build("DefaultPackage", SampleBundles(BigSize), new[] { folder });
        return (folder, $"{Nginx.BaseUrl}/{area}/{id}", manifest);
    }

    private Package Host(string url)
    {
        var p = PackageSystem.Create("DefaultPackage");
        Assert.Equal(OpStatus.Succeeded, Run(p.InitializeAsync(PlayModeParameters.Host(
            FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), BuiltIn),
            FileSystemParameters.CreateCacheFileSystem(new FixedUrls(url), new StandardBundleOpener(), Cache)))).Status);
        var version = Run(p.RequestVersionAsync());
        // Passing the operation's error as the message makes a failed server request explain
        // itself in the test output.
        Assert.True(version.Status == OpStatus.Succeeded, version.Error);
        var manifest = Run(p.UpdateManifestAsync(version.Version));
        Assert.True(manifest.Status == OpStatus.Succeeded, manifest.Error);
        return p;
    }

    private Downloader Download(Package p, int retries = 3)
    {
        var d = p.CreateDownloader(10, retries);
        d.Begin();
        return Run(d);
    }

    /// <summary>Starts a download, lets the big bundle's part take its first bytes, then stops it as a quitting player would.</summary>
    private string StopMidFile(Package p, PackageManifest manifest)
    {
        // The unfinished file sits at the bundle's final cache path with ".part" added. Callers
        // get this path back so they can check that it is gone later.
        var part = p.CachePathOf(manifest.FindBundle("data.bundle")!) + ".part";
        var d = p.CreateDownloader(10, 3);
        d.Begin();
        StepUntil(() => File.Exists(part) && new FileInfo(part).Length > 0);
        d.Cancel();
        // Proves the stop landed mid-file: an empty part would leave nothing to resume from, and a
        // complete one nothing left to fetch.
        Assert.InRange(new FileInfo(part).Length, 1, BigSize - 1);
        return part;
    }

    /// <summary>The access-log entries of files under <paramref name="url"/> whose names end with <paramref name="suffix"/>.</summary>
    private IReadOnlyList<NginxLogEntry> Served(string url, string suffix, int count)
    {
        // Log entries hold only the path, so scheme and host are dropped. The closing slash stops
        // one folder from matching another whose name merely begins the same way.
        var folder = new Uri(url).AbsolutePath + "/";
        return Nginx.WaitForEntries(e => e.Uri.StartsWith(folder, StringComparison.Ordinal) && e.Uri.EndsWith(suffix, StringComparison.Ordinal), count);
    }

    private void AssertVerified(Package p, PackageManifest manifest)
    {
        Assert.Empty(p.MissingBundles());
        Assert.Equal(BigSize, ((byte[])p.LoadSync("Assets/Res/Data/big.bytes", typeof(byte[])).Asset!).Length);
        Assert.Equal("form", p.LoadSync("Assets/Res/UI/form.json", typeof(TextAsset)).GetAsset<TextAsset>()!.Text);
        // The count is exact, so an extra file left directly in the bundles folder fails this as
        // surely as a missing one.
        Assert.Equal(manifest.Bundles.Count, Directory.GetFiles(Path.Combine(Cache, "bundles")).Length);
    }

    [NginxFact]
    public void A_fresh_patch_from_nginx_verifies()
    {
        var (_, url, manifest) = Publish("plain");
        var p = Host(url);

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        AssertVerified(p, manifest);
        var bundles = Served(url, ".bundle", 3);
        // Identity in the request and no coding in the answer mean the bytes sent are the bundle's
        // own bytes, which its size and CRC describe.
        Assert.All(bundles, e => Assert.Equal((200, "identity", ""), (e.Status, e.AcceptEncoding, e.ContentEncoding)));
        Assert.Empty(Log.Texts(LogKind.Warning));
    }

    [NginxFact]
    public void A_part_stopped_mid_file_resumes_with_range_and_if_range_and_nginx_answers_206()
    {
        var (_, url, manifest) = Publish("slow");
        var p = Host(url);
        var part = StopMidFile(p, manifest);

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        AssertVerified(p, manifest);
        var log = Served(url, "/data.bundle", 2);
        // The two requests are told apart by their Range header: the first download sends none,
        // the resumed one must.
        var started = Assert.Single(log, e => e.Range == "");
        var resumed = Assert.Single(log, e => e.Range != "");
        Assert.Equal(200, started.Status);
        // A strong ETag opens with a quote, a weak one with W/. If-Range works only with a strong
        // one, so the resume depends on this.
        Assert.StartsWith("\"", started.ETag);
        Assert.Matches("^bytes=[0-9]+-$", resumed.Range);
        Assert.Equal(started.ETag, resumed.IfRange);
        Assert.Equal(206, resumed.Status);
        // The slice [6..^1] strips "bytes=" and the final dash. With 400,000 bytes kept,
        // "bytes=400000-" gives 400000, and the 206 body must hold exactly Size minus 400,000: no
        // gap and no overlap.
        Assert.Equal(manifest.FindBundle("data.bundle")!.Size, long.Parse(resumed.Range[6..^1]) + resumed.BodyBytes);
        Assert.False(File.Exists(part));
    }

    [NginxFact]
    public void A_file_changed_on_disk_under_the_part_restarts_with_one_full_200()
    {
        var (folder, url, manifest) = Publish("slow");
        var path = Path.Combine(folder, "data.bundle");
        var good = File.ReadAllBytes(path);
        var old = good.ToArray();
        // The old version keeps its length and first 1000 bytes, so size alone cannot reveal the
        // change. The manifest was built from the good bytes, so a part mixing both versions would
        // not match it.
        Array.Reverse(old, 1000, old.Length - 1000);
        File.WriteAllBytes(path, old);
        var p = Host(url);
        StopMidFile(p, manifest);

        // Published as a deployment does: a new file moved over the old one, with a later modification time.
        var stamp = File.GetLastWriteTimeUtc(path);
        File.WriteAllBytes(path + ".new", good);
        // nginx builds its ETag from modification time in whole seconds and length. The lengths
        // are equal here, so without a clearly later time both versions could share an ETag and
        // the stale part would be continued.
        File.SetLastWriteTimeUtc(path + ".new", stamp.AddSeconds(30));
        File.Move(path + ".new", path, overwrite: true);
        // Drops whatever the stopped download logged, so the final warning check covers only the
        // second download.
        Log.Clear();

        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        AssertVerified(p, manifest);
        var log = Served(url, "/data.bundle", 2);
        var started = Assert.Single(log, e => e.Range == "");
        var after = Assert.Single(log, e => e.Range != "");
        // The client still asks for a range, but its If-Range names the old ETag. nginx finds no
        // match, ignores the range and sends the whole new file with 200, which must replace the
        // part without counting as a failed attempt.
        Assert.Equal(started.ETag, after.IfRange);
        Assert.NotEqual(started.ETag, after.ETag);
        Assert.Equal((200, (long)good.Length), (after.Status, after.BodyBytes));
        Assert.Empty(Log.Texts(LogKind.Warning));
    }

    [NginxFact]
    public void Gzip_static_always_on_the_text_files_still_patches()
    {
        var (folder, url, manifest) = Publish("gz");
        var texts = new[] { "DefaultPackage.version", $"DefaultPackage_{manifest.PackageVersion}.manifest" };
        // The .gz files must exist before Host runs, since Host is what fetches the version and
        // manifest.
        foreach (var name in texts) Gzip(Path.Combine(folder, name));
        var p = Host(url);

        // A matching version shows the text was decompressed before it was read.
        Assert.Equal(manifest.PackageVersion, p.PackageVersion);
        Assert.Equal(OpStatus.Succeeded, Download(p).Status);

        AssertVerified(p, manifest);
        foreach (var name in texts)
            Assert.Equal("gzip", Assert.Single(Served(url, "/" + name, 1)).ContentEncoding);
    }

    [NginxFact]
    public void A_bundle_nginx_answers_gzip_coded_fails_each_attempt_naming_the_coding()
    {
        var (folder, url, _) = Publish("gz");
        Gzip(Path.Combine(folder, "data.bundle"));
        var p = Host(url);
        var errors = new List<string>();
        // One retry allows two attempts. Each attempt logs a warning, but OnError reports the
        // bundle just once, after the last attempt, hence two warnings and a single error below.
        var d = p.CreateDownloader(10, 1);
        d.OnError = (_, e) => errors.Add(e);
        d.Begin();

        Assert.Equal(OpStatus.Failed, Run(d).Status);

        Assert.Contains("answered with content coding 'gzip', which a bundle request does not accept", Assert.Single(errors));
        Assert.Equal(2, Log.Texts(LogKind.Warning).Count(w => w.StartsWith("download of data.bundle failed (attempt ", StringComparison.Ordinal)));
        Assert.All(Served(url, "/data.bundle", 2), e => Assert.Equal(("identity", "gzip"), (e.AcceptEncoding, e.ContentEncoding)));
    }

    /// <summary>Writes "name.gz" beside a file, as a build step that pre-compresses files for gzip_static does.</summary>
    private static void Gzip(string path)
    {
        // Disposal runs in reverse order: input, gzip, output. The gzip stream must close before
        // the file because closing it writes the last block and trailer.
        using var output = File.Create(path + ".gz");
        using var gzip = new GZipStream(output, CompressionLevel.Optimal);
        using var input = File.OpenRead(path);
        input.CopyTo(gzip);
    }
}
