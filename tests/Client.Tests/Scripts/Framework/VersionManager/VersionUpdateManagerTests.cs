/*
 * Runs the resource updater against a local content server: version check, download, resume, MD5
 * check, unpacking and the recording of versions. Publish writes the packages and version file,
 * Check starts a version check and waits for its answer, and RunQueue drives Manager.Update until
 * the queue is empty. Between the last two a test sets isStartResUpdate, without which a waiting
 * set doesn't download. Statuses reported to the callback collect in _seen. The later tests call
 * the version comparison and the XML code directly, without the queue.
 */
using System.Diagnostics;
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using ConfigService.ContentHost;
using Engine.Logging;
using Engine.Settings;

namespace Client.Tests.Scripts.Framework.VersionManager;

public sealed class VersionUpdateManagerTests : LaunchTestBase
{
    /// <summary>
    /// An ordinary game set. Sets 0 and 1 have folders and, for set 0, comparison rules of their
    /// own. The number also begins the keys in the settings store, such as 7_DownloadLength.
    /// </summary>
    private const int Game = 7;
    private readonly string _content;
    private readonly LocalConfigService _service;
    /// <summary>
    /// Statuses in the order the callback got them. It is not cleared between checks in one test,
    /// so a test that checks twice sees both runs.
    /// </summary>
    private readonly List<GameVersionStatus> _seen = new();

    public VersionUpdateManagerTests()
    {
        _content = Path.Combine(PersistentData, "content");
        // The folder is created before the service starts, because the service is given it as its
        // content root.
        Directory.CreateDirectory(_content);
        _service = StartService(_content);
        var c = GameConfig.GetInstance();
        c.resCdnUrl = _service.BaseUrl + "/cdn";
        // Must agree with the 105 that Publish uses to build paths, otherwise the manager would
        // ask for files that were not written.
        c.clientApkVersion = 105;
        // Mixed case on purpose: the tests expect this name and the one below in lower case on
        // disk.
        c.resCdnDirName = "Lark_Dale";
        c.gameConfig = "GameConfig";
        c.resFVersion = "1";
        c.resIVersion = "1";
    }

    private static VersionUpdateManager Manager => VersionUpdateManager.GetInstance();

    /// <summary>
    /// The folders of sets and their unpacked files lie below this one, under the android folder.
    /// </summary>
    private static string CacheRoot => Engine.IO.AppPaths.PersistentData + "/assetbundle/";

    private static string Unpacked(string relative) => CacheRoot + "android/" + relative;

    /// <summary>
    /// Each entry tries one rule for names. Scenes_full/Town/Map.BYTES has to end up as
    /// scenes/town/map.bytes, with the suffix dropped and all in lower case. The second has a
    /// backslash and a GBK-encoded name, the third is a folder without data, and the last has a
    /// doubled slash and a size large enough to take several reads.
    /// </summary>
    private static readonly ZipPackageBuilder.Entry[] FullEntries =
    {
        new("Scenes_full/Town/Map.BYTES", Encoding.UTF8.GetBytes("map")),
        new("ui_full\\图标/按钮.png", Encoding.UTF8.GetBytes("gbk"), Gbk: true),
        new("models/", null),
        new("Data//Big.bin", GeneratedLength: 200_000),
    };

    /// <summary>
    /// Once its suffix is dropped, this entry has the same path as the full package's map, so the
    /// text left on disk shows which package was unpacked last.
    /// </summary>
    private static readonly ZipPackageBuilder.Entry[] IncrementalEntries =
    {
        new("scenes_incremental/town/map.bytes", Encoding.UTF8.GetBytes("map v2")),
    };

