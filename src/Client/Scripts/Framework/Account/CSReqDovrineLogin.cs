namespace Client.Framework;

/// <summary>The platform-login request; <c>version</c> and <c>serverId</c> always go out empty.</summary>
public class CSReqDovrineLogin
{
    public Device device = new();
    public string version = "";
    public string accessToken = "";
    public string distinctId = "";
    public int channel;
    public string serverId = "";
}
