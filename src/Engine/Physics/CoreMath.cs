using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Distances, sweeps and push-outs between two <see cref="ConvexCore"/> shapes. Distances are exact: box pairs
/// reduce to their edges against the other solid, which holds because two disjoint convex polytopes always have a
/// nearest pair with one point on an edge. Sweeps advance by Newton steps on the distance, which is convex in the
/// travelled length, so a step never passes the first contact. Pure functions, any thread.
/// </summary>
internal static class CoreMath
{
    /// <summary>Distance below which a sweep counts as touching.</summary>
    public const float ContactTolerance = 1e-5f;

    private const int MaxSweepIterations = 48;

    /// <summary>Distance between the two cores (radii not subtracted), with the nearest point of each.</summary>
    public static float CoreDistance(in ConvexCore x, in ConvexCore y, out Vector3 px, out Vector3 py)
    {
        switch (x.Kind, y.Kind)
        {
            case (CoreKind.Segment, CoreKind.Segment):
                return ShapeMath.ClosestSegmentSegment(x.A, x.B, y.A, y.B, out px, out py);
            case (CoreKind.Segment, CoreKind.Box):
                return SegmentBox(x.A, x.B, y, out px, out py);
            case (CoreKind.Box, CoreKind.Segment):
                return SegmentBox(y.A, y.B, x, out py, out px);
            case (CoreKind.Segment, CoreKind.Triangle):
                return ShapeMath.ClosestSegmentTriangle(x.A, x.B, y.A, y.B, y.C, out px, out py);
            case (CoreKind.Triangle, CoreKind.Segment):
                return ShapeMath.ClosestSegmentTriangle(y.A, y.B, x.A, x.B, x.C, out py, out px);
            case (CoreKind.Box, CoreKind.Box):
                return BoxBox(x, y, out px, out py);
            case (CoreKind.Box, CoreKind.Triangle):
                return BoxTriangle(x, y, out px, out py);
            case (CoreKind.Triangle, CoreKind.Box):
                return BoxTriangle(y, x, out py, out px);
            default:
                // Two triangles never meet in this engine (terrain against terrain); treat them as apart.
                px = x.A;
                py = y.A;
                return float.PositiveInfinity;
        }
    }

    /// <summary>Whether the two shapes touch or overlap, radii included.</summary>
    public static bool Overlaps(in ConvexCore x, in ConvexCore y) =>
        CoreDistance(x, y, out _, out _) <= x.Radius + y.Radius;

    /// <summary>
    /// The first contact of <paramref name="moving"/> travelling along the unit <paramref name="direction"/> against
    /// <paramref name="target"/>, within <paramref name="maxDistance"/>. When the two already touch at the start,
    /// the result depends on <paramref name="startContactBlocks"/>: false gives no hit (a query starting inside a
    /// collider does not hit it); true gives a hit at distance 0 when the motion closes the gap, and none when it
    /// opens it (the character keeps moving away from a surface it rests on). The normal points from the target
    /// toward the moving shape; the point lies on the target's surface.
    /// </summary>
    public static bool Sweep(in ConvexCore moving, Vector3 direction, float maxDistance, in ConvexCore target,
        bool startContactBlocks, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        var radii = moving.Radius + target.Radius;
        var t = 0f;
        var n = Vector3.Zero;
        for (var i = 0; i < MaxSweepIterations; i++)
        {
            var current = t == 0f ? moving : moving.Moved(direction * t);
            var d = CoreDistance(current, target, out var pm, out var pt);
            var gap = d - radii;
            if (d <= 1e-7f)
            {
                // Cores meeting at the start overlap, and only a push-out separates them. Later it is the contact of
                // shapes without radius, reached by the last step: its normal is the one that step closed along.
                if (i == 0) return false;
                distance = t;
                normal = n;
                point = pt + n * target.Radius;
                return true;
            }
            n = (pm - pt) / d;
            if (i == 0 && gap <= ContactTolerance)
            {
                if (!startContactBlocks || Vector3.Dot(direction, n) >= -1e-4f) return false;
                normal = n;
                point = pt + n * target.Radius;
                return true;
            }
            if (gap <= ContactTolerance)
            {
                distance = t;
                normal = n;
                point = pt + n * target.Radius;
                return true;
            }
            var closing = -Vector3.Dot(direction, n);
            if (closing <= 1e-6f) return false;
            t += gap / closing;
            if (t > maxDistance) return false;
        }
        return false;
    }

