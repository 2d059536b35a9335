using Engine.Rendering;
using Engine.UI;

namespace Client.Framework;

/// <summary>Switches the button on its object on or off together with a grey tint of its own image and every image below it.</summary>
public class UIButtonExtra : Engine.Scene.Component
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public bool m_isEnable = true;

    public void SetDisable()
    {
        m_isEnable = false;
        Apply(false, Grey);
    }

    public void SetEnable()
    {
        m_isEnable = true;
        Apply(true, Color.White);
    }

    public bool GetEnableStatus() => m_isEnable;

    private void Apply(bool enabled, Color tint)
    {
        var button = GetComponent<Button>();
        if (button != null) button.Enabled = enabled;
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(includeInactive: true)) image.color = tint;
    }
}
