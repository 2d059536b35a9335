using Engine.IO;

namespace Engine.UI;

/// <summary>Fonts by name. "Default" always exists and is what labels without a font use. Main thread only.</summary>
public static class FontLibrary
{
    public const string DefaultName = "Default";

    /// <summary>The fonts by name; its default is the built-in face until a backend sets its own.</summary>
    public static AssetRegistry<Font> Registry { get; } = new("font", static () => new Font(DefaultName));

    public static Font Default => Registry.Default!;

    /// <summary>Replaces the default face (a backend does this when it has loaded its font file).</summary>
    public static void SetDefault(Font font)
    {
        Registry.Default = font;
        Registry.Register(DefaultName, font);
    }

    public static void Register(Font font) => Registry.Register(font.Name, font);

    /// <summary>The font of that name; the default face for an unknown name, so text never goes missing.</summary>
    public static Font Get(string name) => Registry.Get(name)!;
}