    /// <summary>Writes set <paramref name="gameId"/>'s server content: a full package, and an incremental one when its version is above 0.</summary>
    private (ZipPackageBuilder.Package Full, ZipPackageBuilder.Package? Incremental) Publish(int gameId = Game, int whole = 3, int incremental = 1,
        ZipPackageBuilder.Entry[]? full = null, string? wrongMd5 = null, int appVersion = 105)
    {
        // Paths always use 105. The appVersion argument goes only into the version file and
        // doesn't move the packages.
        var paths = ZipPackageBuilder.PathsOf(gameId, 105);
        var fullPackage = ZipPackageBuilder.WriteZip(Path.Combine(_content, paths.Full), full ?? FullEntries);
        var incrementalPackage = incremental > 0 ? ZipPackageBuilder.WriteZip(Path.Combine(_content, paths.Incremental), IncrementalEntries) : null;
        // A wrong MD5 is written only to the version file; the zip and the returned package keep
        // the true one.
        ZipPackageBuilder.WriteVersionXml(Path.Combine(_content, paths.VersionXml), appVersion, whole, incremental,
            wrongMd5 == null ? fullPackage : fullPackage with { Md5 = wrongMd5 }, incrementalPackage);
        return (fullPackage, incrementalPackage);
    }

    private void Check(int gameId = Game)
    {
        // The callback stores just the status, since the info object itself goes on changing.
        Manager.StartCheckGameVersion(gameId, info => _seen.Add(info.gameVersionStatus));
        // Waiting ends in two ways: the set moves past the comparison, or it leaves the map, as
        // happens when it is up to date or its version file can't be used.
        Pump(() => !Manager.m_gameVersionInfoMap.TryGetValue(gameId, out var i) || i.gameVersionStatus != GameVersionStatus.Compare_Version);
    }

    /// <summary>Runs the queue step every frame until the queue empties, waiting for the unpacking worker between frames.</summary>
    private void RunQueue()
    {
        // The inner wait yields while the worker unpacks, and the watch limits it to 20 seconds in
        // all, so a stuck worker can't spin here for ever. The queue also empties on a failure, so
        // callers have to check the final status themselves.
        var watch = Stopwatch.StartNew();
        Pump(() =>
        {
            while (Manager.m_currentGameResInfo is { gameVersionStatus: GameVersionStatus.Unzip } && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Yield();
            Manager.Update();
            return Manager.m_queue.Count == 0;
        });
    }

    [Fact]
    public void A_new_set_downloads_the_full_package_then_the_incremental_one_and_records_its_versions()
    {
        var (full, incremental) = Publish();
        var boxes = new List<string>();
        Manager.ConfirmBoxOpened += boxes.Add;
        Check();

        var info = Manager.m_queue.Single();
        Assert.Equal((GameVersionStatus.Wait_Download, false, GameResType.Game), (info.gameVersionStatus, info.isIncrementalUpdate, info.gameResType));
        // A set with no local version needs both packages, so the size offered to the user is
        // their sum.
        Assert.Equal(full.ZipSize + incremental!.ZipSize, info.totalZipSize);
        Assert.Equal("发现新的资源需要更新，需要下载（" + CommonHelper.ByteConversion(info.totalZipSize) + "）的资源，是否需要下载？", boxes.Single());
        // The set stays in Wait_Download however often Update runs, until the flag below is set.
        for (var i = 0; i < 5; i++) Manager.Update();
        Assert.Equal(GameVersionStatus.Wait_Download, info.gameVersionStatus);

        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Complete, info.gameVersionStatus);
        // The full package wrote "map" to this path, so "map v2" proves that the incremental one
        // came second.
        Assert.Equal("map v2", File.ReadAllText(Unpacked("scenes/town/map.bytes")));
        Assert.Equal("gbk", File.ReadAllText(Unpacked("ui/图标/按钮.png")));
        Assert.Equal(200_000, new FileInfo(Unpacked("data/big.bin")).Length);
        using (var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(_content, ZipPackageBuilder.PathsOf(Game, 105).Full)))
        using (var packed = new MemoryStream())
        {
            // The large entry's content is generated, so the expected bytes are read back from the
            // published zip.
            zip.GetEntry("Data//Big.bin")!.Open().CopyTo(packed);
            Assert.Equal(packed.ToArray(), File.ReadAllBytes(Unpacked("data/big.bin")));
        }
        Assert.False(Directory.Exists(Unpacked("scenes_full")));
        Assert.False(File.Exists(info.downloadSavePath));
        // The two keys serve only to resume a download and must be gone once the set is complete.
        Assert.False(SettingsStore.Default.HasKey("7_DownloadLength") || SettingsStore.Default.HasKey("7_BreakPointVersion"));
        var local = VersionInfo.Parse(File.ReadAllText(CacheRoot + "android/7/version.xml"), out _)!;
        Assert.Equal((105, 3, 1, full.Md5), (local.appVersion, local.wholePackageVersion, local.incrementalVersion, local.zipWholeFileMD5));