    /// <summary>
    /// The entry of a ray (unit direction, origin outside) into the core grown by its own radius plus
    /// <paramref name="radius"/>, in closed form, with the outward normal there.
    /// </summary>
    public static bool RayEntry(in ConvexCore core, Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        switch (core.Kind)
        {
            case CoreKind.Box:
            {
                var inverse = Quaternion.Conjugate(core.Rotation);
                var o = Vector3.Transform(origin - core.A, inverse);
                var d = Vector3.Transform(direction, inverse);
                if (!ShapeMath.RayRoundedBox(o, d, core.Half, radius, out distance, out var local)) return false;
                normal = Vector3.Transform(local, core.Rotation);
                return true;
            }
            case CoreKind.Triangle:
            {
                if (radius > 0f)
                    return Sweep(ConvexCore.Segment(origin, origin, radius), direction, float.PositiveInfinity, core, false, out distance, out normal, out _);
                if (!ShapeMath.RayTriangle(origin, direction, core.A, core.B, core.C, out distance)) return false;
                var n = Vector3.Normalize(Vector3.Cross(core.B - core.A, core.C - core.A));
                normal = Vector3.Dot(n, direction) > 0f ? -n : n;
                return true;
            }
            default:
            {
                var grown = core.Radius + radius;
                if (core.A == core.B)
                {
                    if (!ShapeMath.RaySphere(origin, direction, core.A, grown, out distance)) return false;
                    normal = Vector3.Normalize(origin + direction * distance - core.A);
                    return true;
                }
                if (!ShapeMath.RayCapsule(origin, direction, core.A, core.B, grown, out distance)) return false;
                var p = origin + direction * distance;
                normal = Vector3.Normalize(p - ShapeMath.ClosestOnSegment(p, core.A, core.B));
                return true;
            }
        }
    }

    /// <summary>
    /// The shortest translation of <paramref name="moving"/> that leaves it touching <paramref name="target"/>
    /// from outside; false when they do not overlap.
    /// </summary>
    public static bool PushOut(in ConvexCore moving, in ConvexCore target, out Vector3 push)
    {
        push = Vector3.Zero;
        var radii = moving.Radius + target.Radius;
        var d = CoreDistance(moving, target, out var pm, out var pt);
        if (d >= radii) return false;
        if (d > 1e-6f)
        {
            push = (pm - pt) / d * (radii - d);
            return true;
        }
        push = DeepPush(moving, target);
        return true;
    }

    /// <summary>Cores overlap: the shortest push along the candidate axes of the pair.</summary>
    private static Vector3 DeepPush(in ConvexCore moving, in ConvexCore target)
    {
        var best = Vector3.Zero;
        var bestLength = float.PositiveInfinity;
        Span<Vector3> axes = stackalloc Vector3[6];
        var count = 0;
        if (target.Kind == CoreKind.Box)
        {
            axes[count++] = Vector3.Transform(Vector3.UnitX, target.Rotation);
            axes[count++] = Vector3.Transform(Vector3.UnitY, target.Rotation);
            axes[count++] = Vector3.Transform(Vector3.UnitZ, target.Rotation);
        }
        if (moving.Kind == CoreKind.Box)
        {
            axes[count++] = Vector3.Transform(Vector3.UnitX, moving.Rotation);
            axes[count++] = Vector3.Transform(Vector3.UnitY, moving.Rotation);
            axes[count++] = Vector3.Transform(Vector3.UnitZ, moving.Rotation);
        }
        if (target.Kind == CoreKind.Triangle)
        {
            var n = Vector3.Cross(target.B - target.A, target.C - target.A);
            if (n.LengthSquared() > 0f) axes[count++] = Vector3.Normalize(n);
        }
        if (moving.Kind == CoreKind.Segment && target.Kind == CoreKind.Segment)
        {
            var axis = moving.B - moving.A;
            var other = target.B - target.A;
            var n = Vector3.Cross(axis, other);
            if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(axis.LengthSquared() > 0f ? axis : other, Vector3.UnitY);
            if (n.LengthSquared() < 1e-12f) n = Vector3.UnitX;
            axes[count++] = Vector3.Normalize(n);
        }
        if (count == 0) axes[count++] = Vector3.UnitY;
        for (var i = 0; i < count; i++)
        {
            var axis = axes[i];
            Project(moving, axis, out var mMin, out var mMax);
            Project(target, axis, out var tMin, out var tMax);
            // Separation along +axis: the moving shape's lowest point must clear the target's highest.
            var plus = tMax + target.Radius - (mMin - moving.Radius);
            var minus = (mMax + moving.Radius) - (tMin - target.Radius);
            if (plus < bestLength)
            {
                bestLength = plus;
                best = axis * plus;
            }
            if (minus < bestLength)
            {
                bestLength = minus;
                best = -axis * minus;
            }
        }
        return best;
    }

