using Engine.Routines;

namespace Platform.Packages;

/// <summary>
/// An asynchronous operation of the package system. It is ticked once a frame by <see cref="PackageSystem"/> from
/// the frame it was started on; a step routine can yield it and resumes on the first frame it is done.
/// <see cref="Completed"/> is raised on the main thread, always on a frame after the one that started the
/// operation (a handler added after that is called on the next frame).
/// </summary>
public abstract class PackageOperation : IAsyncWait
{
    private Action<PackageOperation>? _completed;

    public OpStatus Status { get; private protected set; }

    /// <summary>The reason of a failure; empty otherwise.</summary>
    public string Error { get; private protected set; } = "";

    /// <summary>0 to 1.</summary>
    public float Progress { get; private protected set; }

    public bool IsDone => Status is OpStatus.Succeeded or OpStatus.Failed;

    public event Action<PackageOperation>? Completed
    {
        add
        {
            _completed += value;
            if (IsDone) OperationDriver.Add(this);
        }
        remove => _completed -= value;
    }

    internal bool InDriver { get; set; }

    /// <summary>
    /// Blocks the calling thread until the operation's background work (the transfers of a downloader) has ended or
    /// <paramref name="timeout"/> passed, for a loop with nothing else to do before its next frame; true when the
    /// work has ended. An operation without background work returns false at once. The completion itself is still
    /// reported on the next frame.
    /// </summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        var work = BackgroundWork;
        if (work == null) return false;
        try
        {
            return work.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>The work this operation runs off the main thread, or null.</summary>
    private protected virtual Task? BackgroundWork => null;

    internal void Start()
    {
        if (Status != OpStatus.None) return;
        Status = OpStatus.Running;
        OperationDriver.Add(this);
        OnStart();
    }

    internal void Abort()
    {
        if (IsDone) return;
        OnAbort();
        if (!IsDone) Finish("aborted");
    }

    internal void UpdateFromDriver()
    {
        if (Status == OpStatus.Running) OnUpdate();
    }

    /// <summary>Raises the completion event once for the handlers added so far; true when the driver may drop it.</summary>
    internal bool TryNotify()
    {
        if (!IsDone) return false;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
        return true;
    }

    private protected abstract void OnStart();

    private protected abstract void OnUpdate();

    private protected virtual void OnAbort()
    {
    }

    /// <summary>Ends the operation: success when <paramref name="error"/> is null.</summary>
    private protected void Finish(string? error)
    {
        if (IsDone) return;
        if (error == null)
        {
            Progress = 1f;
            Error = "";
            Status = OpStatus.Succeeded;
        }
        else
        {
            Error = error;
            Status = OpStatus.Failed;
        }
    }
}
