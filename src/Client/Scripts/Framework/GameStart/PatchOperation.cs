using System.Collections;
using Engine.Device;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Engine.Routines;
using Engine.Scene;
using Platform;
using Platform.Packages;

namespace Client.Framework;

/// <summary>
/// Brings a resource package up to date as one package operation: initialise it in the resource mode chosen at
/// start-up, ask for its version, update its manifest, then download what is missing once the user agreed to the
/// size. It never fails: a failed step opens the launcher message box whose confirm button repeats the step. On
/// the dedicated server, where nobody can click a box, a failed step logs its error and quits with exit code 1.
/// The steps are step routines on the entry object (or the host given); the operation succeeds through
/// <see cref="Ready"/>, which takes effect once however often it is reached. Main thread only.
/// </summary>
public sealed partial class PatchOperation : CustomOperation
{
    public const int MaxParallelDownloads = 10;
    public const int RetriesPerFile = 3;
    public const int TimeoutSeconds = 60;

    /// <summary>Exit code of a dedicated server whose patch step failed.</summary>
    public const int PatchFailedExitCode = 1;

    private static readonly WaitRealSeconds StepPause = new(0.5f);

    private readonly EnumConfig.EResourceLoadMode _playMode;
    private readonly string _packageName;
    private string _packageVersion = "";
    private Downloader? _downloader;
    private readonly Component? _routineHost;
    private bool _ready;

    public PatchOperation(string packageName, EnumConfig.EResourceLoadMode playMode)
        : this(packageName, playMode, null)
    {
    }

    /// <param name="routineHost">Runs the step routines; null runs them on the entry object <see cref="GameMain"/>.</param>
    public PatchOperation(string packageName, EnumConfig.EResourceLoadMode playMode, Component? routineHost)
    {
        _packageName = packageName;
        _playMode = playMode;
        _routineHost = routineHost;
    }

    /// <summary>Folder of the loose files the editor simulation reads by address; null takes the app's data folder.</summary>
    public static string? EditorSimulationRoot { get; set; }

    public string PackageVersion => _packageVersion;

    /// <summary>The downloader of the current download, once step 4 made one.</summary>
    public Downloader? CurrentDownloader => _downloader;

    /// <summary>The content host's folder of this app and resource version, for the main and the fallback host alike.</summary>
    public static string GetVersionFileUrl()
    {
        var c = GameConfig.GetInstance();
        return c.resCdnUrl + "/" + PathDefine.GetRelativeGameAssetBundlePath() + "/" + c.clientApkVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "/" + PathDefine.GetPlatformName() + "/" + c.resCdnDirName.ToLowerInvariant() + "/" + c.resAbVersion;
    }

    protected override void Begin() => StartStep(InitPackage());

    protected override void Tick()
    {
    }

    protected override void Cancel()
    {
    }

    public IEnumerator InitPackage()
    {
        var package = PackageSystem.Find(_packageName) ?? PackageSystem.Create(_packageName);
        EngineLog.Info("资源运行模式：" + _playMode);
        var op = package.InitializeAsync(Parameters());
        yield return op;
        if (op.Status == OpStatus.Succeeded) StartStep(UpdateVersion());
        else StepFailed("资源加载器初始化失败", op.Error, () => StartStep(InitPackage()));
    }

    public IEnumerator UpdateVersion()
    {
        var package = PackageSystem.Get(_packageName)!;
        var op = package.RequestVersionAsync(true, TimeoutSeconds);
        yield return op;
        if (op.Status == OpStatus.Succeeded)
        {
            _packageVersion = op.Version;
            StartStep(UpdateManifest());
            yield break;
        }
        EngineLog.Warning(op.Error);
        StepFailed("package " + _packageName + " 版本获取失败", op.Error, () => StartStep(UpdateVersion()));
    }

    public IEnumerator UpdateManifest()
    {
        yield return StepPause;
        var package = PackageSystem.Get(_packageName)!;
        var op = package.UpdateManifestAsync(_packageVersion, TimeoutSeconds);
        yield return op;
        if (op.Status == OpStatus.Succeeded)
        {
            StartStep(CreateDownloader());
            yield break;
        }
        EngineLog.Warning(op.Error);
        StepFailed("资源清单更新失败", op.Error, () => StartStep(UpdateManifest()));
    }

