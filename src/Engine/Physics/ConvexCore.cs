using System.Numerics;

namespace Engine.Physics;

/// <summary>The kind of a <see cref="ConvexCore"/>.</summary>
internal enum CoreKind : byte
{
    /// <summary>Segment A-B (a point when A equals B), rounded by the radius: spheres and capsules.</summary>
    Segment,

    /// <summary>Box centred at A, turned by the rotation, of half extents Half.</summary>
    Box,

    /// <summary>Triangle A-B-C.</summary>
    Triangle,
}

/// <summary>
/// A convex shape in world space as a core (segment, box or triangle) grown by a radius: the one form the narrow
/// phase works on. Spheres and capsules are rounded segments; boxes and triangles have radius 0 unless grown
/// (a body's contact offset, a character's skin).
/// </summary>
internal struct ConvexCore
{
    public CoreKind Kind;
    public Vector3 A;
    public Vector3 B;
    public Vector3 C;
    public Quaternion Rotation;
    public Vector3 Half;
    public float Radius;

    public static ConvexCore Segment(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = CoreKind.Segment, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity };

    public static ConvexCore Box(Vector3 center, Quaternion rotation, Vector3 half) =>
        new() { Kind = CoreKind.Box, A = center, Rotation = rotation, Half = half };

    public static ConvexCore Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        new() { Kind = CoreKind.Triangle, A = a, B = b, C = c, Rotation = Quaternion.Identity };

    public readonly ConvexCore Moved(Vector3 offset)
    {
        var moved = this;
        moved.A += offset;
        moved.B += offset;
        moved.C += offset;
        return moved;
    }

    /// <summary>The tight world box around the shape, radius included.</summary>
    public readonly Aabb Bounds
    {
        get
        {
            switch (Kind)
            {
                case CoreKind.Box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                        MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                        MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                    e += new Vector3(Radius);
                    return new Aabb(A - e, A + e);
                }
                case CoreKind.Triangle:
                    return new Aabb(Vector3.Min(A, Vector3.Min(B, C)) - new Vector3(Radius), Vector3.Max(A, Vector3.Max(B, C)) + new Vector3(Radius));
                default:
                {
                    var r = new Vector3(Radius);
                    return new Aabb(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
                }
            }
        }
    }

    /// <summary>The world position of a box-local point.</summary>
    public readonly Vector3 BoxToWorld(Vector3 local) => A + Vector3.Transform(local, Rotation);

    public readonly Vector3 WorldToBox(Vector3 world) => Vector3.Transform(world - A, Quaternion.Conjugate(Rotation));

    /// <summary>The i-th of the box's 12 edges (0..11) in box-local space.</summary>
    public readonly void BoxEdge(int i, out Vector3 p, out Vector3 q)
    {
        var axis = i / 4;
        var s1 = (i & 1) == 0 ? -1f : 1f;
        var s2 = (i & 2) == 0 ? -1f : 1f;
        var h = Half;
        (p, q) = axis switch
        {
            0 => (new Vector3(-h.X, s1 * h.Y, s2 * h.Z), new Vector3(h.X, s1 * h.Y, s2 * h.Z)),
            1 => (new Vector3(s1 * h.X, -h.Y, s2 * h.Z), new Vector3(s1 * h.X, h.Y, s2 * h.Z)),
            _ => (new Vector3(s1 * h.X, s2 * h.Y, -h.Z), new Vector3(s1 * h.X, s2 * h.Y, h.Z)),
        };
    }
}
