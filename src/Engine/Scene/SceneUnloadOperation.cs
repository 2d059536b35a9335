using Engine.Loop;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// The unload of one scene (<see cref="SceneList.UnloadSceneAsync(Scene)"/>). The scene left the list and its
/// objects were deactivated when the unload began; they are destroyed in that frame's deferred destroys, and the
/// operation completes early in the next frame (before the posted main-thread work), raising <see cref="completed"/>
/// once. A handler added after completion is called at once. A step routine can yield it. Main thread.
/// </summary>
public sealed class SceneUnloadOperation : IAsyncWait
{
    private Action<SceneUnloadOperation>? _completed;

    internal SceneUnloadOperation(string sceneName, long startFrame, Scene? scene = null)
    {
        SceneName = sceneName;
        StartFrame = startFrame;
        Scene = scene;
    }

    /// <summary>The scene unloaded; none for a load cancelled before its scene existed.</summary>
    internal Scene? Scene { get; }

    /// <summary>Name of the scene being unloaded.</summary>
    public string SceneName { get; }

    public bool isDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float progress => isDone ? 1f : 0f;

    bool IAsyncWait.IsDone => isDone;

    internal long StartFrame { get; set; }

    /// <summary>Raised once, on the main thread, when the unload is complete.</summary>
    public event Action<SceneUnloadOperation>? completed
    {
        add
        {
            if (isDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(Action<Exception> report)
    {
        if (isDone) return;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        Handlers.InvokeEach(handlers, this, report);
    }
}
