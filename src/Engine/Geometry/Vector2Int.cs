namespace Engine.Geometry;

/// <summary>A pair of 32-bit integers, such as a texture or screen size.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
