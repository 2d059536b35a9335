using Engine.Scene;

namespace Tessaloom2;

/// <summary>Registers its scene object with the world mover on its first frame, so the object moves with the world.</summary>
public sealed class ObjectToMove : Component
{
    protected override void OnFirstFrame()
    {
        var mover = SceneObject.FindWithTag(WorldMover.WORLDMOVERTAG)?.GetComponent<WorldMover>();
        mover?.AddObjectToMove(Transform);
    }
}
