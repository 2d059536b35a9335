using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Json;
using Engine.Logging;
using Engine.Loop;
using Engine.Net;
using Engine.Routines;

namespace Client.Framework;

/// <summary>
/// The first client launch state: fetches the version file of the installed app version (which names the
/// configuration service, and may redirect test devices), then posts the game-configuration request and applies the
/// answer to <see cref="GameConfig"/>, then changes to "UpdateState". Each request is tried three times in all,
/// 1 s and then 2 s of real time apart; a body that is not JSON, yields no record or lacks a required block counts
/// as a failed try, and so does an answer too large to keep (16 MiB) or whose "resourceVersion" is not a plain name
/// (it becomes part of every content URL). Logged bodies are cut at <see cref="LogText.MaxChars"/> characters and the
/// store client token is masked. After the third failure a message box whose confirm quits the app is shown. Completions and
/// waits run on the main thread; the waits are step routines on <see cref="GameMain"/>.
/// </summary>
[GameState]
public sealed class LaunchState : BaseState
{
    public const int MaxTries = 3;
    public const string NetworkFailedText = "网络出问题了，请检查您的网络！";

    private const string MaskedKey = "clientToken";

    private int _versionFireFileTryCount;
    private int _versionConfigTryCount;
    private readonly GameConfig _gameConfig = GameConfig.GetInstance();

    public override void OnStateEnter() => LoadVersionFireFile();

    /// <summary>Sends one try of the version-file request.</summary>
    public void LoadVersionFireFile()
    {
        var url = _gameConfig.GetVersionFireFile();
        EngineLog.Info("fireware file load, url:" + url);
        _versionFireFileTryCount++;
        WebRequest.Get(url).Send(OnLoadVersionFireFileFinished);
    }

    public void OnLoadVersionFireFileFinished(WebRequest request)
    {
        var parsed = request.IsSuccess && ParseVersionFireFile(request.Text);
        if (parsed)
        {
            LoadVersionConfig();
            return;
        }

        if (_versionFireFileTryCount < MaxTries)
        {
            StartDelay(_versionFireFileTryCount, LoadVersionFireFile);
            return;
        }
        EngineLog.Info("fireware file load failed, url:" + request.Url);
        EngineLog.Info("config file load failed, req state:" + RequestState(request, parsed));
        EngineLog.Info("config file load failed, resp state:" + (request.ResponseCode == 0 ? "" : request.ResponseCode.ToString(CultureInfo.InvariantCulture)));
        OpenNetworkFailedBox();
    }

    /// <summary>
    /// Reads the version file into the configuration-service URL; a device that the test switch redirects gets
    /// the redirect URL and audit mode. False when the text is not a version file.
    /// </summary>
    public bool ParseVersionFireFile(string text)
    {
        var data = JsonRecords.FromJson(text, ConfigRecordsJson.Default.VersionFireData);
        if (data == null)
        {
            EngineLog.Error("fireware file is not a version file: " + LogText.Cut(text));
            return false;
        }
        _gameConfig.vmsUrl = data.vms_uri ?? "";
        if (data.is_test && (data.white_ip_list == null || (data.white_device_list?.Contains(_gameConfig.deviceId) ?? false)))
        {
            _gameConfig.isAudit = true;
            _gameConfig.vmsUrl = data.redirect_vms_uri ?? "";
        }
        return true;
    }

    /// <summary>Sends one try of the game-configuration request.</summary>
    public void LoadVersionConfig()
    {
        _versionConfigTryCount++;
        var request = new CSReqGameConfig
        {
            channelID = _gameConfig.channel,
            device = new Device
            {
                os = _gameConfig.GetDeviceOs(),
                plat = _gameConfig.GetDevicePlatform(),
                osName = "",
                osVersion = "",
                model = "",
                id = _gameConfig.deviceId,
                brand = "",
                networkType = "",
            },
            version = new Version
            {
                resourceVersion = _gameConfig.resAbVersion,
                appVersion = _gameConfig.clientApkVersion.ToString(CultureInfo.InvariantCulture),
            },
        };
        var json = JsonRecords.ToJson(request, ConfigRecordsJson.Default.CSReqGameConfig);
        EngineLog.Info("gameConfig.vmsUrl " + _gameConfig.vmsUrl + " vmsReq: " + json);
        new WebRequest(_gameConfig.vmsUrl, "POST")
            .SetBody(Encoding.UTF8.GetBytes(json))
            .SetRequestHeader("Content-Type", "application/json")
            .SetRequestHeader("X-Device-Id", _gameConfig.deviceId ?? "")
            .Send(OnLoadVersionConfigFinished);
    }

    public void OnLoadVersionConfigFinished(WebRequest request)
    {
        if (request.IsSuccess)
        {
            EngineLog.Info("resp.DataAsText " + MaskSecrets(request.Text));
            if (ParseVersionConfig(request.Text))
            {
                if (!string.IsNullOrEmpty(_gameConfig.dirtywordUrl)) DFAAlgorithm.BeginCheckAccess(_gameConfig.dirtywordUrl);
                CheckContionToNextState();
                return;
            }
        }

        if (_versionConfigTryCount < MaxTries)
        {
            StartDelay(_versionConfigTryCount, LoadVersionConfig);
            return;
        }
        EngineLog.Info("config file load failed, url:" + _gameConfig.vmsUrl);
        OpenNetworkFailedBox();
    }

