using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Scene queries against the active colliders of the current frame loop: rays, swept spheres and capsules, and
/// sphere, box and capsule overlaps, filtered by a layer mask (bit n for layer n). Every query walks the broad
/// phase of <see cref="PhysicsScene"/> after refitting the colliders moved since the last one, then tests the exact
/// shapes. Casts report the nearest hit first, ties going to the lower collider id; overlaps list colliders in
/// the order they became active. A cast that starts inside or touching a collider does not hit that collider; a
/// direction of (near) zero length hits nothing. Triggers are skipped unless <see cref="queriesHitTriggers"/> is
/// set. No-hit results are the default <see cref="RaycastHit"/>. Single-result queries allocate nothing. Main thread.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private const float MinDirectionLengthSquared = 1e-12f;

    [ThreadStatic] private static List<RaycastHit>? _hitBuffer;
    [ThreadStatic] private static List<Collider>? _colliderBuffer;

    /// <summary>Acceleration applied to every <see cref="Rigidbody"/> with <see cref="Rigidbody.useGravity"/>, in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries and overlaps report trigger colliders (off by default). Character movement and bodies never collide with triggers.</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>Solver iterations a new rigid body starts with; kept for a simulation step (queries do not use it).</summary>
    public static int defaultSolverIterations { get; set; } = 6;

    /// <summary>Velocity solver iterations a new rigid body starts with; kept for a simulation step.</summary>
    public static int defaultSolverVelocityIterations { get; set; } = 1;

    /// <summary>Whether moved transforms are synchronised to the physics scene before every query (set by the quality code; queries here always see the current transforms).</summary>
    public static bool autoSyncTransforms { get; set; }

    /// <summary>The process-wide settings back to their defaults (test fixtures call it).</summary>
    public static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = false;
    }

    /// <summary>The nearest collider on the ray, at most <paramref name="maxDistance"/> away.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, 0f, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Cast(origin, 0f, direction, out _, maxDistance, layerMask);

    /// <summary>Every collider on the ray, each once, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(origin, 0f, direction, maxDistance, layerMask);

    /// <summary>The first collider met by a sphere of <paramref name="radius"/> moving along the ray.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, MathF.Max(0f, radius), direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider the moving sphere meets, each once, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(origin, MathF.Max(0f, radius), direction, maxDistance, layerMask);

    /// <summary>
    /// The first collider met by the capsule of segment <paramref name="point1"/>-<paramref name="point2"/> and
    /// <paramref name="radius"/> moving along the ray; the hit point lies on the collider's surface.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var scene = PhysicsScene.Current;
        if (scene == null || !TryNormalize(direction, out var dir)) return false;
        var shape = ConvexCore.Segment(point1, point2, MathF.Max(0f, radius));
        return NearestShapeCast(scene, shape, dir, maxDistance, layerMask, ignore: null, startContactBlocks: false, out hit);
    }

    /// <summary>Every collider that touches or lies inside the sphere, in the order they became active.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        Overlap(ConvexCore.Segment(position, position, MathF.Max(0f, radius)), layerMask);

    /// <summary>Every collider that touches or lies inside the box (centre, half extents, rotation), in activation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers) =>
        Overlap(ConvexCore.Box(center, Quaternion.Normalize(orientation), Vector3.Abs(halfExtents)), layerMask);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Every collider that touches or lies inside the capsule, in activation order.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers) =>
        Overlap(ConvexCore.Segment(point0, point1, MathF.Max(0f, radius)), layerMask);

    /// <summary>
    /// The hits of <see cref="RaycastAll"/>, nearest first, written into <paramref name="results"/> as far as it
    /// reaches; returns how many were written. Allocates nothing once warmed up.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastNonAlloc(origin, 0f, direction, results, maxDistance, layerMask);

    /// <summary>The hits of <see cref="SphereCastAll"/> into <paramref name="results"/>, as <see cref="RaycastNonAlloc"/>.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastNonAlloc(origin, MathF.Max(0f, radius), direction, results, maxDistance, layerMask);

    /// <summary>The colliders of <see cref="OverlapSphere"/>, in activation order, into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers) =>
        OverlapNonAlloc(ConvexCore.Segment(position, position, MathF.Max(0f, radius)), layerMask, results);

    /// <summary>The colliders of <see cref="OverlapBox(Vector3, Vector3, Quaternion, int)"/> into <paramref name="results"/>.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers) =>
        OverlapNonAlloc(ConvexCore.Box(center, Quaternion.Normalize(orientation), Vector3.Abs(halfExtents)), layerMask, results);

    /// <summary>The colliders of <see cref="OverlapCapsule"/> into <paramref name="results"/>.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers) =>
        OverlapNonAlloc(ConvexCore.Segment(point0, point1, MathF.Max(0f, radius)), layerMask, results);

    /// <summary>Whether any collider touches the capsule; allocates nothing.</summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers)
    {
        var scene = PhysicsScene.Current;
        if (scene == null) return false;
        var visitor = new AnyOverlap { Shape = ConvexCore.Segment(start, end, MathF.Max(0f, radius)), Mask = layerMask, HitTriggers = queriesHitTriggers };
        scene.Tree.Query(visitor.Shape.Bounds, ref visitor);
        return visitor.Found;
    }

    /// <summary>
    /// The nearest non-ignored collider met by <paramref name="shape"/> moving along the unit direction, by the
    /// rules of <see cref="CoreMath.Sweep"/>. Triggers never block here when <paramref name="startContactBlocks"/>
    /// is set (character movement); otherwise they follow <see cref="queriesHitTriggers"/>.
    /// </summary>
    internal static bool NearestShapeCast(PhysicsScene scene, in ConvexCore shape, Vector3 dir, float maxDistance, int layerMask,
        SceneObject? ignore, bool startContactBlocks, out RaycastHit hit)
    {
        hit = default;
        var bounds = shape.Bounds;
        var visitor = new NearestShape
        {
            Shape = shape,
            Origin = bounds.Center,
            Direction = dir,
            Mask = layerMask,
            Ignore = ignore,
            StartContactBlocks = startContactBlocks,
            HitTriggers = !startContactBlocks && queriesHitTriggers,
            BestDistance = float.PositiveInfinity,
        };
        scene.Tree.Cast(bounds.Center, dir, maxDistance, bounds.Extents, ref visitor);
        if (visitor.Best == null) return false;
        hit = new RaycastHit(visitor.BestPoint, visitor.BestNormal, visitor.BestDistance, visitor.Best);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping <paramref name="shape"/>, in tree order; allocates nothing once the list has grown.</summary>
    internal static void OverlapInto(PhysicsScene scene, in ConvexCore shape, int layerMask, bool hitTriggers, List<Collider> results)
    {
        var visitor = new CollectOverlaps { Shape = shape, Mask = layerMask, HitTriggers = hitTriggers, Results = results };
        scene.Tree.Query(shape.Bounds, ref visitor);
    }

    private static Collider[] Overlap(in ConvexCore shape, int layerMask)
    {
        var found = SortedOverlaps(shape, layerMask);
        if (found.Count == 0) return Array.Empty<Collider>();
        var result = found.ToArray();
        found.Clear();
        return result;
    }

    private static int OverlapNonAlloc(in ConvexCore shape, int layerMask, Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = SortedOverlaps(shape, layerMask);
        var count = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, count);
        found.Clear();
        return count;
    }

    /// <summary>The overlaps in activation order, in the shared buffer (cleared by the caller after use).</summary>
    private static List<Collider> SortedOverlaps(in ConvexCore shape, int layerMask)
    {
        var found = _colliderBuffer ??= new List<Collider>();
        found.Clear();
        var scene = PhysicsScene.Current;
        if (scene == null) return found;
        OverlapInto(scene, shape, layerMask, queriesHitTriggers, found);
        found.Sort(static (a, b) => a.ActivationOrder.CompareTo(b.ActivationOrder));
        return found;
    }

    private static bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var scene = PhysicsScene.Current;
        if (scene == null || !TryNormalize(direction, out var dir)) return false;
        var visitor = new NearestSphere
        {
            Origin = origin, Direction = dir, Radius = radius, Mask = layerMask, HitTriggers = queriesHitTriggers,
            BestDistance = float.PositiveInfinity,
        };
        scene.Tree.Cast(origin, dir, maxDistance, new Vector3(radius), ref visitor);
        if (visitor.Best == null) return false;
        hit = MakeHit(visitor.Best, origin, dir, radius, visitor.BestDistance, visitor.BestNormal);
        return true;
    }

    private static RaycastHit[] CastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        var hits = SortedHits(origin, radius, direction, maxDistance, layerMask);
        if (hits.Count == 0) return Array.Empty<RaycastHit>();
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    private static int CastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = SortedHits(origin, radius, direction, maxDistance, layerMask);
        var count = Math.Min(hits.Count, results.Length);
        hits.CopyTo(0, results, 0, count);
        hits.Clear();
        return count;
    }

    /// <summary>Every hit along the cast, nearest first, in the shared buffer (cleared by the caller after use).</summary>
    private static List<RaycastHit> SortedHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        var hits = _hitBuffer ??= new List<RaycastHit>();
        hits.Clear();
        var scene = PhysicsScene.Current;
        if (scene == null || !TryNormalize(direction, out var dir)) return hits;
        var visitor = new AllSphere
        {
            Origin = origin, Direction = dir, Radius = radius, Mask = layerMask, HitTriggers = queriesHitTriggers, Hits = hits,
        };
        scene.Tree.Cast(origin, dir, maxDistance, new Vector3(radius), ref visitor);
        hits.Sort(static (a, b) => CompareHits(a.Distance, a.Collider!, b.Distance, b.Collider!));
        return hits;
    }

    private static int CompareHits(float da, Component a, float db, Component b)
    {
        var byDistance = da.CompareTo(db);
        return byDistance != 0 ? byDistance : a.InstanceId.CompareTo(b.InstanceId);
    }

    /// <summary>Whether a hit at <paramref name="distance"/> on <paramref name="candidate"/> beats the best so far.</summary>
    private static bool Better(float distance, Collider candidate, float bestDistance, Collider? best) =>
        best == null || distance < bestDistance || (distance == bestDistance && candidate.InstanceId < best.InstanceId);

    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 dir, float radius, float distance, Vector3 normal) =>
        new(origin + dir * distance - normal * radius, normal, distance, collider);

    internal static bool Accepts(Collider collider, int layerMask, bool hitTriggers) =>
        (hitTriggers || !collider.isTrigger)
        && collider.IsActiveAndEnabled
        && (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0;

    internal static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > MinDirectionLengthSquared) || !float.IsFinite(lengthSquared))
        {
            unit = Vector3.Zero;
            return false;
        }
        unit = direction / MathF.Sqrt(lengthSquared);
        return true;
    }

    private struct NearestSphere : ICastVisitor
    {
        public Vector3 Origin;
        public Vector3 Direction;
        public float Radius;
        public int Mask;
        public bool HitTriggers;
        public Collider? Best;
        public float BestDistance;
        public Vector3 BestNormal;

        public float Visit(Collider collider, float limit)
        {
            if (!Accepts(collider, Mask, HitTriggers)) return limit;
            if (!collider.SphereCast(Origin, Direction, Radius, limit, out var distance, out var normal)) return limit;
            if (!Better(distance, collider, BestDistance, Best)) return limit;
            Best = collider;
            BestDistance = distance;
            BestNormal = normal;
            return distance;
        }
    }

    private struct AllSphere : ICastVisitor
    {
        public Vector3 Origin;
        public Vector3 Direction;
        public float Radius;
        public int Mask;
        public bool HitTriggers;
        public List<RaycastHit> Hits;

        public float Visit(Collider collider, float limit)
        {
            if (Accepts(collider, Mask, HitTriggers) && collider.SphereCast(Origin, Direction, Radius, limit, out var distance, out var normal))
                Hits.Add(MakeHit(collider, Origin, Direction, Radius, distance, normal));
            return limit;
        }
    }

    private struct NearestShape : ICastVisitor
    {
        public ConvexCore Shape;
        public Vector3 Origin;
        public Vector3 Direction;
        public int Mask;
        public SceneObject? Ignore;
        public bool StartContactBlocks;
        public bool HitTriggers;
        public Collider? Best;
        public float BestDistance;
        public Vector3 BestNormal;
        public Vector3 BestPoint;

        public float Visit(Collider collider, float limit)
        {
            if (!Accepts(collider, Mask, HitTriggers) || ReferenceEquals(collider.SceneObject, Ignore)) return limit;
            if (!collider.Cast(Shape, Direction, limit, StartContactBlocks, out var distance, out var normal, out var point)) return limit;
            if (!Better(distance, collider, BestDistance, Best)) return limit;
            Best = collider;
            BestDistance = distance;
            BestNormal = normal;
            BestPoint = point;
            return distance;
        }
    }

    private struct CollectOverlaps : ILeafVisitor
    {
        public ConvexCore Shape;
        public int Mask;
        public bool HitTriggers;
        public List<Collider> Results;

        public bool Visit(Collider collider)
        {
            if (Accepts(collider, Mask, HitTriggers) && collider.Overlaps(Shape)) Results.Add(collider);
            return true;
        }
    }

    private struct AnyOverlap : ILeafVisitor
    {
        public ConvexCore Shape;
        public int Mask;
        public bool HitTriggers;
        public bool Found;

        public bool Visit(Collider collider)
        {
            if (!Accepts(collider, Mask, HitTriggers) || !collider.Overlaps(Shape)) return true;
            Found = true;
            return false;
        }
    }
}
