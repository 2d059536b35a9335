using System.Globalization;

namespace Engine.Geometry;

/// <summary>A pair of 32-bit integers, such as a texture or screen size.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    /// <summary>The engine's text form, "(1, 2)", in every culture.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}
