using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// An on-screen button that reports its state rather than clicks: <see cref="onStateChanged"/> gets true when
/// pressed and false when released; with <see cref="toggle"/> each press flips the state instead and releases
/// change nothing. Disabling a held (non-toggle) button releases it. Needs a raycast-target graphic. Events run on
/// the main thread, in the event system's step.
/// </summary>
public class VirtualButton : Selectable, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Whether a press flips the state (a sprint switch) instead of holding it (a jump key).</summary>
    public bool toggle;

    public UIEvent<bool> onStateChanged { get; } = new();

    public bool isOn { get; private set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable) return;
        Set(toggle ? !isOn : true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.button != InputButton.Left || toggle) return;
        Set(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!toggle) Set(false);
    }

    private void Set(bool on)
    {
        if (isOn == on) return;
        isOn = on;
        onStateChanged.Invoke(on);
    }
}
