using System.Numerics;

namespace Engine.Templates;

/// <summary>
/// One scene object of a template: name, flags, its place relative to its parent (position, rotation, scale),
/// components with their field values, and children.
/// </summary>
public sealed class TemplateNode
{
    public TemplateNode(string name, bool active, int layer, string tag, IReadOnlyList<TemplateComponent> components, IReadOnlyList<TemplateNode> children)
        : this(name, active, layer, tag, components, children, Vector3.Zero, Quaternion.Identity, Vector3.One)
    {
    }

    public TemplateNode(string name, bool active, int layer, string tag, IReadOnlyList<TemplateComponent> components, IReadOnlyList<TemplateNode> children,
        Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        Name = name;
        Active = active;
        Layer = layer;
        Tag = tag;
        Components = components;
        Children = children;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        LocalScale = localScale;
    }

    public Vector3 LocalPosition { get; }

    public Quaternion LocalRotation { get; }

    public Vector3 LocalScale { get; }

    public string Name { get; }

    public bool Active { get; }

    public int Layer { get; }

    public string Tag { get; }

    public IReadOnlyList<TemplateComponent> Components { get; }

    public IReadOnlyList<TemplateNode> Children { get; }
}
