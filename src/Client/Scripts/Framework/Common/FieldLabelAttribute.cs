namespace Client.Framework;

/// <summary>The label a settings field carries in the scene editor; kept with the field for tools that list settings.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldLabelAttribute : Attribute
{
    public FieldLabelAttribute(string label) => Label = label;

    public string Label { get; }
}
