namespace Client.Framework;

/// <summary>The platform-login answer: the game's login token, the user and estate ids and the switches.</summary>
public class CSRespLogin
{
    public CSErrCodes codes = new();
    public string token = "";
    public long uid;
    public Switches switches = new();
    public bool isCreateRole;
    public string dynamicPasswd = "";
    public long manorId;
    public string imUid = "";
    public long createdAt;
}
