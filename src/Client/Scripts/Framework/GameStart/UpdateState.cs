using System.Collections;

namespace Client.Framework;

/// <summary>
/// The second client launch state: starts crash reporting and gates on the app version. A client whose app version
/// is not lower than the server's (or with the check off) goes on at once; a lower one is shown its channel's update
/// text in a message box whose confirm starts the channel's update and shows the box again on the next frame, so
/// the launch never goes on in that run. Main thread.
/// </summary>
[GameState]
public sealed class UpdateState : BaseState
{
    public const string DefaultUpdateText = "当前APP版本（{0}）过低，请下载最新安装包{1}";

    public override void OnStateEnter()
    {
        GameStartUISystem.GetInstance().UpdateResourceLoadingSchedule((int)LoadingStage.UpdateVersion, 0, 0, 0, 0);
        GameMain.GetInstance().StartCrash();
        CheckUpdate();
    }

    public void CheckUpdate()
    {
        var config = GameConfig.GetInstance();
        if (!config.appUpdateCheck || config.clientApkVersion >= config.serverApkVersion)
        {
            ToNextState();
            return;
        }

        var text = ChannelManager.GetInstance().GetAppUpdateMessage(config.channel, config.clientApkVersion, config.serverApkVersion);
        if (string.IsNullOrEmpty(text)) text = string.Format(DefaultUpdateText, config.clientApkVersion, config.serverApkVersion);
        GameMain.GetInstance().StartRoutine(WaitUpdate(text));
    }

    /// <summary>Waits one frame, then shows the update box; its confirm starts the channel's update and comes back.</summary>
    public IEnumerator WaitUpdate(string mes)
    {
        yield return null;
        GameStartUISystem.GetInstance().OpenMessageBox(mes, () =>
        {
            ChannelManager.GetInstance().ChannelUpdate(GameConfig.GetInstance().channel);
            GameMain.GetInstance().StartRoutine(WaitUpdate(mes));
        }, null, "确定", "取消", false);
    }

    public void ToNextState() =>
        GameStateCtrl.GetInstance().gameState?.ChangeState(GameMain.GetInstance().isH5 ? GameStateCtrl.H5LaunchState : GameStateCtrl.resState);
}
