/*
 * Finds where a ray first enters a sphere, capsule, rounded box or triangle, and which points of
 * two shapes lie nearest to each other. The larger tests are put together from the smaller:
 * RayRoundedBox takes flat faces from RayBox and edges from RayCapsule, which in turn takes its
 * round ends from RaySphere. ClosestSegmentTriangle looks for a crossing first, then compares the
 * results of ClosestOnTriangle and ClosestSegmentSegment. The ray tests answer with a bool, and
 * the distance they put out is meaningful only when that is true. Nothing is stored between calls.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Exact geometry of the primitive shapes: ray entry tests (every ray has a unit direction and starts outside the
/// shape) and closest points between segments, boxes and triangles. Pure functions, any thread.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Used in two ways: RayBox compares it with one component of the direction, RayCapsule with
    /// the squared sine of the angle between ray and axis, which makes the limit there a sine of
    /// about 1e-4.
    /// </summary>
    private const float ParallelEpsilon = 1e-8f;

    /// <summary>
    /// Projects p onto the line and clamps the parameter to the segment. With a = (0,0,0), b =
    /// (4,0,0) and p = (6,1,0), t is 24 / 16 = 1.5, clamped to 1, so the answer is b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment of no length would divide zero by zero below; both its ends are the same
        // point, so a is the answer.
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
        // With a unit direction the quadratic's leading factor is 1, so h is a quarter of the
        // usual discriminant. For o = (0,0,-5), d = (0,0,1), r = 1 and a sphere at zero: b = -5,
        // cc = 24, h = 1 and t = 4.
        var h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        // The smaller root is the entry. It is negative when the sphere lies behind or the origin
        // is inside, and both count as no entry.
        return t >= 0f;
    }

    /// <summary>The entry into the capsule of segment a-b: the nearest entry into its body or either end sphere.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        // The origin must be outside the capsule: from the middle of one with ends at y = -2 and 2
        // and radius 0.5, a ray along +Y would get 1.5, where it meets the end sphere, although it
        // never entered from outside.
        var best = float.PositiveInfinity;
        if (RaySphere(o, d, a, r, out var ta)) best = ta;
        if (RaySphere(o, d, b, r, out var tb) && tb < best) best = tb;

        var ba = b - a;
        var baba = ba.LengthSquared();
        // A capsule whose ends coincide is just a sphere, already answered above.
        if (baba > 0f)
        {
            var oa = o - a;
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = oa.LengthSquared();
            // The body is solved as an endless cylinder with each term multiplied by baba, which
            // avoids normalising the axis. qa is baba times the squared sine of the angle between
            // ray and axis.
            var qa = baba - bard * bard;
            // A ray nearly parallel to the axis would divide by almost zero; coming from outside,
            // it can enter only through an end sphere.
            if (qa > ParallelEpsilon * baba)
            {
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r * r * baba;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    // For a = (0,-1,0), b = (0,1,0), r = 0.5, o = (-3,0,0) and d = (1,0,0): qa =
                    // 4, qb = -12, qc = 35, h = 4, so tc = (12 - 2) / 4 = 2.5.
                    var tc = (-qb - MathF.Sqrt(h)) / qa;
                    // Position of the hit along the axis, scaled by baba: 0 is at a, baba at b.
                    // Hits beyond either end lie on the endless cylinder but not on the capsule,
                    // and are left to the spheres.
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
        // The flat faces come from three boxes, each grown by r along one axis. With no radius the
        // three would be identical, so the first is enough and the loop ends after it.
        for (var axis = 0; axis < 3; axis++)
        {
            var grown = half;
            if (r > 0f) grown = WithComponent(grown, axis, Component(half, axis) + r);
            // Only the two faces that were pushed out belong to the rounded shape, so a hit on any
            // other side of the grown box is dropped. Without a radius each face is real and the
            // normal is not checked.
            if (RayBox(o, d, grown, out var tb, out var nb) && tb < best && (r <= 0f || Component(nb, axis) != 0f))
            {
                best = tb;
                normal = nb;
            }
            if (r <= 0f) break;
        }

        if (r > 0f)
        {
            // Each axis has four edges parallel to it, one for each pair of signs on the other two
            // axes, so twelve capsules round off the edges. Their end spheres round off the
            // corners.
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
                    // The hit lies r away from the nearest point of the edge, and r is above zero
                    // here, so the difference has a length to normalise.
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
            // Along an axis the ray hardly moves on, it stays where it started: outside that slab
            // it can never hit, inside it the axis sets no limit.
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
            // The box is entered when the last slab is entered, so the largest near distance wins
            // and its axis gives the face. On a tie the earlier axis keeps the normal.
            if (near > tMin)
            {
                tMin = near;
                entryAxis = axis;
                // The face met is the one turned against the direction: moving along +X enters
                // through the -X face.
                entrySign = di > 0f ? -1f : 1f;
            }
            tMax = MathF.Min(tMax, far);
        }

        t = tMin;
        normal = entryAxis < 0 ? Vector3.Zero : WithComponent(Vector3.Zero, entryAxis, entrySign);
        // The entry must come before the first exit, or the slabs are never all occupied at once.
        // A negative tMin means the origin is inside the box or already past it.
        return entryAxis >= 0 && tMin <= tMax && tMin >= 0f;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2; returns their distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // a and e are squared lengths, so a segment shorter than about 1e-6 is treated as a point,
        // which keeps the divisions below away from zero.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom is a * e times the squared sine of the angle between the segments, hence
                // the relative limit. For nearly parallel segments s starts at 0, and the steps
                // below still find the matching t and correct s when t leaves its range.
                s = denom > 1e-7f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. Once t has to be clamped, s no longer suits it and
                // is solved again for that end of the second segment.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.Distance(c1, c2);
    }

    /// <summary>
    /// The point of segment p0-p1 nearest to the box of half extents <paramref name="half"/> centred at the origin
    /// (axis-aligned), as its parameter in [0, 1]; returns the squared distance. Exact: the squared distance is a
    /// quadratic between the parameters where the segment crosses a face plane, so each piece is minimised in closed form.
    /// </summary>
    public static float SegmentBoxSquared(Vector3 p0, Vector3 p1, Vector3 half, out float s)
    {
        var d = p1 - p0;
        // Eight is the most that can occur: both ends of the segment and two face planes on each
        // of three axes.
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var di = Component(d, axis);
            // An axis the segment does not move along crosses no face plane, and dividing by it
            // would fail.
            if (MathF.Abs(di) < 1e-12f) continue;
            var oi = Component(p0, axis);
            var hi = Component(half, axis);
            var a = (hi - oi) / di;
            var b = (-hi - oi) / di;
            if (a > 0f && a < 1f) cuts[n++] = a;
            if (b > 0f && b < 1f) cuts[n++] = b;
        }
        // Insertion sort, in place and without allocation, so that neighbouring cuts bound one
        // piece each.
        for (var i = 1; i < n; i++)
        {
            var v = cuts[i];
            var j = i - 1;
            while (j >= 0 && cuts[j] > v)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = v;
        }

        var best = float.PositiveInfinity;
        s = 0f;
        for (var i = 0; i + 1 < n; i++)
        {
            var s0 = cuts[i];
            var s1 = cuts[i + 1];
            // Equal cuts arise where the segment crosses two face planes at once; such a piece has
            // no length and its ends are covered by its neighbours.
            if (s1 - s0 <= 0f && n > 2) continue;
            // Within a piece no face plane is crossed, so the midpoint tells for the whole piece
            // which side of the box each axis is on.
            var mid = p0 + d * ((s0 + s1) * 0.5f);
            var ab = 0f;
            var bb = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var m = Component(mid, axis);
                var hi = Component(half, axis);
                if (m > hi)
                {
                    ab += (Component(p0, axis) - hi) * Component(d, axis);
                    bb += Component(d, axis) * Component(d, axis);
                }
                else if (m < -hi)
                {
                    ab += (Component(p0, axis) + hi) * Component(d, axis);
                    bb += Component(d, axis) * Component(d, axis);
                }
            }
            // Only axes outside the box add to the distance, and its derivative is zero at -ab /
            // bb. For p0 = (-2,2,0), p1 = (2,2,0) and half = (1,1,1) the cuts are 0, 0.25, 0.75
            // and 1; the first piece has ab = -4 and bb = 16, giving s = 0.25 and a squared
            // distance of 1. When bb is 0 the distance is constant over the piece and its start
            // will do.
            var candidate = bb > 0f ? Math.Clamp(-ab / bb, s0, s1) : s0;
            var p = p0 + d * candidate;
            var value = Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));
            if (value < best)
            {
                best = value;
                s = candidate;
                if (value <= 0f) break;
            }
        }
        return best;
    }

    /// <summary>The point of triangle a-b-c nearest to <paramref name="p"/>.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        // The tests go through the regions around corners and edges in turn, and the first that
        // fits returns. Here p lies behind a along both edges that leave it.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        // vc, and later vb and va, are the unscaled weights of the corners c, b and a for p's
        // projection onto the plane. A weight not above zero puts the projection on or beyond the
        // opposite edge.
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // The projection is inside the triangle. For a = (0,0,0), b = (4,0,0), c = (0,4,0) and p =
        // (1,1,5) the weights va, vb, vc are 128, 64 and 64, giving (1,1,0).
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest points of segment p-q and triangle a-b-c; returns their distance (0 when the segment crosses it).</summary>
    public static float ClosestSegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var dp = Vector3.Dot(p - a, normal);
        var dq = Vector3.Dot(q - a, normal);
        // The ends lie on opposite sides of the plane or touch it. dp and dq carry the length of
        // the normal as a factor, which cancels in the ratio: 3 and -1 place the crossing at 3 / 4
        // of the way.
        if ((dp <= 0f && dq >= 0f) || (dp >= 0f && dq <= 0f))
        {
            var span = dp - dq;
            if (MathF.Abs(span) > 1e-20f)
            {
                var x = p + (q - p) * (dp / span);
                if (InsideTriangle(x, a, b, c, normal))
                {
                    onSegment = x;
                    onTriangle = x;
                    return 0f;
                }
            }
        }

        // Without a crossing inside the triangle, the nearest pair involves an end of the segment
        // or an edge of the triangle, so two ends and three edges are compared.
        onTriangle = ClosestOnTriangle(p, a, b, c);
        onSegment = p;
        var best = Vector3.Distance(p, onTriangle);
        var tq = ClosestOnTriangle(q, a, b, c);
        var dist = Vector3.Distance(q, tq);
        if (dist < best)
        {
            best = dist;
            onSegment = q;
            onTriangle = tq;
        }
        Edge(p, q, a, b, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, b, c, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, c, a, ref best, ref onSegment, ref onTriangle);
        return best;

        static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
        {
            var d = ClosestSegmentSegment(p, q, e0, e1, out var c1, out var c2);
            if (d < best)
            {
                best = d;
                onSegment = c1;
                onTriangle = c2;
            }
        }
    }

    /// <summary>
    /// Expects x in the triangle's plane and normal from the same corner order; with it reversed,
    /// inner points would fail. Points on an edge give zero and count as inside.
    /// </summary>
    private static bool InsideTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        return Vector3.Dot(Vector3.Cross(b - a, x - a), normal) >= 0f
               && Vector3.Dot(Vector3.Cross(c - b, x - b), normal) >= 0f
               && Vector3.Dot(Vector3.Cross(a - c, x - c), normal) >= 0f;
    }

    /// <summary>The entry distance of a ray into triangle a-b-c (either side), ahead of the origin.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, pv);
        // The ray runs parallel to the plane, or the triangle has no area. The sign of det depends
        // on the side faced and is not tested, which is why both sides can be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var tv = o - a;
        // u and v are the weights of b and c at the hit; neither may be negative nor their sum
        // exceed 1. For a = (0,0,0), b = (4,0,0), c = (0,4,0), o = (1,1,-5) and d = (0,0,1): det =
        // -16, u = v = 0.25 and t = 5.
        var u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f;
    }

    internal static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
