/*
 * Holds the components VolumeManager blends into its stack in list order; adding and fetching
 * share one lookup by type.
 */
namespace Engine.Rendering.Volumes;

/// <summary>An ordered set of volume components, at most one per type.</summary>
public sealed class VolumeProfile
{
    public List<VolumeComponent> components { get; } = new();

    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        var existing = Find<T>();
        // A component already present comes back unchanged, so overrides has no effect on it.
        if (existing != null) return existing;
        var c = new T();
        if (overrides)
            foreach (var p in c.parameters) p.overrideState = true;
        components.Add(c);
        return c;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        component = Find<T>()!;
        return component != null;
    }

    private T? Find<T>() where T : VolumeComponent
    {
        // Compares exact runtime types, as VolumeStack's keys do, so a derived component is not
        // found under its base type.
        foreach (var c in components)
            if (c.GetType() == typeof(T)) return (T)c;
        return null;
    }
}
