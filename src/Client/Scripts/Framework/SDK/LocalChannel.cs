using Platform;

namespace Client.Framework;

/// <summary>The app's own download page: the update opens the package URL in the system browser.</summary>
public sealed class LocalChannel : IChannelSDK
{
    public const string UpdateText = "当前游戏的版本<color=#586bf6>（{0}）</color>过低，点击确定前往下载最新版本";

    public void InitChannelSDK()
    {
    }

    public void CheckUpdate() => OpenPackagePage();

    public string AppUpdateMessage(int preVersion, int desVersion) => string.Format(UpdateText, preVersion);

    public void Loginout()
    {
    }

    public void ExitGame()
    {
    }

    /// <summary>Opens the configured package URL when it is not empty (the browser accepts only http and https).</summary>
    internal static void OpenPackagePage()
    {
        var url = GameConfig.instance.packageUrl;
        if (!string.IsNullOrEmpty(url)) PlatformServices.Browser.OpenUrl(url);
    }
}
