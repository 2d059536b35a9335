using System.Net;
using Engine.Device;
using Engine.IO;
using Engine.Json;
using Engine.Logging;
using WebRequest = Engine.Net.WebRequest;

namespace Client.Framework;

/// <summary>
/// The process-wide configuration of the client and the dedicated server: endpoints, versions, channel, device
/// identity, resource load mode, switches and SDK ids. Filled at start-up, in order, from these defaults, the entry
/// object, <see cref="LoadLocalGameConfig"/> (built-in "GameConfig" and the channel file "GameConfig.json"), the
/// command line, the developer pickers, the version file and the server's game-configuration response; later
/// sources win. The key texts, the logic server address and the analytics endpoint are deployment settings
/// (<see cref="DeploymentSettings"/>). Main thread; no lock.
/// </summary>
public class GameConfig : Singleton<GameConfig>
{
    /// <summary>Name of the built-in configuration text resource.</summary>
    public const string LocalGameConfigName = "GameConfig";

    private const string DefaultAESKey = "tyui908ghjk765bn";

    public static int OffsetHour = 5;
    public static int TimeOffset = 0;

    public int processId = 0;
    public string StaticAESKey = DeploymentSettings.Get(DeploymentSettings.StaticAESKey, DefaultAESKey);
    public string DynmaicAESKey = DeploymentSettings.Get(DeploymentSettings.DynmaicAESKey, DefaultAESKey);
    public string versionFireUrl = "https://";
    public string processLogUrl = "https://";
    public string resCdnDirName = "Lark_Dale";
    public string resCdnUrl = "https://";
    public string rewriteCdnUrl = "";
    public string gameConfig = "GameConfig";
    public string localGameConfigFile = LocalGameConfigName;
    public string localChannelConfigFile = "GameConfig";
    public string applicationDataPath = "";
    public string vmsUrl = "https://";
    public string accountUrl = "https://";
    public string aceUrl = "https://";
    public string dovrineSdkUrl = "https://";
    public string logicIp = DeploymentSettings.Get(DeploymentSettings.LogicIp, "192.168.1.100");
    public int logicPort = 8999;
    public IPEndPoint? logicIpEndpoint;
    public string env = "sit";
    public string deviceName = "";
    public string deviceModel = "";
    public string operatingSystem = "";
    public int deviceOs = 0;
    public int devicePlatform = 0;
    public string? deviceId;
    public string scriptHotfix = "";
    public int clientApkVersion = 0;
    public int serverApkVersion = 0;
    public string packageUrl = "";
    public int channel = 1;
    public string resFVersion = "";
    public string resIVersion = "";
    public string resAbVersion = "0";
    public string imsdkAppId = "";
    public string imsdkUrl = "";
    public string imAccountId = "";
    public string officeAppId = "";
    public string officeSecret = "";
    public string officeSdkUrl = "https://";
    public string taptapAppId = "";
    public string taptapToken = "";
    public int[]? loginChannels;
    public string dirtywordUrl = "";
    public string clientIp = "";
    public bool debug = false;
    public bool openBugly = false;
    public bool openUwa = false;
    public bool appUpdateCheck = false;
    public bool developerMode = false;
    public bool isDS = false;
    public bool isAudit = false;
    public bool isH5 = false;
    public string ldMallSrv = "";
    public string ldMallWeb = "";
    public string curServerId = "";
    public bool useLocalJsonFile = false;
    public string localJsonFilePath = "";
    public string shushuAppid = "";
    public string customerService = "";
    public bool isEditor = false;
    public EnumConfig.EResourceLoadMode resLoadMode = EnumConfig.EResourceLoadMode.EditorSimulateMode;
    public bool isSmallEnd = false;
    public string CrashSightAppID = "";
    public string CrashServerAndroidUrl = "";
    public string CrashServeriOSUrl = "";
    public string CrashServerWindowsUrl = "";
    public string CrashServerMacUrl = "";
    public string thinkingDataAppId = "b7e2a91f0c5d48e6a3f19c7b2d0e85a4";
    public string thinkingDataUrl = DeploymentSettings.Get(DeploymentSettings.ThinkingDataUrl, "https://analytics.larkdale.invalid");
    public string thinkingDataHost = "";
    public int thinkingDataPort = 0;

