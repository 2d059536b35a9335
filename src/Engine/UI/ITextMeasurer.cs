namespace Engine.UI;

/// <summary>
/// Glyph metrics for text layout, in canvas units for a given font size. The app uses a font-backed
/// implementation; tests use <see cref="FixedAdvanceTextMeasurer"/>, so layout numbers do not depend on a font
/// file or a window. Called on the main thread during layout.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Called before a text is measured, so a font-backed measurer can load glyphs it does not have yet.</summary>
    void RequestGlyphs(ReadOnlySpan<char> text);

    /// <summary>Horizontal advance of one character.</summary>
    float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines.</summary>
    float GetLineHeight(float fontSize);
}
