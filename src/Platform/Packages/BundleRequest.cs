using Engine.Routines;

namespace Platform.Packages;

/// <summary>An asynchronous bundle open; <see cref="Bundle"/> is set once <see cref="IsDone"/> (null on failure).</summary>
public sealed class BundleRequest : IAsyncWait
{
    private readonly Task<Bundle?> _task;

    public BundleRequest(Task<Bundle?> task) => _task = task;

    public bool IsDone => _task.IsCompleted;

    public Bundle? Bundle => _task.IsCompletedSuccessfully ? _task.Result : null;

    /// <summary>The fault of the open, when it threw.</summary>
    public string? Error => _task.IsFaulted ? _task.Exception?.GetBaseException().Message : null;

    public static BundleRequest FromResult(Bundle? bundle) => new(Task.FromResult(bundle));
}
