using Engine.Geometry;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The caret and selection of an <see cref="InputField"/>, drawn over its text while the field is focused: the
/// selection as a translucent band, the caret as a thin bar that blinks twice a second on unscaled time. Made by the
/// field as a child "Caret" stretched over it; takes no pointer input.
/// </summary>
public sealed class InputCaret : Graphic
{
    public const float Width = 2f;

    internal InputField? Field;

    /// <summary>The caret blinks on time and follows the field's focus and selection.</summary>
    protected override bool RedrawsEveryFrame => true;

    protected override int Draw(IUIDrawTarget target, Color color)
    {
        var field = Field;
        if (field?.textComponent is not { } text || !field.isFocused) return 0;
        var calls = 0;
        var (start, end) = field.SelectionRange;
        if (start != end)
        {
            var a = text.CaretAt(start);
            var b = text.CaretAt(end);
            target.DrawRect(new Rect(a.X, a.Top - a.Height, b.X - a.X, a.Height), field.selectionColor);
            calls++;
        }
        if (field.CaretVisible)
        {
            var c = text.CaretAt(field.caretPosition);
            target.DrawRect(new Rect(c.X, c.Top - c.Height, Width, c.Height), text.color);
            calls++;
        }
        return calls;
    }
}
