/*
 * Keeps an on/off state in step with the Enabled flag of an optional graphic. Clicks and both ways
 * of setting the value end in Set, which stores the state and updates the graphic before it raises
 * the event, so listeners already read the new value.
 */
using Engine.UI.Events;
using Engine.Scene;

namespace Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/>, which shows <see cref="graphic"/> and raises <see cref="onValueChanged"/>.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [TemplateField] private bool _isOn;

    public Graphic? graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        // An equal value raises no event but still reapplies the state, so a graphic assigned
        // later can be synchronised.
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.Enabled = _isOn;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowGraphic();
    }
}
