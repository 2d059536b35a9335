using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The in-game message box on "Prefab/MessageBoxForm" (the template the launcher's box shares): content text,
/// confirm and cancel buttons in "Content/btnGroup" and the close button "Content/Close_Btn", each shown by its
/// flag, and an optional automatic close through the timer at "Content/closeTimer". A button captures its callback,
/// requests the close, then runs the callback, so a callback that opens another box keeps it open. The launcher's
/// close button "Content/background/Button_Close" is never touched here.
/// </summary>
public sealed class UIMessageBoxForm : UIComponent
{
    public const string ConfirmPath = "Content/btnGroup/Button_Confirm";
    public const string CancelPath = "Content/btnGroup/Button_Cancel";
    public const string ClosePath = "Content/Close_Btn";
    public const string InfoPath = "Content/Info_Text";
    public const string TimerPath = "Content/closeTimer";

    public Action? confrimCallback;
    public Action? cancelCallback;
    public Action? closeCallback;

    public void ShowMessageBoxForm(string strContent, bool isHaveConfirmBtn, bool isHaveCancelBtn, bool isHaveCloseBtn,
        Action? confirmCallBack, Action? cancelCallBack, Action? closeCallBack, string confirmStr, string cancelStr, int autoCloseTime)
    {
        var form = belongedFormScript;
        if (form == null || !SceneObject.IsAlive(form.SceneObject)) return;
        confrimCallback = confirmCallBack;
        cancelCallback = cancelCallBack;
        closeCallback = closeCallBack;
        var root = form.Transform;

        var confirm = root.Find(ConfirmPath)?.SceneObject;
        var cancel = root.Find(CancelPath)?.SceneObject;
        var close = root.Find(ClosePath)?.SceneObject;
        SetLabel(confirm, string.IsNullOrEmpty(confirmStr) ? "确定" : confirmStr);
        SetLabel(cancel, string.IsNullOrEmpty(cancelStr) ? "取消" : cancelStr);
        var info = root.Find(InfoPath)?.SceneObject.GetComponent<Text>();
        if (info != null) info.text = strContent;

        confirm?.SetActive(isHaveConfirmBtn);
        cancel?.SetActive(isHaveCancelBtn);
        close?.SetActive(isHaveCloseBtn);

        Bind(confirm, _ => Press(confrimCallback));
        Bind(cancel, _ => Press(cancelCallback));
        Bind(close, _ => Press(closeCallback));

        var timer = root.Find(TimerPath)?.SceneObject.GetComponent<UITimerScript>();
        if (timer == null) return;
        timer.SceneObject.SetActive(autoCloseTime != 0);
        if (autoCloseTime == 0)
        {
            // A pooled box may still count from its last showing.
            timer.EndTimer();
            return;
        }
        timer.timerUpCallBack = () => UIManager.GetInstance().CloseForm(belongedFormScript);
        timer.SetTotalTime(autoCloseTime);
        timer.RefreshTimeDisplay();
        timer.ReStartTimer();
    }

    private void Press(Action? callback)
    {
        UIManager.GetInstance().CloseForm(belongedFormScript);
        callback?.Invoke();
    }

    private void SetLabel(SceneObject? button, string label)
    {
        var text = button == null ? null : GetComponentInChildren<Text>(button);
        if (text != null) text.text = label;
    }

    private static void Bind(SceneObject? button, UIEventPointerCallBack onClick)
    {
        var events = button?.GetComponent<UIEventScript>();
        if (events != null) events.onPointerClickCallBack = onClick;
    }

    public override void Close()
    {
        confrimCallback = null;
        cancelCallback = null;
        closeCallback = null;
    }
}
