namespace Client.Framework;

/// <summary>
/// The configuration values the channels read: the app's download page and the TapTap client id and token.
/// <see cref="ChannelManager.Settings"/> supplies them (the game configuration, once it is loaded).
/// </summary>
public sealed class ChannelSettings
{
    public string packageUrl = "";
    public string taptapAppId = "";
    public string taptapToken = "";
}
