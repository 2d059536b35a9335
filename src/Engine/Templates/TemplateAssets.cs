using Engine.Rendering;

namespace Engine.Templates;

/// <summary>
/// Turns asset addresses written in templates into assets, by the field's type. Sprites come from
/// <see cref="SpriteLibrary"/>, templates from <see cref="TemplateLibrary"/>, fonts from
/// <see cref="UI.FontLibrary"/>; other layers register more kinds. Main thread only.
/// </summary>
public static class TemplateAssets
{
    private static readonly Dictionary<Type, Func<string, object?>> Resolvers = new()
    {
        [typeof(Sprite)] = SpriteLibrary.Find,
        [typeof(SceneTemplate)] = TemplateLibrary.Load,
        [typeof(UI.Font)] = UI.FontLibrary.Get,
    };

    public static void Register(Type assetType, Func<string, object?> resolver) => Resolvers[assetType] = resolver;

    public static bool TryResolve(Type assetType, string address, out object? asset)
    {
        if (Resolvers.TryGetValue(assetType, out var resolver))
        {
            asset = resolver(address);
            return true;
        }
        asset = null;
        return false;
    }
}
