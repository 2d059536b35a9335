using System.Numerics;

namespace Engine.Templates;

/// <summary>
/// One scene object of a template: name, flags, its local placement (each part optional: "position", "rotation" as
/// Euler degrees and "scale", arrays of three numbers), components with their field values, and children.
/// </summary>
public sealed class TemplateNode
{
    public TemplateNode(string name, bool active, int layer, string tag, IReadOnlyList<TemplateComponent> components, IReadOnlyList<TemplateNode> children)
    {
        Name = name;
        Active = active;
        Layer = layer;
        Tag = tag;
        Components = components;
        Children = children;
    }

    public TemplateNode(string name, bool active, int layer, string tag, IReadOnlyList<TemplateComponent> components,
        IReadOnlyList<TemplateNode> children, Vector3? localPosition, Vector3? localEulerAngles, Vector3? localScale)
        : this(name, active, layer, tag, components, children)
    {
        LocalPosition = localPosition;
        LocalEulerAngles = localEulerAngles;
        LocalScale = localScale;
    }

    public string Name { get; }

    public bool Active { get; }

    public int Layer { get; }

    public string Tag { get; }

    public IReadOnlyList<TemplateComponent> Components { get; }

    public IReadOnlyList<TemplateNode> Children { get; }

    /// <summary>The local position; none keeps the origin.</summary>
    public Vector3? LocalPosition { get; }

    public Vector3? LocalEulerAngles { get; }

    public Vector3? LocalScale { get; }
}
