namespace Client.Framework;

/// <summary>
/// Maps a channel id to its channel object (1 local, 3 TapTap, 10 Hykb, any other the maker's own platform),
/// made and initialised on first request and kept for the process, and forwards update and exit requests to it.
/// Main thread.
/// </summary>
public sealed class ChannelManager : Singleton<ChannelManager>
{
    public readonly Dictionary<int, IChannelSDK> channels = new();

    public IChannelSDK GetChannelByID(int channelId)
    {
        if (channels.TryGetValue(channelId, out var channel)) return channel;
        channel = channelId switch
        {
            1 => new LocalChannel(),
            3 => new TapTapChannel(GameConfig.instance),
            10 => new HykbChannel(),
            _ => new DovrineChannel(),
        };
        channel.InitChannelSDK();
        channels[channelId] = channel;
        return channel;
    }

    public void ChannelUpdate(int channelId) => GetChannelByID(channelId).CheckUpdate();

    public string GetAppUpdateMessage(int channelId, int preVersion, int desVersion) => GetChannelByID(channelId).AppUpdateMessage(preVersion, desVersion);

    public void ExitGame(int channelId) => GetChannelByID(channelId).ExitGame();
}
