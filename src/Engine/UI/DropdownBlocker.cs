using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>The full-screen catcher under an open <see cref="Dropdown"/> list: a click outside the list closes it unchanged.</summary>
public sealed class DropdownBlocker : Component, IPointerDownHandler, IPointerClickHandler
{
    internal Dropdown? Owner;

    /// <summary>Takes the press, so the click that follows is this object's and not the control's under it.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
