namespace Engine.UI.Events;

/// <summary>Receives the PointerDown pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
