namespace Engine.Scene;

/// <summary>
/// The loaded scenes of one frame loop. There is always an active scene (new root objects go there)
/// and a persistent scene that holds objects kept across scene loads.
/// </summary>
public sealed class SceneList
{
    private readonly List<Scene> _loaded = new();
    private readonly Engine.Loop.EngineLoop _loop;

    internal SceneList(Engine.Loop.EngineLoop loop, string firstSceneName)
    {
        _loop = loop;
        Persistent = new Scene("DontDestroyOnLoad", isPersistent: true);
        Active = new Scene(firstSceneName, isPersistent: false);
        _loaded.Add(Active);
        _loaded.Add(Persistent);
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    /// <summary>Loaded scenes, persistent scene included, in load order.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Adds an empty scene beside the loaded ones.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, isPersistent: false);
        _loaded.Insert(_loaded.Count - 1, scene);
        return scene;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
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
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(Active, scene))
        {
            Active = _loaded.FirstOrDefault(s => !s.IsPersistent) ?? CreateScene("Untitled");
        }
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
}
