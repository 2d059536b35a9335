using System.Numerics;

namespace Platform.MeshBoolean;

/// <summary>
/// A flat convex polygon of a <see cref="CsgSolid"/>, corners counter-clockwise seen from the outside (the side its
/// plane's normal points to), with the index of the material it is drawn with.
/// </summary>
public sealed class CsgPolygon
{
    public CsgPolygon(CsgVertex[] vertices, int material, CsgPlane plane)
    {
        Vertices = vertices;
        Material = material;
        Plane = plane;
    }

    public CsgVertex[] Vertices { get; }

    public int Material { get; }

    public CsgPlane Plane { get; }

    /// <summary>The polygon through three corners, or null when they lie on one line.</summary>
    public static CsgPolygon? FromTriangle(in CsgVertex a, in CsgVertex b, in CsgVertex c, int material)
    {
        var plane = CsgPlane.FromPoints(a.Position, b.Position, c.Position);
        return plane is { } p ? new CsgPolygon(new[] { a, b, c }, material, p) : null;
    }

    /// <summary>The same polygon facing the other way.</summary>
    public CsgPolygon Flipped()
    {
        var flipped = new CsgVertex[Vertices.Length];
        for (var i = 0; i < flipped.Length; i++) flipped[i] = Vertices[Vertices.Length - 1 - i].Flipped();
        return new CsgPolygon(flipped, Material, Plane.Flipped());
    }
}
