namespace Platform.Packages;

/// <summary>
/// An operation written outside the package system (the launcher's patch step). <see cref="Begin"/> runs when it is
/// started with <see cref="PackageSystem.Start"/>, <see cref="Tick"/> once a frame while it runs, and
/// <see cref="Cancel"/> when the package system is destroyed under it. It ends through <see cref="Succeed"/> or
/// <see cref="Fail"/>.
/// </summary>
public abstract class CustomOperation : PackageOperation
{
    protected abstract void Begin();

    protected abstract void Tick();

    protected abstract void Cancel();

    protected void Succeed() => Finish(null);

    protected void Fail(string error) => Finish(error ?? "failed");

    protected void SetProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    private protected sealed override void OnStart() => Begin();

    private protected sealed override void OnUpdate() => Tick();

    private protected sealed override void OnAbort() => Cancel();
}
