/*
 * Tests text editing in an input field: keys, paste, content filters, the caret and selection by
 * mouse. The constructor builds a field with a label and clicks it, and xUnit creates a new
 * instance per test case, so each case begins with an empty, focused field. Most editing goes
 * through Run, which turns a short script into typed text and Press calls, stepping the loop as it
 * goes. The tests then compare the field's text, caret position and selection with what the script
 * should leave.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldEditingTests : UIFixture
{
    private static readonly Vector2 Center = new(812, 375);
    private readonly InputField _field;
    private readonly Text _label;

    public InputFieldEditingTests()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Input", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 40));
        AddImage(rt);
        _label = Child(rt.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        _field = rt.SceneObject.AddComponent<InputField>();
        _field.textComponent = _label;
        var es = NewEventSystem();
        // A frame is run before the click so that the new objects are in place; the second one
        // handles the click and gives the field focus.
        Loop.Step();
        es.InjectClick(Center);
        Loop.Step();
    }

    /// <summary>Runs a script of steps: plain text is typed; "[Key]" presses a key, "[^A]" is Ctrl with a key, "[paste:x]" pastes x.</summary>
    private void Run(string script)
    {
        // "abc[Left][Left]X" types abc as one batch, presses Left twice and types X. "[+Left]" is
        // Shift with a key. An opening bracket always starts a step, so it cannot be typed and
        // must have a closing one. Key names must match KeyCode members exactly, or Enum.Parse
        // throws.
        var i = 0;
        while (i < script.Length)
        {
            if (script[i] != '[')
            {
                var end = script.IndexOf('[', i);
                if (end < 0) end = script.Length;
                Loop.Input.AddTypedText(script[i..end]);
                Loop.Step();
                i = end;
                continue;
            }
            var close = script.IndexOf(']', i);
            var step = script[(i + 1)..close];
            i = close + 1;
            if (step.StartsWith("paste:"))
            {
                // Pasting takes the real route: the text goes on the clipboard and Ctrl+V is
                // pressed.
                Clipboard.Text = step["paste:".Length..];
                Press(KeyCode.V, control: true);
            }
            else if (step.StartsWith('^')) Press(Enum.Parse<KeyCode>(step[1..]), control: true);
            else if (step.StartsWith('+')) Press(Enum.Parse<KeyCode>(step[1..]), shift: true);
            else Press(Enum.Parse<KeyCode>(step));
        }
    }

    /// <summary>
    /// Modifiers go down in the same frame as the key. The second frame, with everything released,
    /// makes the next press of the same key count as new.
    /// </summary>
    private void Press(KeyCode key, bool control = false, bool shift = false)
    {
        if (control) Loop.Input.SetKey(KeyCode.LeftControl, true);
        if (shift) Loop.Input.SetKey(KeyCode.LeftShift, true);
        Loop.Input.SetKey(key, true);
        Loop.Step();
        Loop.Input.SetKey(key, false);
        Loop.Input.SetKey(KeyCode.LeftControl, false);
        Loop.Input.SetKey(KeyCode.LeftShift, false);
        Loop.Step();
    }

    /// <summary>
    /// A limit of 0 means no limit, and caret positions count UTF-16 units. Spaces in an expected
    /// text are only for reading: "138123 4" with caret 8 stands for "1381234" with caret 7. There
    /// "138a 1-2" keeps 13812, since a minus counts only at the start, and the paste adds 3 and 4.
    /// In the emoji case Left passes the whole surrogate pair, so Backspace removes the "a" before
    /// it.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "abc[Left][Left]X", "aXbc", 2)]
    [InlineData(InputContentType.Standard, 0, "abc[Home]X[End]Y", "XabcY", 5)]
    [InlineData(InputContentType.Standard, 0, "abc[Home][Delete]", "bc", 0)]
    [InlineData(InputContentType.Standard, 0, "abc[Left][Backspace]", "ac", 1)]
    [InlineData(InputContentType.Standard, 0, "abc[^A]Z", "Z", 1)]
    [InlineData(InputContentType.Standard, 0, "abc[^A][Delete]", "", 0)]
    [InlineData(InputContentType.Standard, 0, "ab[+Left][+Left]Q", "Q", 1)]
    [InlineData(InputContentType.Standard, 0, "ab[Home][paste:你好]", "你好ab", 2)]
    [InlineData(InputContentType.Standard, 0, "a😀[Left][Backspace]", "😀", 0)]
    [InlineData(InputContentType.Standard, 4, "ab[paste:12345]", "ab12", 4)]
    [InlineData(InputContentType.IntegerNumber, 11, "138a 1-2[paste:3x4]", "138123 4", 8)]
    [InlineData(InputContentType.IntegerNumber, 0, "-5-", "-5", 2)]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3", "1.23", 4)]
    [InlineData(InputContentType.Alphanumeric, 0, "a-b_c9", "abc9", 4)]
    public void Editing_keys_paste_and_content_types(InputContentType type, int limit, string script, string text, int caret)
    {
        _field.contentType = type;
        _field.characterLimit = limit;
        Run(script);
        Assert.Equal(text.Replace(" ", ""), _field.text);
        Assert.Equal(text.Replace(" ", ""), _label.text);
        Assert.Equal(caret - text.Count(c => c == ' '), _field.caretPosition);
    }

    [Fact]
    public void The_caret_draws_only_while_focused_and_blinks()
    {
        Run("ab");
        var caret = _field.SceneObject.GetComponentInChildren<InputCaret>(true)!;
        Assert.NotNull(caret);
        Assert.True(_field.CaretVisible);
        var x = _label.CaretAt(2).X;
        Assert.True(x > _label.CaretAt(0).X);
        // Long enough to reach the hidden phase of the blink. The key press that follows must show
        // the caret again at once.
        Clock.Advance(0.6);
        Loop.Step();
        Assert.False(_field.CaretVisible);
        Run("[Left]");
        Assert.True(_field.CaretVisible);
        _field.DeactivateInputField();
        Assert.False(_field.isFocused);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_character_place_and_shift_click_selects()
    {
        const string text = "a你b😀cd";
        Run(text);
        // Text inset 10 px in the field, so points left of the text still hit the field.
        _label.rectTransform.sizeDelta = new Vector2(-20, 0);
        Loop.Step();
        var es = Engine.UI.Events.EventSystem.current!;
        // Gives a point dx pixels beside a caret place, at half the caret's height; y grows
        // upwards, so half the height is taken off the top.
        Vector2 Just(int index, float dx)
        {
            var c = _label.CaretAt(index);
            return new Vector2(c.X + dx, c.Top - c.Height / 2);
        }

        // Just right and just left of every place lands on it; the surrogate pair is one place.
        foreach (var place in new[] { 0, 1, 2, 3, 5, 6, 7 })
            foreach (var dx in new[] { 1f, -1f })
            {
                es.InjectClick(Just(place, dx));
                Loop.Step();
                Assert.True(place == _field.caretPosition, $"a click {dx} px from place {place} put the caret at {_field.caretPosition}");
            }

        // Left of the text and far right of it: the two ends.
        es.InjectClick(Just(0, -8));
        Loop.Step();
        Assert.Equal(0, _field.caretPosition);
        es.InjectClick(Just(7, 60));
        Loop.Step();
        Assert.Equal(7, _field.caretPosition);

        // Puts the anchor at 1; the shift-click then extends the selection to 5. That range holds
        // 你, b and the emoji, so typing X leaves "aXcd".
        es.InjectClick(Just(1, 1));
        Loop.Step();
        Loop.Input.SetKey(KeyCode.LeftShift, true);
        es.InjectClick(Just(5, 1));
        Loop.Step();
        Loop.Input.SetKey(KeyCode.LeftShift, false);
        Assert.Equal((1, 5), _field.SelectionRange);
        Run("X");
        Assert.Equal("aXcd", _field.text);
    }
}
