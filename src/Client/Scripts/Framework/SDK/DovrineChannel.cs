namespace Client.Framework;

/// <summary>The maker's own platform: behaves as the local channel.</summary>
public sealed class DovrineChannel : IChannelSDK
{
    public void InitChannelSDK()
    {
    }

    public void CheckUpdate() => LocalChannel.OpenPackagePage();

    public string AppUpdateMessage(int preVersion, int desVersion) => string.Format(LocalChannel.UpdateText, preVersion);

    public void Loginout()
    {
    }

    public void ExitGame()
    {
    }
}
