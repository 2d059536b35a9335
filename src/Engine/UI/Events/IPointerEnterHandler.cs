namespace Engine.UI.Events;

/// <summary>Receives the PointerEnter pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
