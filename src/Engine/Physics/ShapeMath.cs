using System.Numerics;

namespace Engine.Physics;

/// <summary>Ray entry tests of the primitive shapes; every ray has a unit direction and starts outside the shape.</summary>
internal static class ShapeMath
{
    private const float ParallelEpsilon = 1e-8f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The first distance at which the ray enters the sphere, when it does so ahead of the origin.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var oc = o - c;
        var b = Vector3.Dot(oc, d);
        var cc = oc.LengthSquared() - r * r;
        var h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    /// <summary>The entry into the capsule of segment a-b: the nearest entry into its body or either end sphere.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var best = float.PositiveInfinity;
        if (RaySphere(o, d, a, r, out var ta)) best = ta;
        if (RaySphere(o, d, b, r, out var tb) && tb < best) best = tb;

        var ba = b - a;
        var baba = ba.LengthSquared();
        if (baba > 0f)
        {
            var oa = o - a;
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = oa.LengthSquared();
            var qa = baba - bard * bard;
            if (qa > ParallelEpsilon * baba)
            {
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r * r * baba;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    var tc = (-qb - MathF.Sqrt(h)) / qa;
                    var y = baoa + tc * bard;
                    if (tc >= 0f && y > 0f && y < baba && tc < best) best = tc;
                }
            }
        }

        t = float.IsPositiveInfinity(best) ? 0f : best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>
    /// The entry into the box of half extents <paramref name="half"/> centred at the origin of the ray's space, grown
    /// by <paramref name="r"/> (faces pushed out, edges and corners rounded), with the outward normal there.
    /// </summary>
    public static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 half, float r, out float t, out Vector3 normal)
    {
        var best = float.PositiveInfinity;
        normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var grown = half;
            if (r > 0f) grown = WithComponent(grown, axis, Component(half, axis) + r);
            if (RayBox(o, d, grown, out var tb, out var nb) && tb < best && (r <= 0f || Component(nb, axis) != 0f))
            {
                best = tb;
                normal = nb;
            }
            if (r <= 0f) break;
        }

        if (r > 0f)
        {
            for (var axis = 0; axis < 3; axis++)
            for (var s1 = -1; s1 <= 1; s1 += 2)
            for (var s2 = -1; s2 <= 1; s2 += 2)
            {
                var (u, v) = axis switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };
                var corner = Vector3.Zero;
                corner = WithComponent(corner, u, s1 * Component(half, u));
                corner = WithComponent(corner, v, s2 * Component(half, v));
                var a = WithComponent(corner, axis, -Component(half, axis));
                var b = WithComponent(corner, axis, Component(half, axis));
                if (RayCapsule(o, d, a, b, r, out var tc) && tc < best)
                {
                    best = tc;
                    var p = o + d * tc;
                    normal = Vector3.Normalize(p - ClosestOnSegment(p, a, b));
                }
            }
        }

        t = float.IsPositiveInfinity(best) ? 0f : best;
        if (float.IsPositiveInfinity(best)) normal = Vector3.Zero;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Slab test of an axis-aligned box centred at zero: the entry distance and the face normal there.</summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var entryAxis = -1;
        var entrySign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = Component(o, axis);
            var di = Component(d, axis);
            var hi = Component(half, axis);
            if (MathF.Abs(di) < ParallelEpsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    t = 0f;
                    normal = Vector3.Zero;
                    return false;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            if (near > tMin)
            {
                tMin = near;
                entryAxis = axis;
                entrySign = di > 0f ? -1f : 1f;
            }
            tMax = MathF.Min(tMax, far);
        }

        t = tMin;
        normal = entryAxis < 0 ? Vector3.Zero : WithComponent(Vector3.Zero, entryAxis, entrySign);
        return entryAxis >= 0 && tMin <= tMax && tMin >= 0f;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
