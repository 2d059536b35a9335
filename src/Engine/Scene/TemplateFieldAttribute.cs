namespace Engine.Scene;

/// <summary>
/// Marks a non-public field of a component as part of its saved data: templates may set it and clones copy it,
/// like the public fields. Other non-public fields start from the constructor's values in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute
{
}
