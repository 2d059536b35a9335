namespace Client.Framework;

/// <summary>The token block of the phone-login answer.</summary>
public class TokenInfo
{
    public string accessToken = "";
    public int expiry;
    public string refreshToken = "";
}
