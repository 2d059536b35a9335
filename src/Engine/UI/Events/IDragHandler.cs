namespace Engine.UI.Events;

/// <summary>Receives the Drag pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
