/*
 * Keeps one tint per control state in plain mutable fields, so writing one notifies nothing; by
 * default, disabled differs from pressed only in its half alpha.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Tints of a control's states, multiplied by <see cref="colorMultiplier"/>.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
}
