using System.Numerics;

namespace Engine.Physics;

/// <summary>The engine's own answers to <see cref="IPhysicsQueries"/>: the <see cref="Physics"/> queries over the scene's colliders.</summary>
public sealed class ColliderPhysicsQueries : IPhysicsQueries
{
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask) =>
        Physics.SphereCastAll(origin, radius, direction, maxDistance, layerMask);
}
