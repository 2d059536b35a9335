/*
 * Answers physics queries against a terrain by testing the triangles of the cells near the query.
 * Cast, Overlaps, PushOut and ClosestPoint each fill a small visitor struct, hand it with a
 * world-space box to ForEachTriangle, and read the result from the visitor's fields afterwards.
 * ForEachTriangle turns the box into a range of cells and feeds their triangles to the visitor
 * until it asks to stop. The collider also listens to its data's Changed event between OnEnable
 * and OnDisable, and the terrainData setter moves that subscription when the data is swapped.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A heightfield over a <see cref="TerrainData"/>, from its object's position (the terrain's origin; its
/// rotation and scale are not applied, as terrains are laid out on the world axes). Its surface is the data's
/// triangles: rays, sphere and capsule casts, overlaps and character movement meet them from either side, and
/// nothing is hit outside the data's rectangle. A shape touching the surface counts as inside: a cast starting
/// so does not hit it. Casts walk the cells along their path in short stretches and stop at the first stretch
/// holding a hit. Height edits are seen by the next query. Main thread.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _terrainData;
    /// <summary>
    /// Made at first use and kept, so subscribing again creates no new delegate.
    /// </summary>
    private Action? _onChanged;

    public TerrainData? terrainData
    {
        get => _terrainData;
        set
        {
            if (ReferenceEquals(value, _terrainData)) return;
            // A physics scene is taken as the sign that OnEnable has subscribed. The handler then
            // has to leave the old data and join the new, or edits to the old terrain would still
            // be heard and edits to the new one missed.
            var listening = PhysicsScene != null;
            if (listening && _terrainData != null) _terrainData.Changed -= Listener;
            _terrainData = value;
            if (listening && _terrainData != null) _terrainData.Changed += Listener;
            ShapeChanged();
        }
    }

    /// <summary>The surface height at <paramref name="worldPosition"/>'s x and z, above the terrain's origin; 0 without data.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        return _terrainData?.SampleLocal(worldPosition - Transform.Position) ?? 0f;
    }

    /// <summary>The nearest point of the surface; the point itself without data.</summary>
    public override Vector3 ClosestPoint(Vector3 point)
    {
        if (_terrainData is not { } data) return point;
        // The surface point at the nearest spot of the rectangle bounds the distance, and so the cells to visit.
        var origin = Transform.Position;
        var size = data.size;
        var onRectangle = new Vector3(Math.Clamp(point.X, origin.X, origin.X + size.X), 0f, Math.Clamp(point.Z, origin.Z, origin.Z + size.Z));
        onRectangle.Y = origin.Y + SampleHeight(onRectangle);
        // The small addition keeps rounding from excluding the triangle that holds the nearest
        // point. A point 5 above the surface searches 5.0001 to each side.
        var reach = Vector3.Distance(point, onRectangle) + 1e-4f;
        var visitor = new Nearest { Probe = ConvexCore.Segment(point, point, 0f) };
        ForEachTriangle(new Aabb(point - new Vector3(reach), point + new Vector3(reach)), ref visitor);
        // If no triangle was visited, the point sampled on the rectangle stands in as the answer.
        return visitor.Found ? visitor.Point : onRectangle;
    }

    /// <summary>
    /// Fits the box to the heights in use, not to the full height of the data: a range of 0.25 to
    /// 0.5 with size.Y = 40 spans 10 to 20 above the origin. Without data it shrinks to the origin.
    /// </summary>
    internal override Aabb WorldBounds
    {
        get
        {
            var origin = Transform.Position;
            if (_terrainData is not { } data) return new Aabb(origin, origin);
            var (low, high) = data.HeightRange;
            var size = data.size;
            return new Aabb(origin + new Vector3(0f, low * size.Y, 0f), origin + new Vector3(size.X, high * size.Y, size.Z));
        }
    }

    /// <summary>
    /// A sphere is a segment core of no length with a radius. Contact at the start does not block
    /// here, so a sphere already touching the surface gets no hit.
    /// </summary>
    internal override bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal) =>
        Cast(ConvexCore.Segment(origin, origin, radius), direction, maxDistance, false, out distance, out normal, out _);

    internal override bool Cast(in ConvexCore moving, Vector3 direction, float maxDistance, bool startContactBlocks,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        if (_terrainData is not { } data || data.size.X <= 0f || data.size.Z <= 0f) return false;
        if (!startContactBlocks && Overlaps(moving)) return false;

        var shapeBox = moving.Bounds;
        // Growing the terrain's box by the shape's extents lets the shape's centre be tested as a
        // plain ray: the centre is inside the grown box whenever the two boxes touch.
        var reach = WorldBounds.Grown(shapeBox.Extents + new Vector3(1e-4f));
        var center = shapeBox.Center;
        // A direction component of zero becomes an infinity here, which ExitDistance has to allow
        // for.
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        if (!reach.RayHits(center, inverse, maxDistance, out var enter)) return false;
        var exit = Math.Min(maxDistance, ExitDistance(reach, center, inverse));
        var cell = data.cellSize;
        // Two of the longer cell sides at a time. With cells of 1 by 2 the stretch is 4, so a path
        // from 3 to 12 is walked as 3-7, 7-11 and 11-12.
        var stretch = 2f * MathF.Max(cell.X, cell.Y);
        var visitor = new FirstContact
        {
            Moving = moving,
            Direction = direction,
            StartContactBlocks = startContactBlocks,
            IsRay = moving.Kind == CoreKind.Segment && moving.A == moving.B && moving.Radius == 0f,
            Best = float.PositiveInfinity,
        };
        for (var from = enter; from <= exit; from += stretch)
        {
            var to = MathF.Min(from + stretch, exit);
            // Later stretches look no farther than the best hit so far.
            visitor.Limit = MathF.Min(maxDistance, visitor.Best);
            var a = moving.Moved(direction * from).Bounds;
            var b = moving.Moved(direction * to).Bounds;
            // The shape moves in a straight line without turning, so the union of its boxes at
            // both ends covers all it passes through in this stretch.
            ForEachTriangle(Aabb.Union(a, b), ref visitor);
            // A triangle visited here may be hit only beyond this stretch, where a triangle of a
            // later one could be nearer. The walk therefore ends only when the hit lies within the
            // part already covered.
            if (visitor.Best <= to || to >= exit) break;
        }
        if (!(visitor.Best <= maxDistance)) return false;
        distance = visitor.Best;
        normal = visitor.Normal;
        point = visitor.Point;
        return true;
    }

    internal override bool Overlaps(in ConvexCore shape)
    {
        var visitor = new AnyOverlap { Shape = shape };
        ForEachTriangle(shape.Bounds, ref visitor);
        return visitor.Found;
    }

    /// <summary>
    /// Adds up the pushes out of the triangles in turn. The cells are chosen once, from the box of
    /// the shape where it started. Without an overlap the push is zero and the result false.
    /// </summary>
    internal override bool PushOut(in ConvexCore shape, out Vector3 push)
    {
        var visitor = new PushOutVisitor { Shape = shape };
        ForEachTriangle(shape.Bounds, ref visitor);
        push = visitor.Push;
        return visitor.Found;
    }

    /// <summary>
    /// The core is only the box around the terrain; the queries overridden in this class go to the
    /// triangles instead.
    /// </summary>
    private protected override ConvexCore BuildCore()
    {
        var box = WorldBounds;
        return ConvexCore.Box(box.Center, Quaternion.Identity, box.Extents);
    }

    /// <summary>
    /// Subscribes to the data present now; the setter carries the subscription to later data, and
    /// OnDisable drops it from whichever is current.
    /// </summary>
    protected override void OnEnable()
    {
        if (_terrainData != null) _terrainData.Changed += Listener;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (_terrainData != null) _terrainData.Changed -= Listener;
        base.OnDisable();
    }

    /// <summary>Heard while enabled: an edit refits the collider's box at the next query.</summary>
    private Action Listener => _onChanged ??= ShapeChanged;

    /// <summary>Visits the triangles of every cell under <paramref name="box"/>'s x and z range (world space).</summary>
    private void ForEachTriangle<T>(in Aabb box, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (_terrainData is not { } data) return;
        var cell = data.cellSize;
        if (cell.X <= 0f || cell.Y <= 0f) return;
        var origin = Transform.Position;
        // A side with n samples has n - 1 cells, so the last index is n - 2: 5 samples give cells
        // 0 to 3.
        var last = data.heightmapResolution - 2;
        // Rounds down before the cast, which alone would cut toward zero and turn -0.5 into cell
        // 0, though it lies off the terrain.
        var x0 = (int)MathF.Floor((box.Min.X - origin.X) / cell.X);
        var x1 = (int)MathF.Floor((box.Max.X - origin.X) / cell.X);
        var z0 = (int)MathF.Floor((box.Min.Z - origin.Z) / cell.Y);
        var z1 = (int)MathF.Floor((box.Max.Z - origin.Z) / cell.Y);
        // This has to come before the clamping, which would otherwise pull a box beside the
        // terrain onto its border cells.
        if (x1 < 0 || z1 < 0 || x0 > last || z0 > last) return;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, last);
        z1 = Math.Min(z1, last);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            data.CellTriangles(x, z, out var p00, out var p10, out var p01, out var p11);
            var low = MathF.Min(MathF.Min(p00.Y, p10.Y), MathF.Min(p01.Y, p11.Y)) + origin.Y;
            var high = MathF.Max(MathF.Max(p00.Y, p10.Y), MathF.Max(p01.Y, p11.Y)) + origin.Y;
            // The cell's heights lie wholly above or below the box, so neither of its triangles
            // can matter.
            if (high < box.Min.Y || low > box.Max.Y) continue;
            // The two triangles share the diagonal from p00 to p11. A visitor that returns false
            // ends the whole walk, not just this cell.
            if (!visitor.Visit(ConvexCore.Triangle(origin + p00, origin + p01, origin + p11))) return;
            if (!visitor.Visit(ConvexCore.Triangle(origin + p00, origin + p11, origin + p10))) return;
        }
    }

    /// <summary>
    /// The ray leaves the box at the first far plane it reaches. For 0 to 10 on x, an origin at 4
    /// and direction -0.5, the far value is (0 - 4) * -2 = 8.
    /// </summary>
    private static float ExitDistance(in Aabb box, Vector3 origin, Vector3 inverse)
    {
        var t1 = (box.Min - origin) * inverse;
        var t2 = (box.Max - origin) * inverse;
        var far = Vector3.Max(t1, t2);
        // Zero times infinity gives NaN when the ray runs along a face plane it starts on; that
        // axis then sets no limit.
        var x = float.IsNaN(far.X) ? float.PositiveInfinity : far.X;
        var y = float.IsNaN(far.Y) ? float.PositiveInfinity : far.Y;
        var z = float.IsNaN(far.Z) ? float.PositiveInfinity : far.Z;
        return MathF.Min(x, MathF.Min(y, z));
    }

    /// <summary>
    /// Implemented by structs and passed by reference, so results gathered in the fields reach the
    /// caller without boxing.
    /// </summary>
    private interface ITriangleVisitor
    {
        bool Visit(in ConvexCore triangle);
    }

    /// <summary>
    /// Keeps the nearest hit over all stretches of a cast. Best has to start at infinity, since a
    /// default of 0 would reject each hit, and Limit is set anew before each stretch. Visit returns
    /// true throughout, because the next triangle may be nearer.
    /// </summary>
    private struct FirstContact : ITriangleVisitor
    {
        public ConvexCore Moving;
        public Vector3 Direction;
        public bool StartContactBlocks;
        public bool IsRay;
        public float Limit;
        public float Best;
        public Vector3 Normal;
        public Vector3 Point;

        public bool Visit(in ConvexCore triangle)
        {
            if (IsRay)
            {
                if (!ShapeMath.RayTriangle(Moving.A, Direction, triangle.A, triangle.B, triangle.C, out var t) || t > Limit || t >= Best) return true;
                var n = Vector3.Cross(triangle.B - triangle.A, triangle.C - triangle.A);
                // A triangle without area has no normal to report.
                if (n.LengthSquared() <= 0f) return true;
                n = Vector3.Normalize(n);
                Best = t;
                // The normal is turned against the ray, so a surface hit from below reports one
                // pointing down.
                Normal = Vector3.Dot(n, Direction) > 0f ? -n : n;
                Point = Moving.A + Direction * t;
                return true;
            }
            if (CoreMath.Sweep(Moving, Direction, MathF.Min(Limit, Best), triangle, StartContactBlocks, out var d, out var normal, out var point) && d < Best)
            {
                Best = d;
                Normal = normal;
                Point = point;
            }
            return true;
        }
    }

    private struct AnyOverlap : ITriangleVisitor
    {
        public ConvexCore Shape;
        public bool Found;

        public bool Visit(in ConvexCore triangle)
        {
            if (!CoreMath.Overlaps(Shape, triangle)) return true;
            Found = true;
            // One overlap settles the question, so the remaining cells are skipped.
            return false;
        }
    }

    private struct PushOutVisitor : ITriangleVisitor
    {
        public ConvexCore Shape;
        public Vector3 Push;
        public bool Found;

        public bool Visit(in ConvexCore triangle)
        {
            // Pushes add up: each triangle sees the shape where the earlier ones left it.
            if (!CoreMath.PushOut(Shape.Moved(Push), triangle, out var push)) return true;
            Push += push;
            Found = true;
            return true;
        }
    }

    private struct Nearest : ITriangleVisitor
    {
        public ConvexCore Probe;
        public bool Found;
        public float Distance;
        public Vector3 Point;

        public bool Visit(in ConvexCore triangle)
        {
            var d = CoreMath.CoreDistance(Probe, triangle, out _, out var onTriangle);
            // Found is checked first because Distance starts at 0, which no first triangle could
            // beat. At equal distance the earlier triangle stays.
            if (Found && d >= Distance) return true;
            Found = true;
            Distance = d;
            Point = onTriangle;
            return true;
        }
    }
}