    public IEnumerator CreateDownloader()
    {
        yield return StepPause;
        var package = PackageSystem.Get(_packageName)!;
        _downloader = package.CreateDownloader(MaxParallelDownloads, RetriesPerFile);
        if (_downloader.TotalCount == 0)
        {
            Ready();
            yield break;
        }
        var size = CommonHelper.ByteConversion(_downloader.TotalBytes);
        GameStartUISystem.GetInstance().OpenMessageBox(
            "发现新的资源需要更新，需要下载<color=#586bf6>（" + size + "）</color>的资源，是否需要下载？",
            () => StartStep(BeginDownload()), QuitApp, "确定", "取消", true);
        EngineLog.Info("打点Download_Extras");
        Track("Download_Extras");
    }

    public IEnumerator BeginDownload()
    {
        if (_downloader == null) yield break;
        if (_downloader.IsDone && _downloader.Status != OpStatus.Succeeded)
            _downloader = PackageSystem.Get(_packageName)!.CreateDownloader(MaxParallelDownloads, RetriesPerFile);
        var downloader = _downloader;
        downloader.OnError = (_, _) => StartStep(CreateDownloader());
        downloader.OnProgress = SendEventMessage;
        downloader.Begin();
        yield return downloader;
        if (downloader.Status == OpStatus.Succeeded)
        {
            Ready();
            yield break;
        }
        GameStartUISystem.GetInstance().OpenMessageBox("下载失败，请重新下载", () => StartStep(BeginDownload()), QuitApp, "确定", "取消", false);
    }

    /// <summary>Shows the download's counts on the progress form (stage <see cref="LoadingStage.LoadResources"/>).</summary>
    public void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes) =>
        GameStartUISystem.GetInstance().UpdateResourceLoadingSchedule((int)LoadingStage.LoadResources, totalDownloadCount, currentDownloadCount, totalDownloadBytes, currentDownloadBytes);

    /// <summary>Completes the operation; a second call (the download error race reaches it twice) does nothing.</summary>
    public void Ready()
    {
        if (_ready) return;
        _ready = true;
        Succeed();
        EngineLog.Info("Download_Extras_complete打点");
        Track("Download_Extras_complete");
    }

    public void ClearPackageCache() => Ready();

    public void Operation_Completed(PackageOperation operation) => Ready();

    private PlayModeParameters Parameters()
    {
        switch (_playMode)
        {
            case EnumConfig.EResourceLoadMode.EditorSimulateMode:
                return PlayModeParameters.EditorSimulation(FileSystemParameters.CreateEditorFileSystem(EditorSimulationRoot ?? AppPaths.Data));
            case EnumConfig.EResourceLoadMode.OfflinePlayMode:
                return PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new FileOffsetDecryption()).AddParameter("DISABLE_CATALOG_FILE", true));
            default:
                var root = GetVersionFileUrl();
                var remote = new RemoteServices(root, root);
                return PlayModeParameters.Host(
                    FileSystemParameters.CreateBuiltInFileSystem(new FileOffsetDecryption()),
                    FileSystemParameters.CreateCacheFileSystem(remote, new FileOffsetDecryption()));
        }
    }

    private void StepFailed(string boxText, string error, Action retry)
    {
        if (GameConfig.GetInstance().isDS)
        {
            EngineLog.Error($"{boxText}: {error}; the dedicated server quits");
            EngineLoop.Current?.RequestQuit(PatchFailedExitCode);
            return;
        }
        EngineLog.Error($"{boxText}: {error}");
        GameStartUISystem.GetInstance().OpenMessageBox(boxText, retry, null, "确定", "取消", false);
    }

    private void StartStep(IEnumerator step) => (_routineHost ?? GameMain.GetInstance()).StartRoutine(step);

    private static void QuitApp() => EngineLoop.Current?.RequestQuit();

    private static void Track(string eventName)
    {
        var properties = new Dictionary<string, object?>
        {
            ["DeviceModel"] = SystemInfo.DeviceModel,
            ["OSVersion"] = SystemInfo.OperatingSystem,
            ["dyfenbao"] = GameMain.HasInstance() ? GameMain.GetInstance().SDKPackageChannel : null,
        };
        PlatformServices.Analytics.Track(eventName, properties);
    }
}
