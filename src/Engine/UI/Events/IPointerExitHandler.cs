namespace Engine.UI.Events;

/// <summary>Receives the PointerExit pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
