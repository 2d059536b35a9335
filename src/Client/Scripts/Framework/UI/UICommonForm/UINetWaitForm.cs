using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The component of the network-wait form "Prefab/NetworkWaitForm": its child "Context" (the wait indicator) shows
/// only once the delay has passed, and the form closes itself, after running the callback, once the auto-close
/// time has passed (0 closes at the first frame, a negative time never). Counts scaled time in the per-frame hooks;
/// does nothing once the form is closing or closed.
/// </summary>
public sealed class UINetWaitForm : UIComponent
{
    public const string ContextName = "Context";

    private Action? m_callBack;
    private float m_autoCloseTime;
    private float m_delayTime;
    private float m_timeElapse;
    private SceneObject? m_contextObject;
    private bool _showing;

    public float TimeElapsed => m_timeElapse;

    public void ShowNetWaitForm(float autoCloseTime, float delayTime, Action? callBack)
    {
        m_autoCloseTime = autoCloseTime;
        m_delayTime = delayTime;
        m_callBack = callBack;
        m_timeElapse = 0;
        var form = belongedFormScript;
        m_contextObject = (form != null ? form.Transform : Transform).Find(ContextName)?.SceneObject;
        m_contextObject?.SetActive(false);
        _showing = true;
    }

    public void CloseNetWaitForm() => UIManager.GetInstance().CloseForm(belongedFormScript);

    public override void Close()
    {
        m_callBack = null;
        m_autoCloseTime = 0;
        m_delayTime = 0;
        m_timeElapse = 0;
        m_contextObject?.SetActive(false);
        _showing = false;
    }

    protected override void OnUpdate()
    {
        var form = belongedFormScript;
        if (!_showing || (form != null && (form.IsNeedClose() || form.IsClosed()))) return;
        m_timeElapse += Time.DeltaTime;
        if (m_timeElapse >= m_delayTime && m_contextObject != null && !m_contextObject.ActiveSelf) m_contextObject.SetActive(true);
        if (m_autoCloseTime < 0 || m_timeElapse < m_autoCloseTime) return;
        _showing = false;
        var callback = m_callBack;
        m_callBack = null;
        callback?.Invoke();
        CloseNetWaitForm();
    }
}
