using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. A click selects it; while selected, the characters typed this frame (the window's
/// character queue, so CJK input methods work) are appended and Backspace removes the last character. Every
/// change of <see cref="text"/> shows in <see cref="textComponent"/>, hides <see cref="placeholder"/> when not
/// empty and raises <see cref="onValueChanged"/>. Return is not consumed.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public Text? textComponent;

    public Graphic? placeholder;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    public bool isFocused => EventSystem.current?.currentSelectedGameObject == SceneObject && IsActiveAndInteractable;

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left && IsActiveAndInteractable) EventSystem.current?.SetSelectedGameObject(SceneObject);
    }

    /// <summary>Selects the field so typed text goes into it.</summary>
    public void ActivateInputField() => EventSystem.current?.SetSelectedGameObject(SceneObject);

    public void DeactivateInputField()
    {
        if (EventSystem.current?.currentSelectedGameObject == SceneObject)
        {
            EventSystem.current.SetSelectedGameObject(null);
            onEndEdit.Invoke(_text);
        }
    }

    protected override void OnUpdate()
    {
        if (!isFocused) return;
        var input = Loop.Input;
        var typed = input.TypedText;
        var next = _text;
        if (typed.Length > 0)
        {
            foreach (var ch in typed)
                if (!char.IsControl(ch)) next += ch;
        }
        if (input.GetKeyDown(KeyCode.Backspace) && next.Length > 0)
        {
            var cut = next.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(next[cut]) && char.IsHighSurrogate(next[cut - 1])) cut--;
            next = next[..cut];
        }
        if (!ReferenceEquals(next, _text)) text = next;
    }

    private void Set(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Show(); return; }
        _text = value;
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.Enabled = _text.Length == 0;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Show();
    }
}
