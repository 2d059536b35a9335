using System.Numerics;

namespace Engine.Physics;

/// <summary>The answers of a scene without colliders: no ray or sphere hits anything.</summary>
public sealed class NoPhysicsQueries : IPhysicsQueries
{
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask) =>
        Array.Empty<RaycastHit>();
}
