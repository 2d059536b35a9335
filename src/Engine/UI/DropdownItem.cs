using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>One option of an open <see cref="Dropdown"/> list: a left click chooses it and closes the list.</summary>
public sealed class DropdownItem : Component, IPointerDownHandler, IPointerClickHandler
{
    private Dropdown? _owner;

    public int Index { get; private set; }

    internal void Set(Dropdown owner, int index)
    {
        _owner = owner;
        Index = index;
    }

    /// <summary>Takes the press, so the click that follows is this object's and not the control's under it.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left) _owner?.Choose(Index);
    }
}
