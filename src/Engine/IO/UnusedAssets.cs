namespace Engine.IO;

/// <summary>
/// The engine's release of assets that nothing uses any more. Each owner of loaded assets (the resource package
/// system) registers one releaser; <see cref="Unload"/> runs them all in registration order on the calling thread,
/// then asks for the release of unused device copies (<see cref="Rendering.AssetMemory.UnloadUnusedAssets"/>, after
/// this frame's render phase), and returns a wait that is already done, so a step routine that yields it resumes
/// on the next frame. Main thread.
/// </summary>
public static class UnusedAssets
{
    private static readonly List<Action> Releasers = new();

    /// <summary>Unloads run so far (diagnostics and tests).</summary>
    public static int UnloadCount { get; private set; }

    public static void AddReleaser(Action releaser)
    {
        if (!Releasers.Contains(releaser)) Releasers.Add(releaser);
    }

    public static void RemoveReleaser(Action releaser) => Releasers.Remove(releaser);

    public static Routines.IAsyncWait Unload()
    {
        UnloadCount++;
        foreach (var releaser in Releasers.ToArray()) releaser();
        if (Loop.EngineLoop.Current != null) Rendering.AssetMemory.UnloadUnusedAssets();
        return Done.Instance;
    }

    /// <summary>Forgets every releaser and the count (test fixtures).</summary>
    public static void Reset()
    {
        Releasers.Clear();
        UnloadCount = 0;
    }

    private sealed class Done : Routines.IAsyncWait
    {
        public static readonly Done Instance = new();

        public bool IsDone => true;
    }
}
