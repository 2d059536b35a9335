using System.Collections;
using System.Numerics;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Flies its object from a start point to a target over <see cref="moveTime"/> seconds, following the target if
/// it moves, then calls back and (unless a destroy callback is set) destroys itself. <see cref="SetMoveData"/>
/// starts the flight; one step a frame in the routine phase. A target destroyed on the way ends the flight where
/// the object is, and the callbacks still run: the create-destroy callback first, then the destroy callback, which
/// takes the place of the self-destruction. Main thread.
/// </summary>
public class MoveToObject : Component
{
    public Transform? targetObject;
    public float moveTime = 1f;
    public bool started;
    public Vector3 startPosition;
    public SceneObject? destroyCreatNewObject;
    public OnCreatDestroyItem? OnCreatDestroyItemCall;
    public OnCreatDestroyItem? OnDestroyItemCall;

    public void SetMoveData(float v, Transform startObject, Transform targetObject, OnCreatDestroyItem? onDestroyItemCall, OnCreatDestroyItem? onCreatDestroyItemCall)
    {
        ArgumentNullException.ThrowIfNull(startObject);
        started = true;
        moveTime = v;
        startPosition = startObject.Position;
        this.targetObject = targetObject;
        OnDestroyItemCall = onDestroyItemCall;
        OnCreatDestroyItemCall = onCreatDestroyItemCall;
        StartRoutine(Move());
    }

    private bool TargetAlive => targetObject != null && SceneObject.IsAlive(targetObject.SceneObject);

    private IEnumerator Move()
    {
        var elapsed = 0f;
        while (elapsed < moveTime && SceneObject.IsAlive(SceneObject) && TargetAlive)
        {
            var t = moveTime > 0f ? Math.Clamp(elapsed / moveTime, 0f, 1f) : 1f;
            Transform.Position = startPosition + (targetObject!.Position - startPosition) * t;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        started = false;
        if (TargetAlive) Transform.Position = targetObject!.Position;
        OnCreatDestroyItemCall?.Invoke();
        if (OnDestroyItemCall != null) OnDestroyItemCall();
        else SceneObject.Destroy(SceneObject);
    }
}
