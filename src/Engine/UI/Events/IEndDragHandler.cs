namespace Engine.UI.Events;

/// <summary>Receives the EndDrag pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
