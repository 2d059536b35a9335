using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One character placed by text layout: its code point, its top-left corner in canvas units from the label
/// rectangle's top-left corner (x right, y down), its size, colour (multiplied with the label's final colour),
/// bold flag, the index of the link it belongs to (−1 for none) and its index in the label's text.
/// </summary>
public readonly record struct TextGlyph(int Codepoint, float X, float Y, float Advance, float Size, Color Color, bool Bold, int Link, int CharIndex);
