using Engine.Rendering;
using Engine.UI;

namespace Engine.Templates;

/// <summary>
/// Turns texts written in templates into field values by the field's type: asset addresses into sprites, fonts,
/// materials, meshes, textures, terrain data, templates, animation clips and animator controllers, colour texts ("#RRGGBB", "#RRGGBBAA") into colours. Each type has one registered
/// resolver; the built-in ones ask the engine's registries (<see cref="SpriteLibrary"/>,
/// <see cref="FontLibrary"/>, <see cref="MaterialLibrary"/>, <see cref="MeshLibrary"/>, <see cref="TextureLibrary"/>, <see cref="TerrainDataLibrary"/>, <see cref="TemplateLibrary"/>, <see cref="Animation.AnimationLibrary"/>), and a later layer
/// (a resource bundle system, named colours) replaces or adds resolvers with <see cref="Register"/>. A resolver
/// answers null for a text it cannot resolve. Main thread only.
/// </summary>
public static class TemplateAssets
{
    private static readonly Dictionary<Type, Func<string, object?>> Resolvers = new();
    private static readonly List<Func<Type, string, object?>> Scopes = new();

    static TemplateAssets() => Reset();

    /// <summary>Makes <paramref name="resolver"/> the one that turns texts into values of <paramref name="assetType"/>.</summary>
    public static void Register(Type assetType, Func<string, object?> resolver)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(resolver);
        Resolvers[assetType] = resolver;
    }

    /// <summary>Whether texts resolve into values of <paramref name="assetType"/>.</summary>
    public static bool CanResolve(Type assetType) => Resolvers.ContainsKey(assetType);

    /// <summary>
    /// Makes <paramref name="resolver"/> the first one asked, for every type a registered resolver handles, until
    /// the returned scope is disposed (the latest scope first); its null answer falls through to the registered
    /// resolver. A build from a package pushes one so that addresses find that package's assets first.
    /// </summary>
    public static IDisposable PushScope(Func<Type, string, object?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        Scopes.Add(resolver);
        return new Scope(resolver);
    }

    /// <summary>Whether a resolver for the type exists; <paramref name="asset"/> is its answer (null: not resolved).</summary>
    public static bool TryResolve(Type assetType, string address, out object? asset)
    {
        if (Resolvers.TryGetValue(assetType, out var resolver))
        {
            for (var i = Scopes.Count - 1; i >= 0; i--)
            {
                asset = Scopes[i](assetType, address);
                if (asset != null) return true;
            }
            asset = resolver(address);
            return true;
        }
        asset = null;
        return false;
    }

    /// <summary>Back to the built-in resolvers only (the test reset).</summary>
    public static void Reset()
    {
        Scopes.Clear();
        Resolvers.Clear();
        Register(typeof(Sprite), static a => SpriteLibrary.Find(a));
        Register(typeof(Font), static a => FontLibrary.Get(a));
        Register(typeof(Material), static a => MaterialLibrary.Find(a));
        Register(typeof(Mesh), static a => MeshLibrary.Find(a));
        Register(typeof(TerrainData), static a => TerrainDataLibrary.Find(a));
        Register(typeof(Texture2D), static a => TextureLibrary.Find(a));
        Register(typeof(Texture), static a => TextureLibrary.Find(a));
        Register(typeof(SceneTemplate), static a => TemplateLibrary.Load(a));
        Register(typeof(Animation.AnimationClip), static a => Animation.AnimationLibrary.Clips.Find(a));
        Register(typeof(Animation.AnimatorController), static a => Animation.AnimationLibrary.Controllers.Find(a));
        Register(typeof(Color), static a => Color.TryParseHtml(a, out var c) ? c : null);
    }

    private sealed class Scope(Func<Type, string, object?> resolver) : IDisposable
    {
        public void Dispose() => Scopes.Remove(resolver);
    }
}
