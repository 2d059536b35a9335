namespace Engine.Scene;

/// <summary>A loaded scene: a named set of root scene objects. It stops being loaded when it is unloaded, at once.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool isPersistent, string? path = null)
    {
        Name = name;
        Path = path ?? name;
        IsPersistent = isPersistent;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>Where the scene came from: the address of a scene asset, else its name.</summary>
    public string Path { get; }

    /// <summary>True for the scene that holds objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}
