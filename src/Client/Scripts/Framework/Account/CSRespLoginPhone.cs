namespace Client.Framework;

/// <summary>The phone-login answer.</summary>
public class CSRespLoginPhone
{
    public CSErrCodes codes = new();
    public TokenInfo tokenInfo = new();
    public bool isNew;
    public bool isRealName;
    public bool isAdult;
}
