namespace Client.Framework;

/// <summary>The built-in configuration file "GameConfig"; a key the file lacks keeps the default written here.</summary>
public class GameConfigData
{
    public int appVersion;
    public bool uwa;
    public string versionFileUrl = "";
    public string processLogUrl = "";
    public bool debug = true;
    public bool developerMode = true;
    public int playMode = 2;
    public bool appUpdateCheck;
    public bool openBuly;
    public bool debugGuide;
    public string rewriteCdnUrl = "";
    public string shushuAppid = "";
    public string shushuServerURL = "";
    public string jverificationAppId = "";
}
