using System.Net;
using Engine.Device;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// The older, second configuration holder, offered to the gameplay code: service addresses, versions, the
/// channel and the login end points. The contract number and the LAN addresses are deployment settings
/// (<see cref="DeploymentSettings"/>). Main thread.
/// </summary>
public class GlobalConfigManager : Singleton<GlobalConfigManager>
{
    public string Hall_AllName = "Assets/AssetBundle/Lark_Dale";
    public string Game_Config = "GameConfig";
    public string Contract_Number = DeploymentSettings.Get(DeploymentSettings.ContractNumber, "");
    public string Account_Login_Ip = DeploymentSettings.Get(DeploymentSettings.AccountLoginIp, "192.168.1.100");
    public int Account_Login_Port = 8999;
    public string Env = "sit";
    public string DeviceOs = "windows";
    public bool LocalLogin;
    public string Vms_Url = "http://";
    public string Login_Url = "http://";
    public string Game_Url = "http://";
    public string MsSdk_Url = "http://";
    public string Cdn_Url = "http://";
    public string Dirtyword_Url = "http://";
    public string MSSdk_AppId = "";
    public string MSSdk_Secret = "";
    public string IMSDK_AppId = "";
    public string ScriptHotfix = "";
    public string apkVersion = "";
    public EnumConfig.EGameChannel Channel = EnumConfig.EGameChannel.Official;
    public string resFVersion = "";
    public string resIVersion = "";
    public string abVersion = "";
    public string channelUpdateURL = "";
    public bool stop;
    public bool OpenDebug;
    public string[] CanLoginType = Array.Empty<string>();
    public string Tap_ClientID = "";
    public string Tap_ClientToken = "";
    public AnnouncementData? stopAnnouncementData;
    public IPEndPoint? m_accountLoginIPEndPoint;
    public List<IPEndPoint> m_userLoginGameIPEndPointList = new();

    private const int TestPort = 8013;

    public string GetDeviceUniqueIdentifier() => SystemInfo.DeviceUniqueId;

    public void SetAccountLoginIPEndPoint(string ip, int port) =>
        m_accountLoginIPEndPoint = new IPEndPoint(IPAddress.Parse(ip), port);

    public IPEndPoint GetAccountLoginIPEndPoint() => new(IPAddress.Parse(Account_Login_Ip), Account_Login_Port);

    public IPEndPoint GetTestIPEndPoint() =>
        new(IPAddress.Parse(DeploymentSettings.Get(DeploymentSettings.TestIp, "192.168.1.101")), TestPort);

    public void SetUserLoginGameIPEndPoint(string ip, int port) =>
        m_userLoginGameIPEndPointList.Add(new IPEndPoint(IPAddress.Parse(ip), port));

    /// <summary>One of the stored end points, chosen uniformly at random; null with an error line when there is none.</summary>
    public IPEndPoint? GetUserLoginGameIPEndPoint()
    {
        if (m_userLoginGameIPEndPointList.Count == 0)
        {
            EngineLog.Error("GetUserLoginGameIPEndPoint: no user login game end point is set");
            return null;
        }
        return m_userLoginGameIPEndPointList[Random.Shared.Next(m_userLoginGameIPEndPointList.Count)];
    }

    public void ClearUserLoginGameIPEndPoint() => m_userLoginGameIPEndPointList.Clear();

    public string GetScriptHotfix() => ScriptHotfix;

    /// <summary>The exception log's text when <paramref name="sendToServer"/> (else ""); the log is emptied either way.</summary>
    public string ResetLogData(bool sendToServer)
    {
        var manager = LogManager.GetInstance();
        var text = sendToServer ? manager.ReadLogData() : "";
        manager.ResetLogData();
        return text;
    }

    /// <summary>The OS name of the running platform, also stored in <see cref="DeviceOs"/>.</summary>
    public string GetDeviceOs()
    {
        DeviceOs = PlatformInfo.Current switch
        {
            RuntimePlatform.Android => "andorid",
            RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer => "windows",
            RuntimePlatform.IPhone => "ios",
            RuntimePlatform.MacEditor or RuntimePlatform.MacPlayer => "mac",
            RuntimePlatform.LinuxEditor or RuntimePlatform.LinuxPlayer => "linux",
            _ => "unknow",
        };
        return DeviceOs;
    }
}
