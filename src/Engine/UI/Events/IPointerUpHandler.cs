namespace Engine.UI.Events;

/// <summary>Receives the PointerUp pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
