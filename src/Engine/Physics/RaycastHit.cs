using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// What a physics query hit: the contact point, the surface normal there, the distance travelled along the cast
/// and the collider. The default value (all zero, no collider) means nothing was hit.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Component? Collider)
{
    /// <summary>The object of the collider hit; null for no hit.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => Collider?.Transform;
}
