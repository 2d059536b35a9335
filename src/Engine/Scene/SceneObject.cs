using Engine.Loop;

namespace Engine.Scene;

/// <summary>
/// A node of the scene: a name, an active flag, a layer and tag, a <see cref="Transform"/> and components.
/// Made with <c>new SceneObject(name)</c> as a root of the active scene of the current frame loop.
/// Destruction is deferred to the end of the frame (<see cref="Destroy"/>); <see cref="IsAlive"/> is the
/// engine's null test, under which a destroyed object counts as gone.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public SceneObject(string name) : this(name, EngineLoop.RequireCurrent())
    {
    }

    internal SceneObject(string name, EngineLoop loop) : this(name, loop, loop.Scenes.Active)
    {
    }

    /// <summary>A new root of <paramref name="scene"/> (which need not be in the scene list yet).</summary>
    internal SceneObject(string name, EngineLoop loop, Scene scene)
    {
        Name = name;
        Loop = loop;
        InstanceId = InstanceIds.Next();
        Transform = new Transform(this);
        Scene = scene;
        Scene.AddRoot(this);
        loop.World.BumpHierarchy();
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    public Transform Transform { get; }

    public EngineLoop Loop { get; }

    /// <summary>The scene this object's root belongs to; null once destroyed.</summary>
    public Scene? Scene { get; private set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>True once <see cref="Destroy"/> was called on this object or any of its parents.</summary>
    public bool IsDestroyScheduled
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.DestroyScheduledSelf) return true;
            return false;
        }
    }

    internal bool DestroyScheduledSelf { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The engine's null test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        OnHierarchyActiveChanged();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Loop.World.AttachComponent(this, new T(), runCreate: true);

    /// <summary>
    /// Adds a component whose saved settings are filled by <paramref name="setUp"/> before its creation hook runs,
    /// as a template would have them: the way to give a component the data its creation hook reads.
    /// </summary>
    public T AddComponent<T>(Action<T> setUp) where T : Component, new()
    {
        var c = (T)Loop.World.AttachComponent(this, new T(), runCreate: false);
        try
        {
            setUp(c);
        }
        finally
        {
            Loop.World.RunCreate(c);
        }
        return c;
    }

    /// <summary>Adds a component of a type found at run time; the type must derive from <see cref="Component"/> and have a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type", nameof(type));
        var instance = (Component)(Activator.CreateInstance(type)
                                   ?? throw new ArgumentException($"'{type.FullName}' cannot be constructed", nameof(type)));
        return Loop.World.AttachComponent(this, instance, runCreate: true);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].DestroyedFlag) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].DestroyedFlag) return _components[i];
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) list.Add(t);
        return list;
    }

    /// <summary>This object's components of type T and those below it, depth first; inactive objects only when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(Transform, includeInactive, list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Schedules the object, its children and their components for destruction at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Loop.World.ScheduleDestroy(obj);
    }

    /// <summary>Destroys at once, running the destroy hooks inside the call. Meant for tools and tests.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Loop.World.DestroyImmediate(obj);
    }

    /// <summary>Moves the object's root into the persistent scene, so scene loads do not destroy it.</summary>
    public static void KeepAcrossSceneLoads(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var root = obj.Transform.Root.SceneObject;
        var persistent = root.Loop.Scenes.Persistent;
        if (ReferenceEquals(root.Scene, persistent)) return;
        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        root.SetSceneRecursive(persistent);
    }

    /// <summary>
    /// The first active live object carrying <paramref name="tag"/>, over the loaded scenes in load order (the
    /// persistent scene last), depth first within each root; null for none and for an empty tag.
    /// </summary>
    public static SceneObject? FindWithTag(string tag) => EngineLoop.RequireCurrent().World.FindWithTag(tag);

    /// <summary>Every active live object carrying <paramref name="tag"/>, in <see cref="FindWithTag"/>'s order; empty for an empty tag.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => EngineLoop.RequireCurrent().World.FindAllWithTag(tag);

    /// <summary>The first live object with this name in the loaded scenes, active ones only; null when none.</summary>
    public static SceneObject? Find(string name) => EngineLoop.RequireCurrent().World.FindObject(name);

    /// <summary>
    /// Copies a template object with its children and components into a new hierarchy (new ids, same local
    /// placement, the template's own active flags) under <paramref name="parent"/>, or as a root of the active scene.
    /// The creation hooks of the copy run after the whole hierarchy is built; the template is not changed.
    /// </summary>
    public static SceneObject Clone(SceneObject template, Transform? parent = null, bool keepWorldPosition = false)
        => ObjectCloner.Clone(template, parent, keepWorldPosition);

    public override string ToString() => Name;

    internal List<Component> ComponentList => _components;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Scene = null;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyActiveChanged()
    {
        PropagateActive(Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    private void PropagateActive(bool parentActive)
    {
        var now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!now) Loop.Routines.StopAllOnObject(this);
        for (var i = 0; i < _components.Count; i++) Loop.World.SyncEnableHook(_components[i]);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.PropagateActive(now);
    }

    internal void InitActiveRaw(bool activeSelf, bool parentActive)
    {
        _activeSelf = activeSelf;
        _activeInHierarchy = activeSelf && parentActive;
    }

    private static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> list) where T : class
    {
        var obj = t.SceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        foreach (var c in obj._components)
            if (c is T tc && !c.DestroyedFlag) list.Add(tc);
        for (var i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i), includeInactive, list);
    }
}
