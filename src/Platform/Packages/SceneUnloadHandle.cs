using Engine.Scene;

namespace Platform.Packages;

/// <summary>
/// The unload of a package scene (<see cref="SceneHandle.UnloadAsync"/>) as a package operation: it succeeds in the
/// frame the engine's <see cref="SceneUnloadOperation"/> completes (the frame after the unload began, or after a
/// cancelled load's data arrived) and fails on the next frame when there was nothing to unload. Main thread.
/// </summary>
public sealed class SceneUnloadHandle : PackageOperation
{
    private readonly SceneUnloadOperation? _operation;
    private readonly string? _error;

    internal SceneUnloadHandle(string address, SceneUnloadOperation? operation, string? error)
    {
        Address = address;
        _operation = operation;
        _error = error;
    }

    public string Address { get; }

    internal void Begin() => Start();

    private protected override void OnStart()
    {
    }

    private protected override void OnUpdate()
    {
        if (_operation == null) Finish(_error ?? $"scene {Address} is not loaded");
        else if (_operation.isDone) Finish(null);
    }
}
