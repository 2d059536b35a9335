namespace Engine.UI;

/// <summary>Fonts by name. "Default" always exists and is what labels without a font use. Main thread only.</summary>
public static class FontLibrary
{
    public const string DefaultName = "Default";
    private static readonly Dictionary<string, Font> Fonts = new(StringComparer.Ordinal);

    public static Font Default { get; private set; } = new(DefaultName);

    /// <summary>Replaces the default face (a backend does this when it has loaded its font file).</summary>
    public static void SetDefault(Font font)
    {
        Default = font;
        Fonts[DefaultName] = font;
    }

    public static void Register(Font font) => Fonts[font.Name] = font;

    /// <summary>The font of that name; the default face for an unknown name, so text never goes missing.</summary>
    public static Font Get(string name) => Fonts.TryGetValue(name, out var f) ? f : Default;
}
