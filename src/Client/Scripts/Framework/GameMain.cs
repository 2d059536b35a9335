using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using Engine.Device;
using Engine.Input;
using Engine.IO;
using Engine.Logging;
using Engine.Rendering;
using Engine.Settings;
using Platform;

namespace Client.Framework;

/// <summary>
/// The entry component of both process roles, on the boot object "BootObj" with the role flags <see cref="isDS"/>
/// and <see cref="isH5"/> set in the boot template. While it is created (before any other hook) it reads the
/// command line, the local configuration and the headless client's arguments, sets the log and debug switches,
/// starts analytics with its start-up report and updates the stored first-install keys. On its first frame it sets
/// up the screen, creates the base systems and starts the launch (<see cref="GameStart"/>). Afterwards it watches
/// for the debug gesture each frame, cleans memory on the engine's low-memory notice, calls the channel's exit when
/// the app quits and destroys the base systems in a fixed order when it is destroyed. It also hosts the step
/// routines of the launch states. Main thread only.
/// </summary>
public sealed class GameMain : SceneSingleton<GameMain>
{
    public const string SDKPackageChannelKey = "SDKPackageChannel";
    public const string IsNewUserKey = "IsNewUser";
    public const string FirstInstallTimeKey = "FirstInstallTime";
    public const string LastVersionKey = "LastVersion";
    public const string LastUpdateTimeKey = "LastUpdateTime";

    private const float GesturePointSpacing = 10f;
    private const int GestureMinPoints = 10;
    private const long LowMemoryCleanSeconds = 6;

    /// <summary>This process is a dedicated server; set in the boot template.</summary>
    public bool isDS;

    /// <summary>An H5 build (web shell, portrait); set in the boot template.</summary>
    public bool isH5;

    /// <summary>Turns <see cref="GameConfig.developerMode"/> on after the built-in configuration is read (the picker opens); set by the command line.</summary>
    public bool ForceDeveloperMode;

    private readonly GameConfig _gameConfig = GameConfig.GetInstance();
    private long _lowMemoryTime;
    public List<string> Tracklist = new();
    private readonly List<Vector2> _gestureDetector = new();
    private Vector2 _gestureSum = Vector2.Zero;
    private float _gestureLength;
    private int _gestureCount;
    private int _numOfCircleToShow = 3;
    public bool isAutoRun;
    public string VersionFireUrl = "http://127.0.0.1:18080/publish/Version/dev3/";
    public string AutoRunUserName = "";
    public string TargetDsInfo = "";
    public int ClientVersion;
    private readonly Dictionary<string, string> _argsDictionary = new(StringComparer.Ordinal);
    private bool _lowMemoryHooked;

    /// <summary>The stored package channel, read when analytics start; null until then.</summary>
    public string? SDKPackageChannel { get; private set; }

    /// <summary>The URL the app was opened by, "" when it was started normally (desktop apps always are).</summary>
    public string LaunchUrl { get; set; } = "";

