/*
 * Holds an immutable float colour, with named constants and conversions to a shader vector and
 * from bytes; channels are not clamped.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A linear RGBA colour with float channels, 0 to 1 for displayable values.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Magenta => new(1, 0, 1, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Dividing by 255f maps 255 to exactly 1 and 51 to 0.2.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
