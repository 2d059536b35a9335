namespace Client.Framework;

/// <summary>
/// Opens the assistant chat form (a built-in template) from a control of the scene and hides the on-screen
/// joysticks while it is shown; the form itself (<see cref="AIAsistantForm"/>) closes back to them. Main thread.
/// </summary>
public class AIAsistant : Engine.Scene.Component
{
    public const string aIAsistantFormPath = "Prefab/AI/AIAsistant";

    /// <summary>The scene object of the on-screen joysticks, hidden while the form is open.</summary>
    public const string JoysticksName = "Inputs_Joysticks";

    public UIFormScript? m_uiForm;

    public void OpenForm()
    {
        GetUIComponent();
        ShowUIComponet();
        var joysticks = Engine.Scene.SceneObject.Find(JoysticksName);
        joysticks?.SetActive(false);
    }

    /// <summary>Opens the form through the form manager; a failure is logged and the form held before is kept.</summary>
    public void GetUIComponent()
    {
        var form = UIManager.GetInstance().OpenFromInResourceForm(aIAsistantFormPath, false, true);
        if (form == null)
        {
            Log.Error("打开启动窗口失败 :" + aIAsistantFormPath);
            return;
        }
        m_uiForm = form;
    }

    public void ShowUIComponet()
    {
        if (m_uiForm != null) m_uiForm.SetActive(true);
    }

    public void RemoveUIComponent() => m_uiForm = null;
}
