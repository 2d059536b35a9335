namespace Platform.Packages;

/// <summary>An operation whose work is a task (worker threads); its outcome is applied on the main thread.</summary>
internal sealed class TaskOperation<T> : PackageOperation
{
    private readonly Func<Task<T>> _work;
    private readonly Func<T, string?> _apply;
    private Task<T>? _task;

    /// <summary><paramref name="apply"/> runs on the main thread with the task's result and gives the error, or null for success.</summary>
    public TaskOperation(Func<Task<T>> work, Func<T, string?> apply)
    {
        _work = work;
        _apply = apply;
    }

    private protected override void OnStart()
    {
        try
        {
            _task = _work();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Finish(ex.Message);
        }
    }

    private protected override void OnUpdate()
    {
        if (_task == null || !_task.IsCompleted) return;
        if (_task.IsFaulted) Finish(_task.Exception!.GetBaseException().Message);
        else if (_task.IsCanceled) Finish("cancelled");
        else Finish(_apply(_task.Result));
    }
}
