using System.Reflection;

namespace Engine.Rendering.Volumes;

/// <summary>
/// A set of volume values of one kind (bloom, fog, ...). Its parameters are its public fields and properties of a
/// <see cref="VolumeParameter"/> type, found once per instance in declaration order. An inactive component
/// takes no part in blending.
/// </summary>
public abstract class VolumeComponent
{
    private List<VolumeParameter>? _parameters;

    public bool active { get; set; } = true;

    public string displayName => GetType().Name;

    public IReadOnlyList<VolumeParameter> parameters => _parameters ??= FindParameters();

    public virtual bool IsActive() => active;

    private List<VolumeParameter> FindParameters()
    {
        var list = new List<VolumeParameter>();
        foreach (var f in GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (typeof(VolumeParameter).IsAssignableFrom(f.FieldType) && f.GetValue(this) is VolumeParameter p) list.Add(p);
        return list;
    }
}
