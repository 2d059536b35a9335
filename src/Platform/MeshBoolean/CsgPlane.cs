using System.Numerics;

namespace Platform.MeshBoolean;

/// <summary>
/// An oriented plane (unit normal, distance from the origin) that sorts polygons into front, back and coplanar
/// parts, splitting those that cross it. Points within <see cref="Epsilon"/> of the plane count as on it.
/// </summary>
public readonly struct CsgPlane
{
    /// <summary>How far from a plane a point still counts as lying on it.</summary>
    public const float Epsilon = 1e-5f;

    private const int Coplanar = 0;
    private const int Front = 1;
    private const int Back = 2;
    private const int Spanning = 3;

    public CsgPlane(Vector3 normal, float w)
    {
        Normal = normal;
        W = w;
    }

    public Vector3 Normal { get; }

    public float W { get; }

    /// <summary>The plane through three points, counter-clockwise seen from its front; null when they lie on one line.</summary>
    public static CsgPlane? FromPoints(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return null;
        n /= length;
        return new CsgPlane(n, Vector3.Dot(n, a));
    }

    public CsgPlane Flipped() => new(-Normal, -W);

    /// <summary>
    /// Puts <paramref name="polygon"/>, or its pieces on each side, into the lists: coplanar polygons go to the
    /// front or back coplanar list by the way they face.
    /// </summary>
    public void SplitPolygon(CsgPolygon polygon, List<CsgPolygon> coplanarFront, List<CsgPolygon> coplanarBack,
        List<CsgPolygon> front, List<CsgPolygon> back)
    {
        var vertices = polygon.Vertices;
        var kind = 0;
        Span<int> types = vertices.Length <= 64 ? stackalloc int[vertices.Length] : new int[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var t = Vector3.Dot(Normal, vertices[i].Position) - W;
            var type = t < -Epsilon ? Back : t > Epsilon ? Front : Coplanar;
            kind |= type;
            types[i] = type;
        }

        switch (kind)
        {
            case Coplanar:
                (Vector3.Dot(Normal, polygon.Plane.Normal) > 0 ? coplanarFront : coplanarBack).Add(polygon);
                break;
            case Front:
                front.Add(polygon);
                break;
            case Back:
                back.Add(polygon);
                break;
            default:
                var f = new List<CsgVertex>(vertices.Length + 1);
                var b = new List<CsgVertex>(vertices.Length + 1);
                for (var i = 0; i < vertices.Length; i++)
                {
                    var j = (i + 1) % vertices.Length;
                    int ti = types[i], tj = types[j];
                    var vi = vertices[i];
                    var vj = vertices[j];
                    if (ti != Back) f.Add(vi);
                    if (ti != Front) b.Add(vi);
                    if ((ti | tj) == Spanning)
                    {
                        var t = (W - Vector3.Dot(Normal, vi.Position)) / Vector3.Dot(Normal, vj.Position - vi.Position);
                        var v = vi.Lerp(vj, t);
                        f.Add(v);
                        b.Add(v);
                    }
                }
                if (f.Count >= 3) front.Add(new CsgPolygon(f.ToArray(), polygon.Material, polygon.Plane));
                if (b.Count >= 3) back.Add(new CsgPolygon(b.ToArray(), polygon.Material, polygon.Plane));
                break;
        }
    }
}
