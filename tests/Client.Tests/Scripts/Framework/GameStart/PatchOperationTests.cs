/*
 * Drives PatchOperation through its steps: initialising the package, fetching version and
 * manifest, asking about the download size, downloading and reporting completion. The constructor
 * starts a local content host and points GameConfig at it; each test then places package files,
 * calls Start and steps frames with Until while real transfers run. Results are read from the
 * message box, the analytics events, the log and the host's request counts. Files and faults are
 * set up before the step that meets them, since a failed step waits in its box until it is
 * confirmed.
 */
using System.Diagnostics;
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using ConfigService.ContentHost;
using Engine.IO;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Platform.Packages;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class PatchOperationTests : LaunchTestBase
{
    /// <summary>
    /// Scene path of the cancel button, used both to click it and to check that failure boxes do
    /// not show it.
    /// </summary>
    private const string CancelButton = "MessageBoxForm/Content/btnGroup/Button_Cancel";
    private readonly LocalConfigService _host;
    private readonly string _hostRoot;
    private readonly Component _routines;

    public PatchOperationTests()
    {
        _hostRoot = Path.Combine(PersistentData, "cdn");
        _host = LocalConfigService.Start(clock: () => Clock.Now, contentRoot: _hostRoot);
        var c = GameConfig.GetInstance();
        // These four values make up the remote root and must agree with HostFolder. "Lark_Dale" is
        // lower-cased on the way, which is why the folder is named "lark_dale".
        c.resCdnUrl = _host.BaseUrl + "/cdn";
        c.clientApkVersion = 105;
        c.resCdnDirName = "Lark_Dale";
        c.resAbVersion = "3";
        _routines = new SceneObject("BootObj").AddComponent<RoutineHost>(); // the launcher forms live under "BootObj"
        GameStartUISystem.GetInstance();
    }

    /// <summary>
    /// Adds nothing to Component; it only gives PatchOperation a live component to run its routines
    /// on.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }

    public override void Dispose()
    {
        _host.Dispose();
        HotUpdateAssemblyManager.PublicKeyOverride = null;
        base.Dispose();
    }

    private string BuiltIn => Path.Combine(AppPaths.StreamingAssets, "BuiltinFiles", "DefaultPackage");

    private string HostFolder => Path.Combine(_hostRoot, "GameAssetBundle", "105", "Android", "lark_dale", "3");

    /// <summary>
    /// Hands the operation to PackageSystem under the same package name and returns while it is
    /// still running, so callers have to step frames to see any progress.
    /// </summary>
    private PatchOperation Start(EnumConfig.EResourceLoadMode mode)
    {
        var op = new PatchOperation("DefaultPackage", mode, _routines);
        PackageSystem.Start("DefaultPackage", op);
        return op;
    }

    /// <summary>Steps frames (clock 1/60 s each) until the condition holds; transfers run on the wire in real time.</summary>
    private void Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "condition not met in time");
            Loop.Step(1f / 60f);
            Thread.Yield();
        }
    }

    private void Click(string path)
    {
        // A missing button fails here with its path. The extra frame lets the effects of the click
        // settle before the caller asserts.
        Assert.True(EventSystem.current!.ClickPath(path), "no button at " + path);
        Loop.Step(1f / 60f);
    }

    private static void CopyInto(string file, string folder)
    {
        Directory.CreateDirectory(folder);
        // Overwriting is needed because the missing-manifest case copies some files twice: once
        // before the start and again when the folder is completed.
        File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
    }

    private int Tracked(string name) => Probe.Analytics.Named(name).Count();

    [Fact]
    public void The_remote_root_and_file_urls_follow_the_configuration()
    {
        var c = GameConfig.GetInstance();
        (c.resCdnUrl, c.clientApkVersion, c.resCdnDirName, c.resAbVersion) = ("R", 12, "Dev", "105");

        var root = PatchOperation.GetVersionFileUrl();
        var remote = new PatchOperation.RemoteServices(root, root);

        Assert.Equal("R/GameAssetBundle/12/Android/dev/105", root);
        Assert.Equal("R/GameAssetBundle/12/Android/dev/105/a.bundle", remote.MainUrl("a.bundle"));
        Assert.Equal(remote.MainUrl("a.bundle"), remote.FallbackUrl("a.bundle"));
        Assert.Equal(209, new PatchOperation.FileOffsetDecryption().FileOffset);
        Assert.Throws<NotImplementedException>(() => new PatchOperation.FileOffsetDecryption().ReadRaw(new BundleFile("a", "a", 0, 0)));
    }

    [Fact]
    public void Built_in_files_only_need_no_prompt_and_still_report_completion()
    {
        SamplePackage.Build(new[] { BuiltIn });
        var op = Start(EnumConfig.EResourceLoadMode.OfflinePlayMode);

        Until(() => op.IsDone);

        Assert.Equal(OpStatus.Succeeded, op.Status);
        Assert.Null(Probe.MessageBox);
        Assert.Equal(0, Tracked("Download_Extras"));
        Assert.Equal(1, Tracked("Download_Extras_complete"));
        Assert.Contains(Log.Entries, e => e.Text == "Download_Extras_complete打点");
        Assert.Equal(0, _host.ContentHost.TotalRequests);
    }

    [Fact]
    public void Missing_files_are_downloaded_after_the_size_prompt_is_confirmed()
    {
        var manifest = SamplePackage.Build(new[] { HostFolder });
        var op = Start(EnumConfig.EResourceLoadMode.HostPlayMode);

        Until(() => Probe.MessageBox != null);
        // Nothing is cached yet, so the prompt has to name the sum of all bundle sizes, in the
        // format ByteConversion gives.
        var size = CommonHelper.ByteConversion(manifest.Bundles.Sum(b => b.Size));
        Assert.Equal("发现新的资源需要更新，需要下载<color=#586bf6>（" + size + "）</color>的资源，是否需要下载？", Probe.MessageBox);
        Assert.Equal(1, Tracked("Download_Extras"));
        Assert.False(op.IsDone);

        Probe.ConfirmMessageBox();
        Until(() => op.IsDone);

        Assert.Equal(OpStatus.Succeeded, op.Status);
        Assert.Empty(PackageSystem.Find("DefaultPackage")!.MissingBundles());
        Assert.Equal(1, Tracked("Download_Extras_complete"));
        // Adds up the requests for the five named bundles. With no bundle missing afterwards, a
        // repeated download would push the sum above the manifest's count.
        Assert.Equal(manifest.Bundles.Count, new[] { "config.bundle", "figure.bundle", "hotupdateassembly.bundle", "shader_shader_pbr_standard.bundle", "ui.bundle" }.Sum(_host.ContentHost.Requests));
    }

    [Fact]
    public void Cancelling_the_size_prompt_quits_the_app()
    {
        SamplePackage.Build(new[] { HostFolder });
        Start(EnumConfig.EResourceLoadMode.HostPlayMode);
        Until(() => Probe.MessageBox != null);

        Click(CancelButton);

        Assert.True(Loop.QuitRequested);
    }

    /// <summary>
    /// Says what is absent when the operation starts; the test adds the full package later so that
    /// the repeated step can succeed.
    /// </summary>
    public enum Broken
    {
        NoBuiltInFiles,
        NoVersionOnHost,
        NoManifestOnHost,
    }

    [Theory]
    [InlineData(Broken.NoBuiltInFiles, EnumConfig.EResourceLoadMode.OfflinePlayMode, "资源加载器初始化失败")]
    [InlineData(Broken.NoVersionOnHost, EnumConfig.EResourceLoadMode.HostPlayMode, "package DefaultPackage 版本获取失败")]
    [InlineData(Broken.NoManifestOnHost, EnumConfig.EResourceLoadMode.HostPlayMode, "资源清单更新失败")]
    public void A_failed_step_waits_in_its_box_and_confirm_repeats_it(Broken broken, EnumConfig.EResourceLoadMode mode, string text)
    {
        var fixedFolder = mode == EnumConfig.EResourceLoadMode.OfflinePlayMode ? BuiltIn : HostFolder;
        // Building to the side lets the test start with an incomplete folder and later complete it
        // with files of the same build.
        var staged = Path.Combine(PersistentData, "staged");
        SamplePackage.Build(new[] { staged });
        // Copying all but the .manifest files lets the version request succeed, so the manifest
        // step is the one that fails. The other two cases copy nothing and fail earlier.
        if (broken == Broken.NoManifestOnHost)
            foreach (var f in Directory.GetFiles(staged).Where(f => !f.EndsWith(".manifest", StringComparison.Ordinal)))
                CopyInto(f, HostFolder);
        var op = Start(mode);

        Until(() => Probe.MessageBox != null);
        Assert.Equal(text, Probe.MessageBox);
        // Yields null when the button is absent or inactive, and both pass; only a visible cancel
        // button produces the text that fails the assertion.
        Assert.Null(UIQuery.FindByPath(Loop, CancelButton) is { ActiveInHierarchy: true } ? "cancel shown" : null);
        if (broken != Broken.NoBuiltInFiles) Assert.NotEmpty(Log.Texts(LogKind.Warning));
        // Exactly one error line may start with the box text, and it must go on after the ": ", so
        // the log gives a reason the box leaves out.
        Assert.Single(Log.Texts(LogKind.Error), l => l.StartsWith(text + ": ") && l.Length > text.Length + 2);

        // The files arrive while the box is still open, so the step repeated by the confirm finds
        // them.
        foreach (var f in Directory.GetFiles(staged)) CopyInto(f, fixedFolder);
        Probe.ConfirmMessageBox();
        // Offline mode runs to its end, while host mode has nothing cached and stops at the size
        // prompt. Either one proves that the failed step was passed.
        Until(() => op.IsDone || Probe.MessageBox?.StartsWith("发现新的资源") == true);
        Assert.NotEqual(text, Probe.MessageBox);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_is_explained_in_the_log()
    {
        // A plain file holding that name keeps a directory from being created there, which makes
        // initialisation fail before any version is fetched.
        File.WriteAllText(Path.Combine(PersistentData, "assetbundle"), "a file where the cache folder goes");
        Start(EnumConfig.EResourceLoadMode.HostPlayMode);

        Until(() => Probe.MessageBox != null);

        Assert.Equal("资源加载器初始化失败", Probe.MessageBox);
        var line = Assert.Single(Log.Texts(LogKind.Error), l => l.StartsWith("资源加载器初始化失败: "));
        Assert.Contains("cache folder cannot be made: " + Path.Combine(PersistentData, "assetbundle"), line);
        Assert.EndsWith(")", line);
    }

    [Fact]
    public void A_download_that_fails_shows_its_box_and_then_a_new_size_prompt()
    {
        SamplePackage.Build(new[] { HostFolder });
        _host.ContentHost.SetFault("config.bundle", new ContentFault(ContentFaultKind.NotFound));
        Start(EnumConfig.EResourceLoadMode.HostPlayMode);
        Until(() => Probe.MessageBox != null);
        // Two boxes may open within one frame, so every opened text is recorded, not only what a frame shows.
        var seen = new List<string>();
        // Subscribed once the first size prompt is open, so that prompt is not in the list.
        GameStartUISystem.instance.MessageBoxOpened += seen.Add;

        Probe.ConfirmMessageBox();
        // The failed file's error and the downloader's end arrive in the same frame, in either order.
        Until(() => seen.Contains("下载失败，请重新下载") && seen.Any(m => m.StartsWith("发现新的资源需要更新", StringComparison.Ordinal)));

        // Two boxes, the failure and the new prompt, follow the confirm. Download_Extras also
        // counts the first prompt, so it too reaches two, by another sum.
        Assert.Equal(2, seen.Count);
        Assert.Equal(2, Tracked("Download_Extras"));
        Assert.Equal(0, Tracked("Download_Extras_complete"));
    }

    [Fact]
    public void Ready_takes_effect_once()
    {
        // The operation is neither given to PackageSystem nor stepped. Ready and the completion
        // callback are called by hand, and three calls must still yield one completion event.
        var op = new PatchOperation("DefaultPackage", EnumConfig.EResourceLoadMode.OfflinePlayMode, _routines);
        op.Ready();
        op.Ready();
        op.Operation_Completed(op);

        Assert.Equal(OpStatus.Succeeded, op.Status);
        Assert.Equal(1, Tracked("Download_Extras_complete"));
    }

    [Fact]
    public void On_the_dedicated_server_a_failed_step_logs_and_quits_instead_of_waiting_in_a_box()
    {
        // Set before Start, so the very first step already fails under server rules. No built-in
        // package exists, which is what makes that step fail.
        GameConfig.GetInstance().isDS = true;
        Start(EnumConfig.EResourceLoadMode.OfflinePlayMode);

        Until(() => Loop.QuitRequested);

        Assert.Null(Probe.MessageBox);
        // With no one to confirm a box, the exit code and the log line carry the failure.
        Assert.Equal(PatchOperation.PatchFailedExitCode, Loop.ExitCode);
        Assert.Contains(Log.Texts(LogKind.Error), l => l.StartsWith("资源加载器初始化失败: "));
    }
}
