/*
 * Runs a version lookup as a task and polls it on each update, finishing with the version or an
 * error text.
 */
namespace Platform.Packages;

/// <summary>The package version request; <see cref="Version"/> is set on success.</summary>
public sealed class VersionOperation : PackageOperation
{
    private readonly Func<Task<(string? Version, string Error)>> _work;
    private Task<(string? Version, string Error)>? _task;

    internal VersionOperation(Func<Task<(string? Version, string Error)>> work) => _work = work;

    public string Version { get; private set; } = "";

    private protected override void OnStart() => _task = _work();

    private protected override void OnUpdate()
    {
        if (_task == null || !_task.IsCompleted) return;
        if (!_task.IsCompletedSuccessfully)
        {
            // A cancelled task has no exception, hence the fallback text; a faulted one yields its
            // innermost message.
            Finish(_task.Exception?.GetBaseException().Message ?? "version request cancelled");
            return;
        }
        var (version, error) = _task.Result;
        if (version == null)
        {
            Finish(error);
            return;
        }
        // Set before finishing, so code reacting to completion already sees it.
        Version = version;
        Finish(null);
    }
}