    /// <summary>Unix seconds for the low-memory spacing; replaceable so tests can drive it from their clock.</summary>
    internal Func<long> UnixSecondsNow { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Low-memory clean-ups done so far.</summary>
    internal int LowMemoryCleanCount { get; private set; }

    /// <summary>The parsed command line: key (without its dash) to value.</summary>
    public IReadOnlyDictionary<string, string> ArgsDictionary => _argsDictionary;

    private static SettingsStore Settings => SettingsStore.Default;

    public override void Init()
    {
        base.Init();
        GameStartUISystem.HotUpdateFinished = HotUpdateFinished;
        GameStartUISystem.SDKPackageChannel = () => SDKPackageChannel;
        ParseCommandLineArgs();
        LoadConfig();
        ResetArgs();
        GameInit();
        if (_gameConfig.isClient)
        {
            InitializeTDSDK();
            RecordPreGameData();
        }
        MarkUserAsOldIfNeeded();
        GetVisitorId();
    }

    /// <summary>
    /// Reads the engine's command line (the program path first) into <see cref="ArgsDictionary"/>: "-key value"
    /// pairs, a key followed by a key gets "", a trailing key is dropped, a value without a key is ignored, and a
    /// repeated key keeps its last value with a log line.
    /// </summary>
    public void ParseCommandLineArgs()
    {
        _argsDictionary.Clear();
        var args = CommandLine.Args;
        EngineLog.Info("start command line " + string.Join(" ", args));
        var pending = "";
        for (var i = 1; i < args.Length; i++)
        {
            var arg = args[i] ?? "";
            if (arg.StartsWith('-'))
            {
                if (pending.Length > 0) StoreArg(pending, "", arg, 1);
                pending = arg[1..];
            }
            else if (pending.Length > 0)
            {
                StoreArg(pending, arg, arg, 2);
                pending = "";
            }
        }
    }

    private void StoreArg(string key, string value, string current, int kind)
    {
        if (_argsDictionary.ContainsKey(key))
            Log.System("解析命令行 出现重复字段 " + kind + "   key：" + key + "  value：" + current);
        _argsDictionary[key] = value;
    }

    public EnumConfig.ECmdArgsFindReslut GetIntFromArgsDictionary(string key, out int value)
    {
        value = 0;
        if (!_argsDictionary.TryGetValue(key, out var text)) return EnumConfig.ECmdArgsFindReslut.NO;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return EnumConfig.ECmdArgsFindReslut.OK;
        value = 0;
        return EnumConfig.ECmdArgsFindReslut.ERR;
    }

    public bool GetStringFromArgsDictionary(string key, out string value)
    {
        if (_argsDictionary.TryGetValue(key, out var text))
        {
            value = text;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>Role flag, device identity and data path into <see cref="GameConfig"/>, then the built-in files.</summary>
    public void LoadConfig()
    {
        _gameConfig.isDS = isDS;
        _gameConfig.deviceId = SystemInfo.DeviceUniqueId;
        _gameConfig.deviceName = SystemInfo.DeviceName;
        _gameConfig.deviceModel = SystemInfo.DeviceModel;
        _gameConfig.operatingSystem = SystemInfo.OperatingSystem;
        _gameConfig.applicationDataPath = AppPaths.Data;
        _gameConfig.LoadLocalGameConfig();
        if (ForceDeveloperMode) _gameConfig.developerMode = true;
        EngineLog.Info("deviceId:" + _gameConfig.deviceId);
    }

    /// <summary>
    /// The headless test client's arguments, in the order autoRun, versionFireUrl, userName, targetDsInfo,
    /// clientVersion; the first missing or malformed one is logged and ends the step. With all read and auto-run on,
    /// the version-file URL and the client version go into <see cref="GameConfig"/>.
    /// </summary>
    public void ResetArgs()
    {
        var autoRun = AutoRunGameConfig.GetInstance();
        if (GetIntFromArgsDictionary("autoRun", out var autoRunValue) != EnumConfig.ECmdArgsFindReslut.OK)
        {
            EngineLog.Error("arg autoRun is wrong");
            return;
        }
        autoRun.IsAutoRun = autoRunValue == 1;
        isAutoRun = autoRun.IsAutoRun;

        if (!GetStringFromArgsDictionary("versionFireUrl", out var versionFireUrl))
        {
            EngineLog.Error("arg versionFireUrl is wrong");
            return;
        }
        autoRun.VersionFireUrl = versionFireUrl;
        VersionFireUrl = versionFireUrl;

        if (!GetStringFromArgsDictionary("userName", out var userName))
        {
            EngineLog.Error("arg userName is wrong");
            return;
        }
        autoRun.AutoRunUserName = userName;
        AutoRunUserName = userName;

        if (!GetStringFromArgsDictionary("targetDsInfo", out var targetDsInfo))
        {
            EngineLog.Error("arg targetDsInfo is wrong");
            return;
        }
        autoRun.TargetDsInfo = targetDsInfo;
        TargetDsInfo = targetDsInfo;
        ApplyTargetDsInfo(targetDsInfo);

        if (GetIntFromArgsDictionary("clientVersion", out var clientVersion) != EnumConfig.ECmdArgsFindReslut.OK)
        {
            EngineLog.Error("arg clientVersion is wrong");
            if (!_argsDictionary.ContainsKey("clientVersion")) return;
        }
        ClientVersion = clientVersion;

        if (!autoRun.IsAutoRun) return;
        _gameConfig.versionFireUrl = autoRun.VersionFireUrl;
        _gameConfig.clientApkVersion = ClientVersion;
        Log.System(string.Format("无头客户端启动  {0} {1}  {2}", autoRun.IsAutoRun, autoRun.VersionFireUrl, autoRun.AutoRunUserName));
    }

    private static void ApplyTargetDsInfo(string info)
    {
        var pieces = info.Split(';');
        if (pieces.Length < 4) return;
        var target = DevEnterTargetDS.GetInstance();
        target.OtherIp = pieces[0];
        target.OtherPort = pieces[1];
        target.OtherRecordId = pieces[2];
        target.OtherUId = pieces[3];
        if (pieces.Length >= 5)
            target.SceneType = int.TryParse(pieces[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sceneType) ? sceneType : 0;
    }

    /// <summary>App version for the paths; debug console, profiler and log switches.</summary>
    public void GameInit()
    {
        PathDefine.AppVersion = _gameConfig.clientApkVersion;
        if (_gameConfig.isClient)
        {
            if (_gameConfig.debug) PlatformServices.DebugConsole.Init();
            Log.Info(string.Format("CCC 当前配置 openUwa:{0} debug:{1}", _gameConfig.openUwa, _gameConfig.debug));
            if (_gameConfig.openUwa) PlatformServices.Profiler.Start();
        }
        else
        {
            QualitySettings.asyncUploadTimeSlice = -1;
        }
        if (!_gameConfig.debug) return;
        EngineLog.Enabled = true;
        Log.IsOpen = true;
    }

    /// <summary>Starts the analytics client; a failure is logged and start-up goes on.</summary>
    public void InitializeTDSDK()
    {
        try
        {
            EngineLog.Info("初始化成功");
            SDKPackageChannel = Settings.GetString(SDKPackageChannelKey, "");
            var appId = string.IsNullOrEmpty(_gameConfig.shushuAppid) ? _gameConfig.thinkingDataAppId : _gameConfig.shushuAppid;
            PlatformServices.Analytics.Init(appId, _gameConfig.thinkingDataUrl);
        }
        catch (Exception ex)
        {
            EngineLog.Error("SDK 初始化失败: " + ex.Message);
        }
    }

    /// <summary>Tracks "PreGameLaunch" with the device, install and launch properties.</summary>
    public void RecordPreGameData()
    {
        var properties = new Dictionary<string, object?>
        {
            ["DeviceModel"] = SystemInfo.DeviceModel,
            ["OSVersion"] = SystemInfo.OperatingSystem,
            ["NetworkType"] = GetNetworkType(),
            ["FirstInstallTime"] = GetFirstInstallTime(),
            ["LastUpdateTime"] = GetLastUpdateTime(),
            ["IsNewUser"] = IsNewUser(),
            ["AppLaunchTime"] = NowText(),
            ["LaunchSource"] = GetLaunchSource(),
            ["dyfenbao"] = SDKPackageChannel ?? "",
        };
        var analytics = PlatformServices.Analytics;
        analytics.EnableLog(true);
        analytics.Track("PreGameLaunch", properties);
        EngineLog.Info("数数上报成功");
    }

    /// <summary>"NoNetwork" without any network, else "WiFi": a desktop is on a local network, never on carrier data.</summary>
    public string GetNetworkType()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? "WiFi" : "NoNetwork";
        }
        catch (NetworkInformationException)
        {
            return "Unknown";
        }
    }

    /// <summary>The stored first-install time, written now when absent.</summary>
    public string GetFirstInstallTime()
    {
        if (!Settings.HasKey(FirstInstallTimeKey))
        {
            Settings.SetString(FirstInstallTimeKey, NowText());
            Settings.Save();
        }
        return Settings.GetString(FirstInstallTimeKey, "");
    }

    /// <summary>The stored time of the last app-version change; a new version text stores itself and now.</summary>
    public string GetLastUpdateTime()
    {
        var version = _gameConfig.clientApkVersion.ToString(CultureInfo.InvariantCulture);
        if (Settings.GetString(LastVersionKey, "") != version)
        {
            Settings.SetString(LastVersionKey, version);
            Settings.SetString(LastUpdateTimeKey, NowText());
            Settings.Save();
        }
        return Settings.GetString(LastUpdateTimeKey, "");
    }

    public bool IsNewUser() => Settings.GetInt(IsNewUserKey, 1) == 1;

    /// <summary>
    /// The "source" of the launch URL's query: the text after the first "source=" up to the next '&amp;'.
    /// "Unknown" without a URL, without "source=", or when the URL does not parse.
    /// </summary>
    public string GetLaunchSource()
    {
        if (string.IsNullOrEmpty(LaunchUrl)) return "Unknown";
        if (!Uri.TryCreate(LaunchUrl, UriKind.Absolute, out var uri)) return "Unknown";
        var query = uri.Query;
        var index = query.IndexOf("source=", StringComparison.Ordinal);
        if (index < 0) return "Unknown";
        var start = index + 7;
        var end = query.IndexOf('&', start);
        return end < 0 ? query[start..] : query[start..end];
    }

    /// <summary>Writes the new-user flag back as read (1 when absent) and saves.</summary>
    public void MarkUserAsOldIfNeeded()
    {
        Settings.SetInt(IsNewUserKey, IsNewUser() ? 1 : 0);
        Settings.Save();
    }

    public void GetVisitorId() => EngineLog.Info("获取到的访客 ID: " + PlatformServices.Analytics.GetDistinctId());

    protected override void OnFirstFrame()
    {
        _gameConfig.isH5 = isH5;
        if (_gameConfig.isClient) ScreenStart();
        InitBaseSys();
        ToNext();
    }

    /// <summary>Landscape (portrait for H5), never sleeping, with the launcher UI camera on the main camera's stack.</summary>
    public void ScreenStart()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        var uiCamera = NativeUIManager.GetInstance().GetCamera();
        var rig = CameraControl.instance;
        if (uiCamera != null && IsAlive(rig)) rig!.AddCameraStack(uiCamera);
        SwitchPortrait(!isH5);
    }

    public void SwitchPortrait(bool isLandscape) =>
        Screen.Orientation = isLandscape ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>The base systems in start-up order; the client-only ones are skipped on a dedicated server.</summary>
    public void InitBaseSys()
    {
        if (_gameConfig.isClient)
        {
            AudioManager.GetInstance();
            TextManager.CreateInstance();
            GameGradingManager.GetInstance();
        }
        GameStateCtrl.GetInstance().Initialize();
        ResourceManager.GetInstance();
        HotUpdateAssemblyManager.GetInstance();
    }

    /// <summary>The developer picker in the editor and developer mode, else the launch at once.</summary>
    public void ToNext()
    {
        if (_gameConfig.isClient && (_gameConfig.isEditor || _gameConfig.developerMode))
            GameStartUISystem.GetInstance().OpenLoginSelectForm();
        else
            GameStart();
    }

    /// <summary>Starts the launch chain: "ResState" on a dedicated server, the progress form and "LaunchState" on a client.</summary>
    public void GameStart()
    {
        if (_gameConfig.isDS)
        {
            _gameConfig.resLoadMode = _gameConfig.isEditor ? EnumConfig.EResourceLoadMode.EditorSimulateMode : EnumConfig.EResourceLoadMode.OfflinePlayMode;
            GameStateCtrl.GetInstance().GotoState(GameStateCtrl.resState);
            return;
        }

        if (AutoRunGameConfig.GetInstance().IsAutoRun && !_gameConfig.isEditor)
            _gameConfig.resLoadMode = EnumConfig.EResourceLoadMode.OfflinePlayMode;
        var ui = GameStartUISystem.GetInstance();
        ui.CloseLoginSelectForm();
        ui.OpenResourceLoadingForm(isH5);
        GameStateCtrl.GetInstance().GotoState(GameStateCtrl.launchState);
        if (!_lowMemoryHooked)
        {
            _lowMemoryHooked = true;
            Loop.LowMemory += OnLowMemory;
        }
    }

    /// <summary>
    /// Enables or disables the main camera and every camera of its overlay stack (for the gameplay code). The main
    /// camera is the camera rig's, so a disabled one is found again; without a rig, the enabled main camera.
    /// </summary>
    public void SwitchCamenable(bool isenable)
    {
        var rig = CameraControl.instance;
        var main = IsAlive(rig) && rig!.MainCamera != null ? rig.MainCamera : Camera.main;
        if (main == null) return;
        main.enabled = isenable;
        foreach (var cam in main.Stack)
            if (IsAlive(cam)) cam.enabled = isenable;
    }

    /// <summary>Closes the launcher forms once the gameplay code reports its resources ready (client only).</summary>
    public void HotUpdateFinished()
    {
        if (_gameConfig.isClient) GameStartUISystem.GetInstance().CloseAll();
    }

    /// <summary>Starts crash reporting with the upload URL and app id of the game configuration.</summary>
    public void StartCrash()
    {
        PlatformServices.CrashReporting.SetUploadUrl(_gameConfig.CrashServerAndroidUrl);
        PlatformServices.CrashReporting.Init(_gameConfig.CrashSightAppID);
    }

    protected override void OnUpdate()
    {
        if (!_gameConfig.isClient || !_gameConfig.debug) return;
        if (IsGestureDone()) PlatformServices.DebugConsole.ShowPanel();
        if (Loop.Input.GetKeyDown(KeyCode.F9)) Loop.RaiseLowMemory();
    }

    /// <summary>
    /// One step of the debug-gesture recogniser over the mouse stroke: true once at least three closed circles were
    /// drawn in a row (and for every circle after that). Releasing the button resets the count.
    /// </summary>
    public bool IsGestureDone()
    {
        var input = Loop.Input;
        if (input.GetMouseButtonUp(0))
        {
            _gestureDetector.Clear();
            _gestureCount = 0;
        }
        else if (input.GetMouseButton(0))
        {
            var point = input.MousePosition;
            if (_gestureDetector.Count == 0 || Vector2.Distance(point, _gestureDetector[^1]) > GesturePointSpacing)
                _gestureDetector.Add(point);
        }

        if (_gestureDetector.Count < GestureMinPoints) return false;

        _gestureSum = Vector2.Zero;
        _gestureLength = 0f;
        var previous = Vector2.Zero;
        for (var i = 0; i < _gestureDetector.Count - 2; i++)
        {
            var segment = _gestureDetector[i + 1] - _gestureDetector[i];
            _gestureSum += segment;
            _gestureLength += segment.Length();
            if (Vector2.Dot(segment, previous) < 0f)
            {
                _gestureDetector.Clear();
                _gestureCount = 0;
                return false;
            }
            previous = segment;
        }

        var n = Screen.Width + Screen.Height;
        if (!(_gestureLength > n / 4 && _gestureSum.Length() < n / 8)) return false;

        _gestureDetector.Clear();
        _gestureCount++;
        return _gestureCount >= _numOfCircleToShow;
    }

    /// <summary>
    /// At most once every 6 seconds: collects garbage, then the engine releases unused assets, then the resource
    /// manager unloads the package's unused ones; closer notices only log.
    /// </summary>
    public void OnLowMemory()
    {
        EngineLog.Warning("OnLowMemory,Time is->" + NowText());
        var now = UnixSecondsNow();
        if (now - _lowMemoryTime < LowMemoryCleanSeconds) return;
        _lowMemoryTime = now;
        LowMemoryCleanCount++;
        GC.Collect();
        UnusedAssets.Unload();
        if (ResourceManager.HasInstance()) ResourceManager.GetInstance().UnloadUnusedAsset();
    }

    protected override void OnAppQuit()
    {
        CameraBrain.RemoveAllCameraUpdatedListeners();
        ChannelManager.GetInstance().ExitGame(_gameConfig.channel);
    }

    protected override void OnComponentDestroy()
    {
        base.OnComponentDestroy();
        if (_lowMemoryHooked) Loop.LowMemory -= OnLowMemory;
        _lowMemoryHooked = false;
        if (GameStartUISystem.HotUpdateFinished == (Action)HotUpdateFinished) GameStartUISystem.HotUpdateFinished = null;
        DestroyBaseSys();
    }

    /// <summary>Destroys the base systems in shut-down order.</summary>
    public void DestroyBaseSys()
    {
        ResourceManager.DestroyInstance();
        TextManager.DestroyInstance();
        AudioManager.DestroyInstance();
        GameGradingManager.DestroyInstance();
        HotUpdateAssemblyManager.DestroyInstance();
    }

    private static string NowText() => DateTime.Now.ToString(CultureInfo.CurrentCulture);
}
