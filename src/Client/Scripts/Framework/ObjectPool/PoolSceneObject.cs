using Engine.Scene;

namespace Client.Framework;

/// <summary>Base of scene components that a gameplay pool keeps: the is-in-the-queue flag.</summary>
public class PoolSceneObject : Component
{
    private bool _inQueue;

    public bool IsInQueue() => _inQueue;

    public void SetInQueue(bool inQueue) => _inQueue = inQueue;
}
