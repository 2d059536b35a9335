using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. A click selects it and puts the caret at the character place nearest the pointer (with
/// Shift held, the selection stretches from the old caret to there); while selected, the characters typed this
/// frame (the window's character queue, so CJK input methods work) are inserted at the caret, replacing the
/// selection, as are Ctrl+V pastes; Backspace and Delete remove before and after the caret (or the selection),
/// Left, Right, Home and End move it, Ctrl+A selects everything. <see cref="contentType"/> filters what may go in
/// and <see cref="characterLimit"/> cuts it. Every change of <see cref="text"/> shows in <see cref="textComponent"/>,
/// hides <see cref="placeholder"/> when not empty and raises <see cref="onValueChanged"/>. The caret and the
/// selection are drawn by a child <see cref="InputCaret"/>. Return is not consumed. Main thread.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;
    private int _anchor;
    private double _blinkStart;
    private InputCaret? _caretGraphic;

    public Text? textComponent;

    public Graphic? placeholder;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;

    public InputContentType contentType = InputContentType.Standard;

    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    public string text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    public bool isFocused => EventSystem.current?.currentSelectedGameObject == SceneObject && IsActiveAndInteractable;

    /// <summary>The caret's place, in characters from the start (0 to the text's length).</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Math.Clamp(value, 0, _text.Length);
            _blinkStart = Now;
        }
    }

    /// <summary>The selected characters' start and end (equal without a selection).</summary>
    public (int Start, int End) SelectionRange => (Math.Min(_caret, _anchor), Math.Max(_caret, _anchor));

    /// <summary>Whether the blinking caret is in its visible half at this frame.</summary>
    public bool CaretVisible => ((Now - _blinkStart) % 1.0) < 0.5;

    private double Now => SceneObject != null ? Loop.Clock.Now : 0;

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable) return;
        var extend = isFocused && (Loop.Input.GetKey(KeyCode.LeftShift) || Loop.Input.GetKey(KeyCode.RightShift));
        EventSystem.current?.SetSelectedGameObject(SceneObject);
        var at = textComponent != null && _text.Length > 0 ? textComponent.CaretIndexAt(eventData.position) : _text.Length;
        at = Math.Clamp(at, 0, _text.Length);
        if (!extend) caretPosition = at;
        else
        {
            _caret = at;
            _blinkStart = Now;
        }
    }

    /// <summary>Selects the field so typed text goes into it.</summary>
    public void ActivateInputField()
    {
        EventSystem.current?.SetSelectedGameObject(SceneObject);
        caretPosition = _text.Length;
    }

    public void DeactivateInputField()
    {
        if (EventSystem.current?.currentSelectedGameObject == SceneObject)
        {
            EventSystem.current.SetSelectedGameObject(null);
            onEndEdit.Invoke(_text);
        }
    }

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    protected override void OnUpdate()
    {
        if (!isFocused) return;
        MakeCaret();
        var input = Loop.Input;
        var control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (control && input.GetKeyDown(KeyCode.A)) SelectAll();
        if (control && input.GetKeyDown(KeyCode.V)) Insert(Clipboard.Text);
        var typed = input.TypedText;
        if (typed.Length > 0 && !control) Insert(typed);
        if (input.GetKeyDown(KeyCode.Backspace)) Erase(back: true);
        if (input.GetKeyDown(KeyCode.Delete)) Erase(back: false);
        if (input.GetKeyDown(KeyCode.Left)) Move(Step(_caret, -1), shift);
        if (input.GetKeyDown(KeyCode.Right)) Move(Step(_caret, 1), shift);
        if (input.GetKeyDown(KeyCode.Home)) Move(0, shift);
        if (input.GetKeyDown(KeyCode.End)) Move(_text.Length, shift);
    }

    private void Move(int to, bool extend)
    {
        if (!extend && _caret != _anchor)
        {
            // Left or Right without shift first collapses a selection to its side.
            var (start, end) = SelectionRange;
            to = to < _caret ? start : to > _caret ? end : to;
        }
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _blinkStart = Now;
    }

    /// <summary>One character (a surrogate pair counts as one) before or after <paramref name="at"/>.</summary>
    private int Step(int at, int direction)
    {
        var next = at + direction;
        if (next > 0 && next < _text.Length && char.IsLowSurrogate(_text[next]) && char.IsHighSurrogate(_text[next - 1])) next += direction;
        return Math.Clamp(next, 0, _text.Length);
    }

    private void Insert(string typed)
    {
        var (start, end) = SelectionRange;
        var accepted = Filter(typed, _text[..start], _text[end..]);
        if (accepted.Length == 0 && start == end) return;
        var next = _text[..start] + accepted + _text[end..];
        var caret = start + accepted.Length;
        if (characterLimit > 0 && next.Length > characterLimit)
        {
            var room = Math.Max(0, characterLimit - (_text.Length - (end - start)));
            accepted = accepted[..Math.Min(room, accepted.Length)];
            if (accepted.Length > 0 && char.IsHighSurrogate(accepted[^1])) accepted = accepted[..^1];
            next = _text[..start] + accepted + _text[end..];
            caret = start + accepted.Length;
        }
        text = next;
        caretPosition = caret;
    }

    private void Erase(bool back)
    {
        var (start, end) = SelectionRange;
        if (start == end)
        {
            if (back && start == 0 || !back && end == _text.Length) return;
            if (back) start = Step(start, -1);
            else end = Step(end, 1);
        }
        text = _text[..start] + _text[end..];
        caretPosition = start;
    }

    /// <summary>The characters of <paramref name="typed"/> that the content type lets in between <paramref name="before"/> and <paramref name="after"/>.</summary>
    private string Filter(string typed, string before, string after)
    {
        var kept = new System.Text.StringBuilder(typed.Length);
        var hasPoint = before.Contains('.') || after.Contains('.');
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            var ok = contentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && before.Length + kept.Length == 0 && !after.StartsWith('-'),
                InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && before.Length + kept.Length == 0 && !after.StartsWith('-')
                    || ch == '.' && !hasPoint,
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
                _ => true,
            };
            if (!ok) continue;
            if (ch == '.') hasPoint = true;
            kept.Append(ch);
        }
        return kept.ToString();
    }

    private void Set(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Show(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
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
        MakeCaret();
    }

    private void MakeCaret()
    {
        if (textComponent == null || _caretGraphic != null) return;
        var holder = new SceneObject("Caret") { Layer = SceneObject.Layer };
        holder.Transform.SetParent(Transform, false);
        var rect = holder.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        _caretGraphic = holder.AddComponent<InputCaret>();
        _caretGraphic.raycastTarget = false;
        _caretGraphic.Field = this;
    }
}