    /// <summary>The extent of the core (radius left out) along a unit axis.</summary>
    private static void Project(in ConvexCore core, Vector3 axis, out float min, out float max)
    {
        switch (core.Kind)
        {
            case CoreKind.Box:
            {
                var c = Vector3.Dot(core.A, axis);
                var local = Vector3.Abs(Vector3.Transform(axis, Quaternion.Conjugate(core.Rotation)));
                var r = Vector3.Dot(local, core.Half);
                min = c - r;
                max = c + r;
                return;
            }
            case CoreKind.Triangle:
            {
                var a = Vector3.Dot(core.A, axis);
                var b = Vector3.Dot(core.B, axis);
                var c = Vector3.Dot(core.C, axis);
                min = MathF.Min(a, MathF.Min(b, c));
                max = MathF.Max(a, MathF.Max(b, c));
                return;
            }
            default:
            {
                var a = Vector3.Dot(core.A, axis);
                var b = Vector3.Dot(core.B, axis);
                min = MathF.Min(a, b);
                max = MathF.Max(a, b);
                return;
            }
        }
    }

    private static float SegmentBox(Vector3 p, Vector3 q, in ConvexCore box, out Vector3 onSegment, out Vector3 onBox)
    {
        var lp = box.WorldToBox(p);
        var lq = box.WorldToBox(q);
        var squared = ShapeMath.SegmentBoxSquared(lp, lq, box.Half, out var s);
        var local = lp + (lq - lp) * s;
        onSegment = p + (q - p) * s;
        onBox = box.BoxToWorld(Vector3.Clamp(local, -box.Half, box.Half));
        return MathF.Sqrt(squared);
    }

    private static float BoxBox(in ConvexCore x, in ConvexCore y, out Vector3 px, out Vector3 py)
    {
        var best = float.PositiveInfinity;
        px = x.A;
        py = y.A;
        for (var i = 0; i < 12; i++)
        {
            x.BoxEdge(i, out var p, out var q);
            var d = SegmentBox(x.BoxToWorld(p), x.BoxToWorld(q), y, out var a, out var b);
            if (d < best)
            {
                best = d;
                px = a;
                py = b;
                if (d <= 0f) return 0f;
            }
        }
        for (var i = 0; i < 12; i++)
        {
            y.BoxEdge(i, out var p, out var q);
            var d = SegmentBox(y.BoxToWorld(p), y.BoxToWorld(q), x, out var b, out var a);
            if (d < best)
            {
                best = d;
                px = a;
                py = b;
                if (d <= 0f) return 0f;
            }
        }
        return best;
    }

    private static float BoxTriangle(in ConvexCore box, in ConvexCore tri, out Vector3 onBox, out Vector3 onTriangle)
    {
        var best = SegmentBox(tri.A, tri.B, box, out onTriangle, out onBox);
        if (best <= 0f) return 0f;
        Try(SegmentBox(tri.B, tri.C, box, out var t1, out var b1), t1, b1, ref best, ref onTriangle, ref onBox);
        Try(SegmentBox(tri.C, tri.A, box, out var t2, out var b2), t2, b2, ref best, ref onTriangle, ref onBox);
        for (var i = 0; i < 12 && best > 0f; i++)
        {
            box.BoxEdge(i, out var p, out var q);
            var d = ShapeMath.ClosestSegmentTriangle(box.BoxToWorld(p), box.BoxToWorld(q), tri.A, tri.B, tri.C, out var b, out var t);
            Try(d, t, b, ref best, ref onTriangle, ref onBox);
        }
        return best;

        static void Try(float d, Vector3 t, Vector3 b, ref float best, ref Vector3 onTriangle, ref Vector3 onBox)
        {
            if (d >= best) return;
            best = d;
            onTriangle = t;
            onBox = b;
        }
    }
}
