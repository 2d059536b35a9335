using Engine.IO;

namespace Platform.Packages;

/// <summary>
/// Turns the stored bytes of an asset into the object a load asks for, by the requested type. Text assets, byte
/// arrays, strings, scene templates (".prefab"), shader variant collections (".shadervariants"), meshes (".mesh",
/// <see cref="Engine.Rendering.MeshFile"/>), materials (".mat", <see cref="Engine.Rendering.MaterialFile"/>, their
/// textures resolved by address through the template resolvers), terrain data (".terrain",
/// <see cref="Engine.Rendering.TerrainFile"/>, its tree meshes and materials resolved the same way; an address
/// not found is logged as an error and leaves that slot empty), textures (".png", <see cref="PngDecoder"/>),
/// sprites (a whole PNG image), scenes (".scene", <see cref="Engine.Templates.SceneAsset"/>), skeleton clips (".anim",
/// <see cref="Engine.Animation.AnimationClipFile"/>) and animator controllers (".controller",
/// <see cref="Engine.Animation.AnimatorControllerFile"/>, their clips resolved by address through the template
/// resolvers) are built in, and a settings asset (".asset") decodes as any concrete class with a
/// parameterless constructor (<see cref="SettingsAssetReader"/>);
/// other layers register their kinds.
/// A load of <see cref="object"/> picks the kind registered for the address's extension, else a text asset.
/// Bundle data is pure data: nothing but these decoders turns it into objects. Main thread only.
/// </summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, Func<AssetSource, object?>> ByType = new();
    private static readonly Dictionary<string, Type> ByExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetDecoders()
    {
        ResetToBuiltIns();
        Engine.Loop.EngineStatics.Register(ResetToBuiltIns);
    }

    public static void Register(Type type, Func<AssetSource, object?> decoder) => ByType[type] = decoder;

    /// <summary>Makes loads of <see cref="object"/> for addresses with this extension (".prefab") decode as <paramref name="type"/>.</summary>
    public static void MapExtension(string extension, Type type) => ByExtension[extension] = type;

    public static bool CanDecode(Type type) => type == typeof(object) || ByType.ContainsKey(type);

    /// <summary>Whether a load of <paramref name="type"/> from <paramref name="address"/> has a decoder (settings assets included).</summary>
    public static bool CanDecode(Type type, string address) =>
        CanDecode(type) || (IsSettingsAsset(address) && SettingsAssetReader.CanRead(type));

    private static bool IsSettingsAsset(string address) => Path.GetExtension(address).Equals(".asset", StringComparison.OrdinalIgnoreCase);

    /// <summary>The decoded asset, or null with the reason in <paramref name="error"/>.</summary>
    public static object? Decode(AssetSource source, Type type, out string? error)
    {
        error = null;
        if (type == typeof(object))
            type = ByExtension.TryGetValue(Path.GetExtension(source.Address), out var mapped) ? mapped : typeof(TextAsset);
        if (!ByType.TryGetValue(type, out var decoder) && IsSettingsAsset(source.Address) && SettingsAssetReader.CanRead(type))
        {
            var settingsType = type;
            decoder = s => SettingsAssetReader.Read(settingsType, s.Bytes, s.Address);
        }
        if (decoder == null)
        {
            error = $"no decoder for asset type {type.Name}";
            return null;
        }
        object? asset;
        try
        {
            asset = decoder(source);
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or ArgumentException or System.Text.Json.JsonException)
        {
            error = $"asset {source.Address} is not a valid {type.Name}: {ex.Message}";
            return null;
        }
        if (asset == null) error = $"asset {source.Address} is not a valid {type.Name}";
        return asset;
    }

    private static T? Resolve<T>(string address) where T : class =>
        Engine.Templates.TemplateAssets.TryResolve(typeof(T), address, out var asset) ? asset as T : null;

    private static Engine.Rendering.TerrainData ReadTerrain(AssetSource s)
    {
        var result = Engine.Rendering.TerrainFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address),
            Resolve<Engine.Rendering.Mesh>, Resolve<Engine.Rendering.Material>);
        foreach (var address in result.Missing)
            Engine.Logging.EngineLog.Error($"terrain {s.Address}: tree asset '{address}' not found; that part of its tree is not drawn");
        return result.Data;
    }

    public static void ResetToBuiltIns()
    {
        ByType.Clear();
        ByExtension.Clear();
        ByType[typeof(TextAsset)] = s => new TextAsset(Path.GetFileNameWithoutExtension(s.Address), s.Bytes);
        ByType[typeof(byte[])] = s => s.Bytes;
        ByType[typeof(string)] = s => new TextAsset("", s.Bytes).Text;
        ByType[typeof(Engine.Templates.SceneTemplate)] = s => Engine.Templates.SceneTemplate.Parse(new TextAsset("", s.Bytes).Text, s.Address);
        ByType[typeof(Engine.Rendering.ShaderVariantCollection)] = s => Engine.Rendering.ShaderVariantCollection.Parse(new TextAsset("", s.Bytes).Text, s.Address);
        ByType[typeof(Engine.Rendering.Sprite)] = s => Engine.Rendering.Sprite.FromPng(Path.GetFileNameWithoutExtension(s.Address), s.Address, s.Bytes);
        ByType[typeof(Engine.Rendering.Mesh)] = s => Engine.Rendering.MeshFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address));
        ByExtension[".prefab"] = typeof(Engine.Templates.SceneTemplate);
        ByType[typeof(Engine.Templates.SceneAsset)] = s =>
            Engine.Templates.SceneAsset.Parse(s.Bytes, s.Address, out var error) ?? throw new InvalidDataException(error);
        ByExtension[".scene"] = typeof(Engine.Templates.SceneAsset);
        ByType[typeof(Engine.Rendering.Material)] = s => Engine.Rendering.MaterialFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address), Resolve<Engine.Rendering.Texture2D>);
        ByType[typeof(Engine.Rendering.Texture2D)] = s =>
            PngDecoder.TryDecodeTexture(s.Bytes, Path.GetFileNameWithoutExtension(s.Address), out var error)
            ?? throw new InvalidDataException(error);
        ByType[typeof(Engine.Rendering.TerrainData)] = ReadTerrain;
        ByType[typeof(Engine.Animation.AnimationClip)] = s => Engine.Animation.AnimationClipFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address));
        ByType[typeof(Engine.Animation.AnimatorController)] = s =>
        {
            var warnings = new List<string>();
            var controller = Engine.Animation.AnimatorControllerFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address), Resolve<Engine.Animation.AnimationClip>, warnings);
            foreach (var w in warnings) Engine.Logging.EngineLog.Warning($"controller {s.Address}: {w}");
            return controller;
        };
        ByExtension[".anim"] = typeof(Engine.Animation.AnimationClip);
        ByExtension[".controller"] = typeof(Engine.Animation.AnimatorController);
        ByExtension[".mesh"] = typeof(Engine.Rendering.Mesh);
        ByExtension[".terrain"] = typeof(Engine.Rendering.TerrainData);
        ByExtension[".mat"] = typeof(Engine.Rendering.Material);
        ByExtension[".png"] = typeof(Engine.Rendering.Texture2D);
        ByExtension[".shadervariants"] = typeof(Engine.Rendering.ShaderVariantCollection);
    }
}
