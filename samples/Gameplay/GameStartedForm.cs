using Client.Framework;
using Engine.Scene;
using Engine.UI;

namespace Game;

/// <summary>
/// The in-game screen, a form of the module's bundle opened through <see cref="UIManager"/>: the title, a recycling
/// list of <see cref="RowCount"/> selectable rows, a 90-second countdown, and buttons that open an auto-closing
/// message box, the network-wait form and a full-screen settings form that hides the 3D scene while it is open.
/// </summary>
public sealed class GameStartedForm : UIComponent
{
    public const string FormPath = "Assets/AssetBundle/Lark_Dale/Res/UI/GameStartedForm.prefab";
    public const string SettingsFormPath = "Assets/AssetBundle/Lark_Dale/Res/UI/SettingsForm.prefab";
    public const string Title = "游戏已开始";
    public const int RowCount = 10000;
    public const float CountdownSeconds = 90f;

    public UIListScript? list;
    public UITimerScript? timer;
    public UIEventScript? messageBoxButton;
    public UIEventScript? netWaitButton;
    public UIEventScript? settingsButton;
    public Text? title;

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
        if (title != null) title.text = Title;
    }

    /// <summary>Fills the list, sets the buttons' callbacks and restarts the countdown; run at every opening (a close clears the callbacks).</summary>
    public void Show()
    {
        if (list != null && list.GetElementAmount() != RowCount)
        {
            list.SetElementAmount(RowCount);
            list.SelectElement(0);
        }
        if (messageBoxButton != null)
            messageBoxButton.onPointerClickCallBack = _ =>
            {
                Log.Info("GameStartedForm: message box");
                UIManager.GetInstance().OpenMessageBox("这是游戏内的消息框，5 秒后自动关闭。", true, true, true, null, null, null, "", "", 5);
            };
        if (netWaitButton != null) netWaitButton.onPointerClickCallBack = _ => UIManager.GetInstance().OpenNetWaitForm(2f, 0.3f, null);
        if (settingsButton != null) settingsButton.onPointerClickCallBack = _ => UIManager.GetInstance().OpenForm(SettingsFormPath, false, true);
        if (timer == null) return;
        timer.SetTotalTime(CountdownSeconds);
        timer.ReStartTimer();
    }
}
