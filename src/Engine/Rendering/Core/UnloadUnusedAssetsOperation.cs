using Engine.Loop;
using Engine.Routines;

namespace Engine.Rendering;

/// <summary>
/// One <see cref="AssetMemory.UnloadUnusedAssets"/>: done once the device copies were released, after the render
/// phase of the frame it was asked in; <see cref="completed"/> is raised once then (a handler added later is called
/// at once). A step routine can yield it. Main thread.
/// </summary>
public sealed class UnloadUnusedAssetsOperation : IAsyncWait
{
    private Action<UnloadUnusedAssetsOperation>? _completed;

    public bool isDone { get; private set; }

    bool IAsyncWait.IsDone => isDone;

    /// <summary>Meshes whose device copy this release let go.</summary>
    public int ReleasedMeshes { get; private set; }

    /// <summary>Textures whose device copy this release let go.</summary>
    public int ReleasedTextures { get; private set; }

    public event Action<UnloadUnusedAssetsOperation>? completed
    {
        add
        {
            if (isDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(int meshes, int textures, Action<Exception> report)
    {
        ReleasedMeshes = meshes;
        ReleasedTextures = textures;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        Handlers.InvokeEach(handlers, this, report);
    }
}
