using Engine.Animation;
using Engine.Logging;
using Engine.Rendering;

namespace Platform.Packages;

/// <summary>
/// Lets templates and scenes name the assets of a package by address: meshes, materials, textures, sprites,
/// terrain data, animation clips and animator controllers are loaded from it, synchronously, the first time an
/// address is asked for and nothing registered answers it (built-in meshes such as "Cube" come first). A loaded
/// asset stays with its registry (its handle is kept) until the registries are cleared. An address the package
/// cannot give answers nothing and logs the package's reason. Main thread only.
/// </summary>
public static class PackageAssetSources
{
    /// <summary>Adds <paramref name="package"/> as a source of every asset registry.</summary>
    public static void Add(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        MeshLibrary.Registry.AddSource(a => Load<Mesh>(package, a));
        MaterialLibrary.Registry.AddSource(a => Load<Material>(package, a));
        TextureLibrary.Registry.AddSource(a => Load<Texture2D>(package, a));
        SpriteLibrary.Registry.AddSource(a => Load<Sprite>(package, a));
        TerrainDataLibrary.Registry.AddSource(a => Load<TerrainData>(package, a));
        AnimationLibrary.Clips.AddSource(a => Load<AnimationClip>(package, a));
        AnimationLibrary.Controllers.AddSource(a => Load<AnimatorController>(package, a));
    }

    private static T? Load<T>(Package package, string address) where T : class
    {
        var handle = package.LoadSync(address, typeof(T));
        if (handle.GetAsset<T>() is { } asset) return asset;
        EngineLog.Error($"package {package.Name}: {typeof(T).Name} '{address}' cannot be loaded: {handle.LastError}");
        handle.Release();
        return null;
    }
}
