using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>: <see cref="value"/> is the chosen index, shown in
/// <see cref="captionText"/>; a change raises <see cref="onValueChanged"/>. A click moves to the next option
/// (this kit has no pop-up list).
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public Text? captionText;

    public List<string> options = new();

    public UIEvent<int> onValueChanged { get; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = _value >= 0 && _value < options.Count ? options[_value] : "";
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable || options.Count == 0) return;
        value = (_value + 1) % options.Count;
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RefreshShownValue();
    }
}
