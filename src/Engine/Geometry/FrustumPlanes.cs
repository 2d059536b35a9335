using System.Numerics;

namespace Engine.Geometry;

/// <summary>
/// The six planes (left, right, bottom, top, near, far) of a view-projection, normals pointing inwards, taken from
/// the matrix at the moment of the call; the planes do not follow later camera moves.
/// </summary>
public static class FrustumPlanes
{
    /// <summary>Planes of a world-to-clip matrix in row-vector convention (clip = world × matrix), GL depth -1..1.</summary>
    public static Plane[] FromViewProjection(Matrix4x4 m)
    {
        var planes = new Plane[6];
        Fill(m, planes);
        return planes;
    }

    public static void Fill(Matrix4x4 m, Plane[] planes)
    {
        // Columns of the row-vector matrix are the rows of the usual column-vector form.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalised(c4 + c1);
        planes[1] = Normalised(c4 - c1);
        planes[2] = Normalised(c4 + c2);
        planes[3] = Normalised(c4 - c2);
        planes[4] = Normalised(c4 + c3);
        planes[5] = Normalised(c4 - c3);
    }

    /// <summary>Whether the box lies at least partly on the inner side of every plane.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        for (var i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            var r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, c) + planes[i].D + r < 0) return false;
        }
        return true;
    }

    private static Plane Normalised(Vector4 v)
    {
        var len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 0 ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(v.X, v.Y, v.Z, v.W);
    }
}