    /// <summary>Not a dedicated server.</summary>
    public bool isClient => !isDS;

    /// <summary>Records whether the machine stores integers with the lowest-addressed byte first.</summary>
    public override void Init()
    {
        base.Init();
        isSmallEnd = BitConverter.GetBytes(1)[0] == 1;
    }

    /// <summary>
    /// Reads the built-in configuration "GameConfig" into the fields, then (on the client) the channel file of the
    /// streaming assets for <see cref="channel"/>. Blocks until the channel file is read. A built-in file that is
    /// not valid JSON throws to the caller; a missing one only logs.
    /// </summary>
    public void LoadLocalGameConfig()
    {
        isEditor = false;
        var asset = BuiltinResources.LoadText(localGameConfigFile);
        if (asset == null)
        {
            EngineLog.Error("Resources GameConfig.json Failed");
            return;
        }

        var data = JsonMapper.ToObject<GameConfigData>(asset.Text);
        clientApkVersion = data.appVersion;
        versionFireUrl = data.versionFileUrl;
        processLogUrl = data.processLogUrl;
        debug = data.debug;
        developerMode = data.developerMode;
        resLoadMode = (EnumConfig.EResourceLoadMode)data.playMode;
        appUpdateCheck = data.appUpdateCheck;
        openBugly = data.openBuly;
        rewriteCdnUrl = data.rewriteCdnUrl;
        openUwa = data.uwa;
        shushuAppid = data.shushuAppid;
        Log.Error(string.Format("当前UWA配置： {0}", openUwa));

        if (isDS) return;

        var path = Path.Combine(Path.GetFullPath(AppPaths.StreamingAssets), localChannelConfigFile + ".json");
        var request = WebRequest.Get(path).AllowLocalFile().Send();
        while (!request.IsDone) Thread.Yield();
        if (request.IsSuccess)
        {
            channel = JsonMapper.ToObject<PackingData>(request.Text).channel;
        }
        else
        {
            EngineLog.Error("load " + path + " fail:" + request.Error);
        }
    }

    /// <summary>The cached OS code, or the one of the running platform (stored with its platform code).</summary>
    public int GetDeviceOs()
    {
        if (deviceOs != 0) return deviceOs;
        var (os, platform) = PlatformInfo.Current switch
        {
            RuntimePlatform.Android => (2, 1),
            RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsServer => (1, 3),
            RuntimePlatform.IPhone => (3, 1),
            RuntimePlatform.MacEditor or RuntimePlatform.MacPlayer => (5, 3),
            RuntimePlatform.LinuxEditor or RuntimePlatform.LinuxPlayer => (6, 3),
            _ => (0, 0),
        };
        if (os == 0) return 0;
        deviceOs = os;
        devicePlatform = platform;
        return deviceOs;
    }

    /// <summary>The cached platform code, else the one <see cref="GetDeviceOs"/> finds (0 on an unlisted platform).</summary>
    public int GetDevicePlatform()
    {
        if (devicePlatform != 0) return devicePlatform;
        GetDeviceOs();
        return devicePlatform;
    }

    public string? GetDeviceId() => deviceId;

    /// <summary>A new end point of <see cref="logicIp"/> and <see cref="logicPort"/>, kept in <see cref="logicIpEndpoint"/>; a malformed address throws.</summary>
    public IPEndPoint GetLogicIpEndPoint()
    {
        var address = IPAddress.Parse(logicIp);
        logicIpEndpoint = new IPEndPoint(address, logicPort);
        return logicIpEndpoint;
    }

    /// <summary>The version file's URL: <see cref="versionFireUrl"/> + "/" + app version + "/version.json".</summary>
    public string GetVersionFireFile() => versionFireUrl + "/" + clientApkVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/version.json";

    /// <summary>App version "." resource version.</summary>
    public string GetFullVersion() => clientApkVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + resAbVersion;

    public string GetScriptHotfix() => scriptHotfix;

    /// <summary>The exception log's text when <paramref name="sendToServer"/> (else ""); the log is emptied either way.</summary>
    public string ResetLogData(bool sendToServer)
    {
        var manager = LogManager.GetInstance();
        var text = sendToServer ? manager.ReadLogData() : "";
        manager.ResetLogData();
        return text;
    }
}
