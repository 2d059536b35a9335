namespace Client.Framework;

/// <summary>Base of plain objects that a gameplay pool keeps: the is-in-the-queue flag and a recycle hook.</summary>
public class PoolObject
{
    private bool _inQueue;

    public bool IsInQueue() => _inQueue;

    public void SetInQueue(bool inQueue) => _inQueue = inQueue;

    public virtual void Recycle()
    {
    }
}
