using Engine.IO;
using Engine.Logging;

namespace Engine.Templates;

/// <summary>
/// Built-in templates by address ("Prefab/MessageBoxForm"). A template is read once and then shared: every
/// caller gets the same immutable <see cref="SceneTemplate"/>, and instances are built from it, so no user's
/// change can reach another. Sources are asked in order: templates registered in code, then the providers
/// (by default the app's built-in resources, <see cref="BuiltinResources"/>: "Resources/&lt;address&gt;.json" beside the executable). Main thread only.
/// </summary>
public static class TemplateLibrary
{
    /// <summary>The templates by address; there is no default template.</summary>
    public static AssetRegistry<SceneTemplate> Registry { get; } = new("template", null, FromText(static a => BuiltinResources.LoadText(a)?.Text));

    /// <summary>The template at the address, or null (logged as a warning) when no source has it or it does not parse.</summary>
    public static SceneTemplate? Load(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        var template = Registry.Find(address);
        if (template == null) EngineLog.Warning($"template '{address}' not found");
        return template;
    }

    /// <summary>Makes a template available under an address (tests, generated templates).</summary>
    public static void Register(string address, SceneTemplate template) => Registry.Register(address, template);

    /// <summary>Adds a source of template text, asked after the ones before it.</summary>
    public static void AddProvider(Func<string, string?> provider) => Registry.AddSource(FromText(provider));

    /// <summary>Forgets every loaded and registered template and every added provider.</summary>
    public static void ClearCache() => Registry.Clear();

    private static Func<string, SceneTemplate?> FromText(Func<string, string?> provider) =>
        address => provider(address) is { } text ? SceneTemplate.Parse(text, address) : null;
}
