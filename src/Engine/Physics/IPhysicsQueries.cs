using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ray and sphere casts against the colliders of the scene. The physics backend in use answers them; without one
/// (<see cref="NoPhysicsQueries"/>) nothing is ever hit. Main thread.
/// </summary>
public interface IPhysicsQueries
{
    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit);

    /// <summary>Every hit of a sphere swept along the ray, in no particular order.</summary>
    RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask);
}
