using Engine.Loop;

namespace Engine.Scene;

/// <summary>
/// The loaded scenes of one frame loop. There is always an active scene (new root objects go there) and a
/// persistent scene that holds objects kept across scene loads. Scenes are kept in load order, the persistent one
/// last; <see cref="sceneCount"/> and <see cref="GetSceneAt"/> count the others only, so a scene added now sits at
/// index <see cref="sceneCount"/>. An additive load never changes the active scene.
/// <see cref="UnloadSceneAsync(Scene)"/> takes the scene out of the list and deactivates its objects at once
/// (they stop drawing and leave physics), destroys them in the frame's deferred destroys and completes early in the
/// next frame. Main thread.
/// </summary>
public sealed class SceneList
{
    private readonly List<Scene> _loaded = new();
    private readonly List<Scene> _unloading = new();
    private readonly List<SceneUnloadOperation> _unloadOps = new();
    private readonly List<ISceneLoadInFlight> _loading = new();
    private readonly EngineLoop _loop;

    internal SceneList(EngineLoop loop, string firstSceneName)
    {
        _loop = loop;
        Persistent = new Scene("DontDestroyOnLoad", isPersistent: true);
        Active = new Scene(firstSceneName, isPersistent: false);
        _loaded.Add(Active);
        _loaded.Add(Persistent);
    }

    public Scene Active { get; private set; }

    /// <summary>
    /// Raised once per unloaded scene, once its objects are destroyed: inside <see cref="Unload"/>, or when an
    /// <see cref="UnloadSceneAsync(Scene)"/> completes (just before its completion event). Main thread.
    /// </summary>
    public event Action<Scene>? sceneUnloaded;

    public Scene Persistent { get; }

    /// <summary>Loaded scenes, persistent scene included, in load order.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Loaded scenes other than the persistent one.</summary>
    public int sceneCount => _loaded.Count - 1;

    /// <summary>Scene loads begun and not yet arrived, in start order.</summary>
    public IReadOnlyList<ISceneLoadInFlight> Loading => _loading;

    /// <summary>The loaded scene at <paramref name="index"/> in load order, the persistent scene not counted.</summary>
    public Scene GetSceneAt(int index)
    {
        if ((uint)index >= (uint)sceneCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {sceneCount} loaded scenes");
        return _loaded[index];
    }

    /// <summary>Adds an empty scene beside the loaded ones.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, isPersistent: false);
        _loaded.Insert(_loaded.Count - 1, scene);
        return scene;
    }

    /// <summary>A loaded scene whose name or path is <paramref name="name"/>; the first in load order.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        foreach (var s in _loaded)
            if (s.Path == name) return s;
        return null;
    }

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent)
            throw new InvalidOperationException($"scene '{scene.Name}' cannot be the active scene");
        Active = scene;
    }

    /// <summary>
    /// Unloads a scene: its objects are destroyed at once (their destroy hooks run) and it leaves the list.
    /// When it was active, the first other loaded scene becomes active, or a new empty one.
    /// </summary>
    public void Unload(Scene scene)
    {
        if (scene.IsPersistent || !scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToArray()) _loop.World.DestroyImmediate(root);
        Remove(scene);
        RaiseUnloaded(scene);
    }

    /// <summary>
    /// Begins unloading a loaded scene (see the summary for the timing); null for the persistent scene and for a
    /// scene that is not loaded. When it was active, the first other loaded scene becomes active, or a new empty one.
    /// </summary>
    public SceneUnloadOperation? UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsPersistent || !scene.IsLoaded) return null;
        Remove(scene);
        _unloading.Add(scene);
        var roots = scene.Roots.ToArray();
        foreach (var root in roots) root.SetActive(false);
        foreach (var root in roots) _loop.World.ScheduleDestroy(root);
        var op = new SceneUnloadOperation(scene.Name, _loop.Time.FrameCount, scene);
        _unloadOps.Add(op);
        return op;
    }

    /// <summary>
    /// Unloads the loaded scene with this name or path (the first in load order), else cancels the load in flight
    /// of that name, whose scene is then unloaded on arrival; null when there is neither.
    /// </summary>
    public SceneUnloadOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene != null && !scene.IsPersistent) return UnloadSceneAsync(scene);
        foreach (var load in _loading)
            if (load.SceneName == name || load.ScenePath == name) return load.CancelLoad();
        return null;
    }

    /// <summary>Lists a load in flight until <see cref="EndLoading"/>.</summary>
    public void BeginLoading(ISceneLoadInFlight load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (!_loading.Contains(load)) _loading.Add(load);
    }

    public void EndLoading(ISceneLoadInFlight load) => _loading.Remove(load);

    /// <summary>An unload operation for a load cancelled before its scene existed; it completes on the frame after <see cref="FinishCancelled"/>.</summary>
    public SceneUnloadOperation CreateCancelledLoadOperation(string sceneName) => new(sceneName, long.MaxValue);

    /// <summary>The cancelled load has arrived (and built nothing): its operation completes on the next frame.</summary>
    public void FinishCancelled(SceneUnloadOperation op)
    {
        if (op.isDone || _unloadOps.Contains(op)) return;
        op.StartFrame = _loop.Time.FrameCount;
        _unloadOps.Add(op);
    }

    /// <summary>Replaces every loaded scene but the persistent one with a new empty scene, which becomes active.</summary>
    public Scene LoadSingle(string name)
    {
        var next = CreateScene(name);
        Active = next;
        foreach (var s in _loaded.ToArray())
            if (!s.IsPersistent && !ReferenceEquals(s, next)) Unload(s);
        return next;
    }

    /// <summary>A scene that is not yet in the list, for a build that adds it only when it succeeds.</summary>
    internal static Scene CreateDetached(string name, string path) => new(name, isPersistent: false, path);

    /// <summary>Adds a built scene at the end of the load order; with <paramref name="single"/> it becomes active and every other scene but the persistent one is unloaded.</summary>
    internal void AddLoaded(Scene scene, bool single)
    {
        _loaded.Insert(_loaded.Count - 1, scene);
        if (!single) return;
        Active = scene;
        foreach (var s in _loaded.ToArray())
            if (!s.IsPersistent && !ReferenceEquals(s, scene)) UnloadSceneAsync(s);
    }

    /// <summary>Scenes still being unloaded; their objects await the deferred destroys.</summary>
    internal IReadOnlyList<Scene> Unloading => _unloading;

    /// <summary>Completes the unloads begun in earlier frames; the loop runs it early in each frame.</summary>
    internal void CompleteUnloads()
    {
        if (_unloadOps.Count == 0) return;
        var frame = _loop.Time.FrameCount;
        for (var i = _unloading.Count - 1; i >= 0; i--)
            if (_unloading[i].RootCount == 0) _unloading.RemoveAt(i);
        for (var i = 0; i < _unloadOps.Count; i++)
        {
            var op = _unloadOps[i];
            if (op.StartFrame >= frame) continue;
            _unloadOps.RemoveAt(i--);
            if (op.Scene != null) RaiseUnloaded(op.Scene);
            op.Complete(_loop.Report);
        }
    }

    private void RaiseUnloaded(Scene scene) => Handlers.InvokeEach(sceneUnloaded, scene, _loop.Report);

    private void Remove(Scene scene)
    {
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(Active, scene))
        {
            Active = _loaded.FirstOrDefault(s => !s.IsPersistent) ?? CreateScene("Untitled");
        }
    }
}
