namespace Client.Framework;

/// <summary>The headless test client's arguments, filled from the command line at start-up.</summary>
public class AutoRunGameConfig : Singleton<AutoRunGameConfig>
{
    public bool IsAutoRun = false;
    public string VersionFireUrl = "";
    public string AutoRunUserName = "";
    public string TargetDsInfo = "";
}
