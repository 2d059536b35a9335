namespace Engine.Rendering;

/// <summary>A pass tag ("LightMode") the renderer draws passes by.</summary>
public readonly record struct ShaderTagId(string name)
{
    public static ShaderTagId none => default;

    public override string ToString() => name ?? "";
}
