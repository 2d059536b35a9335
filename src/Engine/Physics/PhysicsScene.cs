using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Loop;

namespace Engine.Physics;

/// <summary>
/// The colliders of one frame loop, in the order they became active, and the one implementation of the scene
/// queries over them (<see cref="Physics"/> is the public face and forwards here). Each query walks
/// <see cref="Candidates"/>, which today is every collider; a broad phase narrows that walk and nothing else.
/// A collider that moved is seen by its transform's <see cref="Scene.Transform.ChangeVersion"/>. Directions
/// arrive normalised and radii non-negative. Single-result queries allocate nothing. Main thread.
/// </summary>
internal sealed class PhysicsScene
{
    private static readonly ConditionalWeakTable<EngineLoop, PhysicsScene> Scenes = new();

    private readonly List<Collider> _colliders = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    public static PhysicsScene For(EngineLoop loop) => Scenes.GetValue(loop, _ => new PhysicsScene());

    /// <summary>The set of the current loop; null when no loop runs.</summary>
    public static PhysicsScene? Current => EngineLoop.Current is { } loop ? For(loop) : null;

    public void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    public void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest collider met by a sphere of <paramref name="radius"/> (0 for a ray) moving along the unit <paramref name="direction"/>.</summary>
    public bool Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var candidates = Candidates;
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask)) continue;
            if (collider.Sweep(origin, direction, radius, maxDistance, out var distance, out var normal) && distance < bestDistance)
            {
                best = collider;
                bestDistance = distance;
                bestNormal = normal;
            }
        }
        if (best == null) return false;
        hit = MakeHit(best, origin, direction, radius, bestDistance, bestNormal);
        return true;
    }

    /// <summary>Adds every collider the moving sphere meets to <paramref name="hits"/>, each once, nearest first.</summary>
    public void CastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> hits)
    {
        var start = hits.Count;
        var candidates = Candidates;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!Accepts(collider, layerMask)) continue;
            if (collider.Sweep(origin, direction, radius, maxDistance, out var distance, out var normal))
                hits.Add(MakeHit(collider, origin, direction, radius, distance, normal));
        }
        hits.Sort(start, hits.Count - start, HitDistanceOrder.Instance);
    }

    /// <summary>Adds every collider that touches or lies inside the sphere to <paramref name="found"/>, in the order they became active.</summary>
    public void Overlap(Vector3 position, float radius, int layerMask, List<Collider> found)
    {
        var r2 = radius * radius;
        var candidates = Candidates;
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (Accepts(collider, layerMask) && Vector3.DistanceSquared(collider.ClosestPoint(position), position) <= r2)
                found.Add(collider);
        }
    }

    /// <summary>The colliders a query tests exactly, in activation order.</summary>
    private List<Collider> Candidates => _colliders;

    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 dir, float radius, float distance, Vector3 normal) =>
        new(origin + dir * distance - normal * radius, normal, distance, collider);

    private static bool Accepts(Collider collider, int layerMask) =>
        collider.IsActiveAndEnabled && (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0;

    private sealed class HitDistanceOrder : IComparer<RaycastHit>
    {
        public static readonly HitDistanceOrder Instance = new();

        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
