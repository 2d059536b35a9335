namespace Engine.Rendering.Volumes;

/// <summary>
/// The blended volume values for a camera: one instance per component type, made on first request and kept, so a
/// reference fetched once sees each frame's values.
/// </summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, VolumeComponent> _components = new();
    private readonly Dictionary<Type, VolumeComponent> _defaults = new();

    public T GetComponent<T>() where T : VolumeComponent, new() => (T)GetComponent(typeof(T));

    public VolumeComponent GetComponent(Type type)
    {
        if (_components.TryGetValue(type, out var c)) return c;
        c = (VolumeComponent)Activator.CreateInstance(type)!;
        _components[type] = c;
        _defaults[type] = (VolumeComponent)Activator.CreateInstance(type)!;
        return c;
    }

    internal IEnumerable<KeyValuePair<Type, VolumeComponent>> Components => _components;

    internal void ResetToDefaults()
    {
        foreach (var kv in _components)
        {
            var target = kv.Value.parameters;
            var defaults = _defaults[kv.Key].parameters;
            for (var i = 0; i < target.Count; i++)
            {
                target[i].SetFrom(defaults[i]);
                target[i].overrideState = defaults[i].overrideState;
            }
        }
    }
}