        // Only the zips are kept from the request log. Their order shows the full package first,
        // and both ranges start at 0 because nothing was resumed.
        var fetched = _service.ContentHost.RequestLog.Where(r => r.File.EndsWith(".zip")).Select(r => (r.File, r.Range)).ToArray();
        Assert.Equal(new[] { ("7_full.zip", "bytes=0-"), ("7_incremental.zip", "bytes=0-") }, fetched);
        // The texts that begin with "zhix " vary, so they are cut to that prefix. Each package
        // gives one such line, then unpacking and success; between the two a new update flow is
        // announced, and after the second the flow ends.
        Assert.Equal(new[] { "zhix ", "解压", "执行成功", "开启新的热更流程", "zhix ", "解压", "执行成功", "退出热更流程" },
            Log.Texts(LogKind.Info).Select(t => t.StartsWith("zhix ") ? "zhix " : t)
                .Where(t => t is "zhix " or "解压" or "执行成功" or "开启新的热更流程" or "退出热更流程").ToArray());
        Assert.Contains(GameVersionStatus.Downloading, _seen);
        Assert.Equal(GameVersionStatus.Complete, _seen[^1]);

        // The versions just recorded equal the server's, so this check reports Complete at once
        // and leaves nothing in the queue or the map.
        Check();
        Assert.Equal(GameVersionStatus.Complete, _seen[^1]);
        Assert.Empty(Manager.m_queue);
        Assert.Empty(Manager.m_gameVersionInfoMap);
    }

    [Fact]
    public void An_interrupted_download_resumes_from_the_partial_length()
    {
        var (full, _) = Publish(incremental: 0, full: new[] { new ZipPackageBuilder.Entry("big.bin", GeneratedLength: 400_000) });
        // The fault cuts the first download short, while the second attempt further down goes
        // through.
        _service.ContentHost.SetFault("7_full.zip", new ContentFault(ContentFaultKind.Truncated, 1));
        Check();
        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Download_Interrupted, _seen[^1]);
        var zip = new GameResVersionInfo(Game, null).downloadSavePath;
        var partial = new FileInfo(zip).Length;
        Assert.InRange(partial, 1, full.ZipSize - 1);
        // The resume state is the full length expected and the version it belongs to, written as
        // whole.incremental. Together with the partial file it allows a later run to go on.
        Assert.Equal(full.ZipSize.ToString(), SettingsStore.Default.GetString("7_DownloadLength"));
        Assert.Equal("3.0", SettingsStore.Default.GetString("7_BreakPointVersion"));

        // The interrupted set has left the queue, so resuming takes a new check and a new
        // go-ahead.
        Check();
        Manager.isStartResUpdate = true;
        Manager.Update();
        var info = Manager.m_currentGameResInfo!;
        Assert.Equal(partial, info.m_downloadStartedAt);
        // Stops at the first sign of progress, so that the percentage is read while the download
        // may still be running.
        Pump(() =>
        {
            Manager.Update();
            return info.downloadedSize > 0 || info.gameVersionStatus != GameVersionStatus.Downloading;
        });
        // Progress counts the bytes already on disk, so it starts at partial / total and not at 0.
        Assert.InRange(info.downloadedPercent, (float)partial / full.ZipSize, 1f);
        RunQueue();

        Assert.Equal(GameVersionStatus.Complete, info.gameVersionStatus);
        // The last request asks for the bytes from the partial length on, so what was already
        // there is not fetched again.
        Assert.Equal("bytes=" + partial + "-", _service.ContentHost.RequestsOf("7_full.zip")[^1].Range);
        Assert.Equal(400_000, new FileInfo(Unpacked("big.bin")).Length);
    }

    [Fact]
    public void A_resume_answered_whole_replaces_the_partial_file()
    {
        var (full, _) = Publish(incremental: 0, full: new[] { new ZipPackageBuilder.Entry("big.bin", GeneratedLength: 100_000) });
        // Built only to learn the save path; no check is run on it.
        var probe = new GameResVersionInfo(Game, null);
        Directory.CreateDirectory(Path.GetDirectoryName(probe.downloadSavePath)!);
        // A thousand zero bytes and the two keys below look like an interrupted download of the
        // same version.
        File.WriteAllBytes(probe.downloadSavePath, new byte[1000]);
        SettingsStore.Default.SetString("7_BreakPointVersion", "3.0");
        SettingsStore.Default.SetString("7_DownloadLength", full.ZipSize.ToString());
        // The server sends the whole file although it is asked to start at 1000. Appending that to
        // the old bytes would spoil the MD5, so reaching Complete shows that the partial file was
        // replaced.
        _service.ContentHost.SetFault("7_full.zip", new ContentFault(ContentFaultKind.IgnoreRange, 1));
        Check();
        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Complete, _seen[^1]);
        Assert.Equal("bytes=1000-", _service.ContentHost.RequestsOf("7_full.zip").Single().Range);
    }

    [Fact]
    public void A_partial_file_as_long_as_the_stored_total_goes_straight_to_unpacking()
    {
        var (full, _) = Publish(incremental: 0);
        var probe = new GameResVersionInfo(Game, null);
        Directory.CreateDirectory(Path.GetDirectoryName(probe.downloadSavePath)!);
        // The complete package is already in place and its length equals the stored total, so
        // nothing is left to fetch. The empty request list at the end confirms it.
        File.Copy(Path.Combine(_content, ZipPackageBuilder.PathsOf(Game, 105).Full), probe.downloadSavePath);
        SettingsStore.Default.SetString("7_BreakPointVersion", "3.0");
        SettingsStore.Default.SetString("7_DownloadLength", full.ZipSize.ToString());
        Check();
        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Complete, _seen[^1]);
        Assert.Empty(_service.ContentHost.RequestsOf("7_full.zip"));
    }

    /// <summary>
    /// The mismatch is made from either side: true spoils the bytes the server sends, false writes
    /// a wrong MD5 into the version file while the bytes are right.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wrong_md5_deletes_the_file_and_the_keys(bool badBytes)
    {
        Publish(incremental: 0, wrongMd5: badBytes ? null : new string('0', 32));
        if (badBytes) _service.ContentHost.SetFault("7_full.zip", new ContentFault(ContentFaultKind.BadHash));
        Check();
        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Download_Error, _seen[^1]);
        // File and keys go together, so a later attempt has no bad bytes to resume from.
        Assert.False(File.Exists(new GameResVersionInfo(Game, null).downloadSavePath));
        Assert.False(SettingsStore.Default.HasKey("7_DownloadLength") || SettingsStore.Default.HasKey("7_BreakPointVersion"));
        Assert.Empty(Manager.m_gameVersionInfoMap);
    }

    /// <summary>
    /// Covers a direct step up, a step up hidden behind a subfolder and an absolute path. For
    /// example, a/../../escape.txt below the android folder would land one level higher, in the
    /// cache root.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/abs.txt")]
    public void An_entry_outside_the_unpack_folder_is_refused(string name)
    {
        // An acceptable entry comes first, so the refusal has to happen in the middle of
        // unpacking.
        Publish(incremental: 0, full: new[] { new ZipPackageBuilder.Entry("ok.txt", new byte[] { 1 }), new ZipPackageBuilder.Entry(name, new byte[] { 2 }) });
        Check();
        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Unzip_Error, _seen[^1]);
        // Exactly one message names the refused entry, and the checks below look for the file in
        // each place it could have reached.
        Assert.Single(Log.Texts(LogKind.Info), t => t.Contains("UnzipError :entry "));
        Assert.False(File.Exists(CacheRoot + "escape.txt"));
        Assert.False(File.Exists(CacheRoot + "android/../escape.txt"));
        Assert.False(File.Exists("/abs.txt"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lobby_and_configuration_sets_use_their_own_paths(int gameId)
    {
        Publish(gameId, incremental: 0);
        Check(gameId);
        Manager.isStartResUpdate = true;
        RunQueue();

        Assert.Equal(GameVersionStatus.Complete, _seen[^1]);
        var folder = gameId == 0 ? "lark_dale" : "gameconfig";
        // The version file lies in the set's own folder, named after its configured name in lower
        // case.
        Assert.True(File.Exists(CacheRoot + "android/" + folder + "/version.xml"));
        // The unpacked files go to the common android folder, not into the folder of the set.
        Assert.True(File.Exists(Unpacked("scenes/town/map.bytes")));
    }

    /// <summary>
    /// The rows are well-formed XML without the needed values, text that is no XML, and a document
    /// type with an external entity. Each must give one Version_Error and one logged error, and
    /// leave no set in the map.
    /// </summary>
    [Theory]
    [InlineData("<updateConfig><version appVersion=\"1\"/></updateConfig>")]
    [InlineData("not xml")]
    [InlineData("<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><updateConfig>&e;</updateConfig>")]
    public void An_unusable_server_version_file_is_a_version_error(string xml)
    {
        var path = Path.Combine(_content, ZipPackageBuilder.PathsOf(Game, 105).VersionXml);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, xml);
        Check();

        Assert.Equal(new[] { GameVersionStatus.Version_Error }, _seen);
        Assert.Empty(Manager.m_gameVersionInfoMap);
        Assert.Single(Log.Texts(LogKind.Error), t => t.StartsWith("version.xml of set 7 is unusable: "));
    }

    [Fact]
    public void A_missing_server_file_and_a_bad_path_name_are_version_errors()
    {
        // Nothing was published, so the server has no version file for this set.
        Check();
        // Two dots as a path part must be refused before a request is made, which is why the log
        // at the end holds only the request of the first check.
        GameConfig.GetInstance().resFVersion = "..";
        Check(0);
        Assert.Equal(new[] { GameVersionStatus.Version_Error, GameVersionStatus.Version_Error }, _seen);
        Assert.Single(_service.ContentHost.RequestLog);
    }

    [Fact]
    public void An_unusable_local_file_counts_as_none()
    {
        Publish(incremental: 0);
        var local = new GameResVersionInfo(Game, null).localVersionUrl;
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        // The root element is never closed, so parsing fails. The manager then goes on as for a
        // first install and logs a warning.
        File.WriteAllText(local, "<updateConfig>");
        Check();

        Assert.Equal(GameVersionStatus.Wait_Download, _seen.Single());
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("treated as no local version"));
    }

    [Fact]
    public void A_second_check_of_a_waiting_set_calls_the_first_callers_callback()
    {
        Publish();
        Check();
        var second = 0;
        Manager.isStartResUpdate = true;
        // The set is already waiting, so the new callback is dropped and the first one hears
        // Wait_Download again, within this call. The go-ahead is also withdrawn, so the user's
        // consent is needed anew.
        Manager.StartCheckGameVersion(Game, _ => second++);
        Assert.Equal(0, second);
        Assert.Equal(new[] { GameVersionStatus.Wait_Download, GameVersionStatus.Wait_Download }, _seen);
        Assert.False(Manager.isStartResUpdate);
    }

    /// <summary>
    /// A version with fixed sizes: the full zip counts 100 and the incremental 200, so the table's
    /// download sizes are 300 for both, 200 for the incremental alone and 100 when the server has
    /// no incremental. The 10 and 20 are the other two size fields and don't enter the totals.
    /// </summary>
    private static VersionInfo V(int app = 5, int whole = 3, int inc = 1, string md5 = "a", string incMd5 = "b") =>
        new(app, whole, inc, md5, 10, 100, incMd5, 20, 200);

    /// <summary>
    /// Columns are the set, local version, server version, then the expected status, incremental
    /// flag, type and size. A null local version means nothing is installed. A local whole version
    /// above the server's counts as Complete, not as a reason to go back.
    /// </summary>
    public static TheoryData<int, VersionInfo?, VersionInfo, GameVersionStatus, bool, GameResType, long> Comparisons => new()
    {
        // game and configuration sets: package versions only
        { 7, null, V(), GameVersionStatus.Wait_Download, false, GameResType.Game, 300 },
        { 7, V(whole: 4), V(), GameVersionStatus.Complete, false, GameResType.Game, 0 },
        { 7, V(inc: 0), V(), GameVersionStatus.Wait_Download, true, GameResType.Game, 200 },
        { 1, V(), V(md5: "other"), GameVersionStatus.Complete, false, GameResType.Game, 0 },
        { 1, V(whole: 2), V(inc: 0), GameVersionStatus.Wait_Download, false, GameResType.Game, 100 },
        // lobby: app version first, then package versions and MD5s
        { 0, V(app: 5), V(app: 6, whole: 1), GameVersionStatus.Wait_Download, false, GameResType.Apk, 300 },
        { 0, V(), V(), GameVersionStatus.Complete, false, GameResType.Game, 0 },
        { 0, V(), V(md5: "new"), GameVersionStatus.Wait_Download, false, GameResType.Game, 300 },
        { 0, V(), V(inc: 2), GameVersionStatus.Wait_Download, true, GameResType.Game, 200 },
        { 0, V(inc: 2), V(inc: 1), GameVersionStatus.Complete, false, GameResType.Game, 0 },
        { 0, V(), V(incMd5: "new"), GameVersionStatus.Wait_Download, true, GameResType.Game, 200 },
        { 0, V(whole: 4), V(), GameVersionStatus.Complete, false, GameResType.Game, 0 },
        { 0, null, V(), GameVersionStatus.Wait_Download, false, GameResType.Game, 300 },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void The_comparison_follows_the_rules_of_the_set(int gameId, VersionInfo? local, VersionInfo server, GameVersionStatus status,
        bool incremental, GameResType type, long size)
    {
        // Both versions are set by hand, so the comparison runs without a server or a queue.
        var info = new GameResVersionInfo(gameId, null) { localVersion = local, serverVersion = server };
        info.BeginCompareVersion();
        Assert.Equal((status, incremental, type), (info.gameVersionStatus, info.isIncrementalUpdate, info.gameResType));
        // The size matters only when there is something to download; for Complete rows the 0 in
        // the table is not compared.
        if (status == GameVersionStatus.Wait_Download) Assert.Equal(size, info.totalZipSize);
    }

    /// <summary>
    /// Local 1 against server 3 means a new full package, so folder 7 is removed during the
    /// comparison, before any download. Folder 8 belongs to another set and has to stay.
    /// </summary>
    [Fact]
    public void A_lower_whole_version_deletes_only_the_sets_own_folder()
    {
        Directory.CreateDirectory(Unpacked("7/old"));
        Directory.CreateDirectory(Unpacked("8/keep"));
        var info = new GameResVersionInfo(Game, null) { localVersion = V(whole: 1), serverVersion = V() };
        info.BeginCompareVersion();
        Assert.False(Directory.Exists(Unpacked("7")));
        Assert.True(Directory.Exists(Unpacked("8/keep")));
    }

    [Fact]
    public void The_version_file_round_trips_with_its_elements_in_order()
    {
        // The arguments replace the whole and incremental versions, 3 and 1 in V, while the other
        // values come from the object. Parsing must therefore give 9 and 0 beside the unchanged
        // app version, MD5s and sizes.
        var xml = V().ToXml(9, 0);
        var names = System.Xml.Linq.XDocument.Parse(xml).Root!.Elements().Select(e => e.Name.LocalName);
        Assert.Equal(new[] { "version", "zipWholeFileMD5", "zipWholeFileSize", "zipWholeFileZipSize", "zipIncrementalFileMD5", "zipIncrementalFileSize", "zipIncrementalFileZipSize" }, names);
        var back = VersionInfo.Parse(xml, out var error)!;
        Assert.Null(error);
        Assert.Equal((5, 9, 0, "a", 10L, 100L, "b", 20L, 200L), (back.appVersion, back.wholePackageVersion, back.incrementalVersion, back.zipWholeFileMD5,
            back.zipWholeFileSize, back.zipWholeFileZipSize, back.zipIncrementalMD5, back.zipIncrementalFileSize, back.zipIncrementalFileZipSize));
    }
}
