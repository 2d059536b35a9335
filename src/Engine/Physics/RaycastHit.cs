using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a cast hit: the collider, the contact point on its surface, the distance travelled along the cast and the
/// surface normal there. The default value (no collider, everything zero) stands for "no hit".
/// </summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public Scene.SceneObject? SceneObject => Collider?.SceneObject;

    public Scene.Transform? Transform => Collider?.Transform;
}
