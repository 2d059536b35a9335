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
/// Bundle data is pure data: nothing but these decoders turns it into objects. A kind registered in two stages
/// (<see cref="RegisterStaged{TParsed}"/>: scenes, textures, sprites) parses its bytes off the main thread in an
/// asynchronous package load and makes its objects on the main thread; everything else decodes on the main thread.
/// Registration and <see cref="Decode"/> are main thread only.
/// </summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, Func<AssetSource, object?>> ByType = new();
    private static readonly Dictionary<string, Type> ByExtension = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<Type, Func<AssetSource, object>> Parsers = new();
    private static readonly Dictionary<Type, Func<AssetSource, object, object?>> Creators = new();

    static AssetDecoders()
    {
        ResetToBuiltIns();
        Engine.Loop.EngineStatics.Register(ResetToBuiltIns);
    }

    public static void Register(Type type, Func<AssetSource, object?> decoder)
    {
        ByType[type] = decoder;
        Parsers.Remove(type);
        Creators.Remove(type);
    }

    /// <summary>
    /// Registers a kind decoded in two stages: <paramref name="parse"/> turns the bytes into plain data and must be
    /// pure (any thread; bad data throws <see cref="FormatException"/> or <see cref="InvalidDataException"/>),
    /// <paramref name="create"/> makes the asset from it on the main thread.
    /// </summary>
    public static void RegisterStaged<TParsed>(Type type, Func<AssetSource, TParsed> parse, Func<AssetSource, TParsed, object?> create) where TParsed : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        ArgumentNullException.ThrowIfNull(create);
        ByType[type] = s => create(s, parse(s));
        Parsers[type] = s => parse(s);
        Creators[type] = (s, parsed) => create(s, (TParsed)parsed);
    }

    /// <summary>The off-thread stage of a load of <paramref name="type"/> from <paramref name="address"/>; null when the kind decodes in one stage.</summary>
    internal static Func<AssetSource, object>? ParserFor(Type type, string address) =>
        Parsers.GetValueOrDefault(Resolve(type, address));

    /// <summary>
    /// Finishes a load whose parse stage ran off the main thread: <paramref name="parsed"/>, or the exception it threw
    /// (a decode error like <see cref="Decode"/>'s; any other kind is also logged as an exception).
    /// </summary>
    internal static object? Complete(AssetSource source, Type type, object? parsed, Exception? failure, out string? error)
    {
        type = Resolve(type, source.Address);
        error = null;
        if (failure == null && parsed != null && Creators.TryGetValue(type, out var create))
        {
            try
            {
                var asset = create(source, parsed);
                if (asset == null) error = $"asset {source.Address} is not a valid {type.Name}";
                return asset;
            }
            catch (Exception ex) when (IsDecodeError(ex))
            {
                failure = ex;
            }
        }
        if (failure == null) return Decode(source, type, out error);
        if (!IsDecodeError(failure)) Engine.Logging.EngineLog.Exception(failure);
        error = $"asset {source.Address} is not a valid {type.Name}: {failure.Message}";
        return null;
    }

    private static bool IsDecodeError(Exception ex) =>
        ex is FormatException or InvalidDataException or ArgumentException or System.Text.Json.JsonException;

    private static Type Resolve(Type type, string address) =>
        type != typeof(object) ? type : ByExtension.TryGetValue(Path.GetExtension(address), out var mapped) ? mapped : typeof(TextAsset);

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
        type = Resolve(type, source.Address);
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
        catch (Exception ex) when (IsDecodeError(ex))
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

    private static PngPixels DecodePng(AssetSource s) =>
        PngDecoder.TryDecodePixels(s.Bytes, out var error) ?? throw new InvalidDataException(error);

    public static void ResetToBuiltIns()
    {
        ByType.Clear();
        ByExtension.Clear();
        Parsers.Clear();
        Creators.Clear();
        ByType[typeof(TextAsset)] = s => new TextAsset(Path.GetFileNameWithoutExtension(s.Address), s.Bytes);
        ByType[typeof(byte[])] = s => s.Bytes;
        ByType[typeof(string)] = s => new TextAsset("", s.Bytes).Text;
        ByType[typeof(Engine.Templates.SceneTemplate)] = s => Engine.Templates.SceneTemplate.Parse(new TextAsset("", s.Bytes).Text, s.Address);
        ByType[typeof(Engine.Rendering.ShaderVariantCollection)] = s => Engine.Rendering.ShaderVariantCollection.Parse(new TextAsset("", s.Bytes).Text, s.Address);
        // A sprite covers its whole image; its decoded texture is what world sprites sample, its bytes what the UI draws.
        RegisterStaged(typeof(Engine.Rendering.Sprite), static s => DecodePng(s),
            static (s, pixels) => new Engine.Rendering.Sprite(Path.GetFileNameWithoutExtension(s.Address), s.Address, s.Bytes, pixels.Width, pixels.Height)
            {
                Texture = pixels.ToTexture(Path.GetFileNameWithoutExtension(s.Address)),
            });
        ByType[typeof(Engine.Rendering.Mesh)] = s => Engine.Rendering.MeshFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address));
        ByExtension[".prefab"] = typeof(Engine.Templates.SceneTemplate);
        RegisterStaged(typeof(Engine.Templates.SceneAsset),
            static s => Engine.Templates.SceneAsset.Parse(s.Bytes, s.Address, out var error) ?? throw new InvalidDataException(error),
            static (_, scene) => scene);
        ByExtension[".scene"] = typeof(Engine.Templates.SceneAsset);
        ByType[typeof(Engine.Rendering.Material)] = s => Engine.Rendering.MaterialFile.Read(s.Bytes, Path.GetFileNameWithoutExtension(s.Address), Resolve<Engine.Rendering.Texture2D>);
        RegisterStaged(typeof(Engine.Rendering.Texture2D), static s => DecodePng(s),
            static (s, pixels) => pixels.ToTexture(Path.GetFileNameWithoutExtension(s.Address)));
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
