using System.Text.Json;

namespace Engine.Templates;

/// <summary>A component of a template node: its type name, enabled flag and field values in written order.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(string typeName, bool enabled, IReadOnlyList<KeyValuePair<string, JsonElement>> fields)
    {
        TypeName = typeName;
        Enabled = enabled;
        Fields = fields;
    }

    public string TypeName { get; }

    public bool Enabled { get; }

    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; }
}
