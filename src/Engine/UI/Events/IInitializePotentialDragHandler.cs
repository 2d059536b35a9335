namespace Engine.UI.Events;

/// <summary>Receives the InitializePotentialDrag pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
