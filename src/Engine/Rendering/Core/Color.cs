/*
 * Represents an immutable float colour; tinting, fading and blending return new values. Text comes
 * in through TryParseHtml, which reads hex digits with TryHex and scales them to 0..1, while
 * ToBytes goes out through ToByte. Multiplication does not clamp, so channels above 1 survive
 * until ToBytes limits them.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>A colour with red, green, blue and alpha from 0 to 1. Multiplication is per channel.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color Magenta = new(1, 0, 1, 1);

    /// <summary>The channels as a shader vector (x = red ... w = alpha).</summary>
    public System.Numerics.Vector4 ToVector4() => new(R, G, B, A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so halving opaque white also makes it half transparent.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t outside 0..1 from extrapolating past a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Reads "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' optional); false for anything else.</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        // Callers get white on a failed return, since color is reassigned only just before
        // success.
        color = White;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length == 3)
        {
            if (!TryHex(text[..1], out var r) || !TryHex(text.Slice(1, 1), out var g) || !TryHex(text.Slice(2, 1), out var b)) return false;
            // Times 17 doubles the digit: F (15) becomes 255, and 8 becomes 136, the same as 88 in
            // hex.
            color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
            return true;
        }
        if (text.Length != 6 && text.Length != 8) return false;
        if (!TryHex(text[..2], out var rr) || !TryHex(text.Slice(2, 2), out var gg) || !TryHex(text.Slice(4, 2), out var bb)) return false;
        var aa = 255;
        if (text.Length == 8 && !TryHex(text.Slice(6, 2), out aa)) return false;
        color = new Color(rr / 255f, gg / 255f, bb / 255f, aa / 255f);
        return true;
    }

    /// <summary>Channels as bytes, rounded and clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping: 1.2 gives 306, then 255; 0.5 gives 127.5, which rounds to the even
    /// 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}
