using Engine.Loop;
using Platform;

namespace Client.Framework;

/// <summary>The TapTap store: its update SDK is initialised with the client id and token and runs the update flow; cancelling it quits.</summary>
public sealed class TapTapChannel : IChannelSDK
{
    public const string UpdateText = "当前游戏的版本（{0}）过低，请前往TapTap下载最新安装包";

    private readonly GameConfig gameConfig;

    public TapTapChannel(GameConfig gameConfig)
    {
        this.gameConfig = gameConfig;
    }

    public void InitChannelSDK()
    {
        if (string.IsNullOrEmpty(gameConfig.taptapAppId) || string.IsNullOrEmpty(gameConfig.taptapToken))
        {
            Log.Error("Tap：ClientID/ClientToken 获取到空，无法初始化");
            return;
        }
        PlatformServices.TapTapUpdate.Init(gameConfig.taptapAppId, gameConfig.taptapToken);
    }

    /// <summary>Starts the update flow even when the SDK could not be initialised.</summary>
    public void CheckUpdate() => PlatformServices.TapTapUpdate.StartUpdate(static () => EngineLoop.Current?.RequestQuit());

    public string AppUpdateMessage(int preVersion, int desVersion) => string.Format(UpdateText, preVersion);

    public void Loginout()
    {
    }

    public void ExitGame()
    {
    }
}
