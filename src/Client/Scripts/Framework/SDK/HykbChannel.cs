namespace Client.Framework;

/// <summary>The Hykb store: its SDK is started, logged out of and told of the quit; updates as the local channel.</summary>
public sealed class HykbChannel : IChannelSDK
{
    public void InitChannelSDK() => HykbChannelSDKManager.instance.InitSDK();

    public void CheckUpdate() => LocalChannel.OpenPackagePage();

    public string AppUpdateMessage(int preVersion, int desVersion) => string.Format(LocalChannel.UpdateText, preVersion);

    public void Loginout() => HykbChannelSDKManager.instance.LoginOut();

    public void ExitGame() => HykbChannelSDKManager.instance.ExitGame();
}