    /// <summary>
    /// Applies a game-configuration answer to <see cref="GameConfig"/>; false, changing nothing, when it is not an
    /// answer, lacks one of its blocks or carries a non-zero result code.
    /// </summary>
    public bool ParseVersionConfig(string config)
    {
        var resp = JsonRecords.FromJson(config, ConfigRecordsJson.Default.CSRespGameConfig);
        var missing = MissingBlock(resp);
        if (missing != null)
        {
            EngineLog.Error("game configuration answer lacks " + missing);
            return false;
        }
        if (resp!.codes!.code != 0)
        {
            EngineLog.Error("game configuration answer has result code " + resp.codes.code.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (!_gameConfig.isEditor && !_gameConfig.developerMode && !Platform.Packages.PackageManifest.IsPlainFileName(resp.version!.resourceVersion))
        {
            EngineLog.Error("game configuration answer has a resourceVersion that is not a plain name: '" + LogText.Cut(resp.version.resourceVersion) + "'");
            return false;
        }

        var c = _gameConfig;
        var urls = resp.urls!;
        var sdks = resp.sdks!;
        c.env = resp.env ?? "";
        c.accountUrl = urls.login ?? "";
        c.aceUrl = urls.ace ?? "";
        c.dirtywordUrl = urls.dirtyword ?? "";
        c.dovrineSdkUrl = urls.sdkLogin ?? "";
        c.customerService = urls.customerService ?? "";
        c.ldMallWeb = urls.ldMallWeb ?? "";
        c.ldMallSrv = urls.ldMallSrv ?? "";
        c.imsdkAppId = sdks.im!.appid.ToString(CultureInfo.InvariantCulture);
        c.CrashSightAppID = sdks.crash!.appId ?? "";
        c.CrashServerAndroidUrl = sdks.crash.androidUrl ?? "";
        c.CrashServeriOSUrl = sdks.crash.iosUrl ?? "";
        c.CrashServerMacUrl = sdks.crash.macUrl ?? "";
        c.CrashServerWindowsUrl = sdks.crash.windowsUrl ?? "";
        if (resp.appDownload is { Length: > 0 }) c.packageUrl = resp.appDownload[0];
        c.resCdnUrl = string.IsNullOrEmpty(c.rewriteCdnUrl) ? urls.cdn ?? "" : c.rewriteCdnUrl;
        c.serverApkVersion = int.TryParse(resp.version!.appVersion, NumberStyles.Integer, CultureInfo.InvariantCulture, out var serverVersion) ? serverVersion : 0;
        if (!c.isEditor && !c.developerMode) c.resAbVersion = resp.version.resourceVersion ?? "";
        c.taptapAppId = sdks.taptap!.clientId ?? "";
        c.taptapToken = sdks.taptap.clientToken ?? "";
        c.debug = resp.switches!.openDebug;
        c.loginChannels = resp.switches.allowLoginType != null ? (int[])resp.switches.allowLoginType.Clone() : new[] { 0 };
        GameConfig.TimeOffset = resp.zoneOffset;
        if (c.debug) GameDebugger.GetInstance();
        return true;
    }

    /// <summary>Waits <paramref name="delayTime"/> seconds of real time, then runs <paramref name="callback"/> when there is one.</summary>
    public IEnumerator DelayMethod(float delayTime, Action? callback)
    {
        yield return new WaitRealSeconds(delayTime);
        callback?.Invoke();
    }

    public void CheckContionToNextState() => GameStateCtrl.GetInstance().gameState?.ChangeState(GameStateCtrl.updateState);

    /// <summary>
    /// The answer text for the log: parsed, every value under a "clientToken" key (however the key is escaped)
    /// replaced by "***", written back compact, then cut by <see cref="LogText.Cut"/>. Text that is not JSON is
    /// not logged, only its size, since no mask can be trusted on it.
    /// </summary>
    internal static string MaskSecrets(string body) => SecretMask.Mask(body, "***", MaskedKey);

    private static string? MissingBlock(CSRespGameConfig? resp)
    {
        if (resp == null) return "a record";
        if (resp.codes == null) return "codes";
        if (resp.urls == null) return "urls";
        if (resp.version == null) return "version";
        if (resp.switches == null) return "switches";
        if (resp.sdks == null) return "sdks";
        if (resp.sdks.im == null) return "sdks.im";
        if (resp.sdks.taptap == null) return "sdks.taptap";
        if (resp.sdks.crash == null) return "sdks.crash";
        return null;
    }

    private static string RequestState(WebRequest request, bool parsed) =>
        request.ResponseCode == 0 ? "ConnectionError"
        : !request.IsSuccess ? "ProtocolError"
        : !parsed ? "DataProcessingError"
        : "Success";

    private void StartDelay(float seconds, Action callback) => GameMain.GetInstance().StartRoutine(DelayMethod(seconds, callback));

    private static void OpenNetworkFailedBox() =>
        GameStartUISystem.GetInstance().OpenMessageBox(NetworkFailedText, QuitApp, null, "确定", "取消", false);

    private static void QuitApp() => EngineLoop.Current?.RequestQuit();
}
