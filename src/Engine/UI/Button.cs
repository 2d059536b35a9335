using Engine.UI.Events;

namespace Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> on a left click while active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Press();
    }

    /// <summary>Raises the click when the button is active and interactable.</summary>
    protected void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
