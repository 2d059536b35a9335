using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The launcher's one message box: "Content/Info_Text", confirm and cancel buttons in "Content/btnGroup" (each
/// with a label inside) and "Content/background/Button_Close". A button is shown only when its action was given
/// by the latest fill; the close button shows when <c>IsopenCloseBtn</c> is false. Every button closes the box.
/// </summary>
public sealed class NativeMessageBoxForm : NativeUIComponent
{
    public Action? confrimCallback;
    public Action? cancelCallback;

    public void ShowMessageBoxForm(string strContent, Action? confirmCallBack, Action? cancelCallBack, string confirmStr, string cancelStr, bool IsopenCloseBtn)
    {
        if (belongedForm == null || !SceneObject.IsAlive(belongedForm.SceneObject)) return;
        if (confirmCallBack != null) confrimCallback = confirmCallBack;
        if (cancelCallBack != null) cancelCallback = cancelCallBack;
        var root = belongedForm.Transform;

        var info = root.Find("Content/Info_Text")?.SceneObject.GetComponent<Text>();
        if (info != null) info.text = strContent;
        SetButton(root.Find("Content/btnGroup/Button_Confirm")?.SceneObject, confirmCallBack != null, confirmStr, ConfirmOnPointerClick);
        SetButton(root.Find("Content/btnGroup/Button_Cancel")?.SceneObject, cancelCallBack != null, cancelStr, CancelOnPointerClick);
        SetButton(root.Find("Content/background/Button_Close")?.SceneObject, !IsopenCloseBtn, null, CloseOnPointerClick);
    }

    public void ConfirmOnPointerClick()
    {
        confrimCallback?.Invoke();
        GameStartUISystem.instance.CloseMessageBox();
    }

    public void CancelOnPointerClick() => CloseOnPointerClick();

    public void CloseOnPointerClick()
    {
        cancelCallback?.Invoke();
        GameStartUISystem.instance.CloseMessageBox();
    }

    public override void Close()
    {
        confrimCallback = null;
        cancelCallback = null;
    }

    private void SetButton(SceneObject? button, bool visible, string? label, Action onClick)
    {
        if (button == null) return;
        button.SetActive(visible);
        if (label != null)
        {
            var text = GetComponentInChildren<Text>(button);
            if (text != null) text.text = label;
        }
        var clicks = button.GetComponent<NativeUIEvent>() ?? button.AddComponent<NativeUIEvent>();
        // Assigned, not added: however often the box is filled, one click runs the operation once.
        clicks.onPointerClickCallBack = _ => onClick();
    }
}
