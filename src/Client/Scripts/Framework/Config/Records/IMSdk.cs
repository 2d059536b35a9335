namespace Client.Framework;

/// <summary>The instant-messaging SDK id.</summary>
public class IMSdk
{
    public int appid;
}
