using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Scene queries against the active colliders of the current frame loop: rays, swept spheres and sphere
/// overlaps, filtered by a layer mask (bit n for layer n). This is the engine's one query surface: it checks the
/// arguments and asks the loop's <see cref="PhysicsScene"/>, which holds the colliders and answers every query;
/// the shapes are read from their transforms at the moment of the call. A cast that starts inside or touching a
/// collider does not hit that collider; a direction of (near) zero length hits nothing. No-hit results are the
/// default <see cref="RaycastHit"/>. Single queries allocate nothing. Main thread.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private const float MinDirectionLengthSquared = 1e-12f;

    /// <summary>Solver iterations a new rigid body starts with; kept for a simulation step (queries do not use it).</summary>
    public static int defaultSolverIterations { get; set; } = 6;

    /// <summary>Velocity solver iterations a new rigid body starts with; kept for a simulation step.</summary>
    public static int defaultSolverVelocityIterations { get; set; } = 1;

    /// <summary>Whether moved transforms are synchronised to the physics scene before every query (set by the quality code; queries here always read live transforms).</summary>
    public static bool autoSyncTransforms { get; set; }

    /// <summary>The nearest collider on the ray, at most <paramref name="maxDistance"/> away.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, 0f, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Cast(origin, 0f, direction, out _, maxDistance, layerMask);

    /// <summary>The first collider met by a sphere of <paramref name="radius"/> moving along the ray.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(origin, MathF.Max(0f, radius), direction, out hit, maxDistance, layerMask);

    /// <summary>Every collider the moving sphere meets, each once, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var scene = PhysicsScene.Current;
        if (scene == null || !TryNormalize(direction, out var dir)) return Array.Empty<RaycastHit>();
        var hits = new List<RaycastHit>();
        scene.CastAll(origin, MathF.Max(0f, radius), dir, maxDistance, layerMask, hits);
        return hits.ToArray();
    }

    /// <summary>Every collider that touches or lies inside the sphere, in the order they became active.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        var scene = PhysicsScene.Current;
        if (scene == null) return Array.Empty<Collider>();
        var found = new List<Collider>();
        scene.Overlap(position, radius, layerMask, found);
        return found.ToArray();
    }

    private static bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var scene = PhysicsScene.Current;
        return scene != null && TryNormalize(direction, out var dir) && scene.Cast(origin, radius, dir, maxDistance, layerMask, out hit);
    }

    private static bool TryNormalize(Vector3 direction, out Vector3 unit)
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
}
