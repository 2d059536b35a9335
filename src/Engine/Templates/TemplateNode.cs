namespace Engine.Templates;

/// <summary>One scene object of a template: name, flags, components with their field values, and children.</summary>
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

    public string Name { get; }

    public bool Active { get; }

    public int Layer { get; }

    public string Tag { get; }

    public IReadOnlyList<TemplateComponent> Components { get; }

    public IReadOnlyList<TemplateNode> Children { get; }
}
