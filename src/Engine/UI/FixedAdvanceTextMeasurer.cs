namespace Engine.UI;

/// <summary>
/// Deterministic metrics: every wide character (CJK, full-width forms) advances <see cref="WideAdvance"/> × size,
/// every other character <see cref="NarrowAdvance"/> × size (bold adds nothing); a line is
/// <see cref="LineSpacing"/> × size high. With the defaults a 20-unit "确定" is 40 wide and "OK" 20.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public float NarrowAdvance { get; init; } = 0.5f;

    public float WideAdvance { get; init; } = 1f;

    public float LineSpacing { get; init; } = 1.25f;

    public void RequestGlyphs(ReadOnlySpan<char> text)
    {
    }

    public float GetAdvance(int codepoint, float fontSize, bool bold) =>
        (TextLayout.IsWide(codepoint) ? WideAdvance : NarrowAdvance) * fontSize;

    public float GetLineHeight(float fontSize) => LineSpacing * fontSize;
}
