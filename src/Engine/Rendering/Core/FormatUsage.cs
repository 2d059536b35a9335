namespace Engine.Rendering;

/// <summary>What a format is asked to be good for.</summary>
public enum FormatUsage
{
    Sample,
    Render,
}
