namespace Client.Framework;

/// <summary>Request of the game-configuration service.</summary>
public class CSReqGameConfig
{
    public int channelID;
    public Device? device;
    public Version? version;
}
