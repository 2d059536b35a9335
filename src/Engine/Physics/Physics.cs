using System.Numerics;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>
/// Scene queries against the enabled colliders, and the physics settings the quality code sets. The queries test
/// world-aligned boxes, which is exact for unrotated boxes and conservative otherwise. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Whether moved transforms are synchronised to the physics scene before every query.</summary>
    public static bool autoSyncTransforms { get; set; }

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (direction.LengthSquared() <= 0) return false;
        var ray = new Ray(origin, direction);
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        var colliders = Collider.ActiveColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.bounds.IntersectRay(ray, out var d) && d <= maxDistance && d < best)
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, ray.GetPoint(best), best);
        return true;
    }
}
