namespace Engine.UI.Events;

/// <summary>Receives the Scroll pointer event from the event system (see <see cref="ExecuteEvents"/>).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
