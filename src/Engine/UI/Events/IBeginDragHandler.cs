namespace Engine.UI.Events;

/// <summary>Receives the BeginDrag pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
