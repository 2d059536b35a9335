using System.Numerics;

namespace Platform.MeshBoolean;

/// <summary>A corner of a <see cref="CsgPolygon"/>: world position, normal and texture coordinate.</summary>
public readonly record struct CsgVertex(Vector3 Position, Vector3 Normal, Vector2 Uv)
{
    /// <summary>The point a fraction <paramref name="t"/> of the way to <paramref name="other"/>.</summary>
    public CsgVertex Lerp(in CsgVertex other, float t) => new(
        Vector3.Lerp(Position, other.Position, t),
        Vector3.Lerp(Normal, other.Normal, t),
        Vector2.Lerp(Uv, other.Uv, t));

    public CsgVertex Flipped() => this with { Normal = -Normal };
}
