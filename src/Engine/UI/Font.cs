namespace Engine.UI;

/// <summary>A typeface by name and file; measuring and drawing glyphs is the backend's (see <see cref="ITextMeasurer"/>).</summary>
public sealed class Font
{
    public Font(string name, string? filePath = null)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>The font file the backend loads, or null for the backend's default face.</summary>
    public string? FilePath { get; }

    public override string ToString() => Name;
}
