namespace Client.Framework;

/// <summary>The in-memory account state of this process: filled by the phone login, completed by the platform login.</summary>
public class AccountInfo
{
    public string serverId = "";
    public string token = "";
    public string dynamicPasswd = "";
    public string ImUid = "";
    public long Uid;
    public long ManorId;
    public string account = "";
    public string accessToken = "";
    public string shownName = "";
    public bool isRealName;
    public bool isAdult;
    public string? phone;
}
