namespace Engine.UI.Events;

/// <summary>Receives the PointerClick pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
