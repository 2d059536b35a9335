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
    private static readonly Dictionary<string, SceneTemplate?> Cache = new(StringComparer.Ordinal);
    private static readonly List<Func<string, string?>> Providers = new() { static a => BuiltinResources.LoadText(a)?.Text };

    /// <summary>The template at the address, or null (logged as a warning) when no source has it or it does not parse.</summary>
    public static SceneTemplate? Load(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (Cache.TryGetValue(address, out var cached)) return cached;
        SceneTemplate? template = null;
        foreach (var provider in Providers)
        {
            var text = provider(address);
            if (text == null) continue;
            template = SceneTemplate.Parse(text, address);
            break;
        }
        if (template == null) EngineLog.Warning($"template '{address}' not found");
        else Cache[address] = template;
        return template;
    }

    /// <summary>Makes a template available under an address (tests, generated templates).</summary>
    public static void Register(string address, SceneTemplate template) => Cache[address] = template;

    /// <summary>Adds a source of template text, asked after the ones before it.</summary>
    public static void AddProvider(Func<string, string?> provider) => Providers.Add(provider);

    /// <summary>Forgets every loaded and registered template.</summary>
    public static void ClearCache() => Cache.Clear();
}
