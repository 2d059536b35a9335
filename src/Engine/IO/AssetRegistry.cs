namespace Engine.IO;

/// <summary>
/// Assets of one kind by name: the engine's one pattern for shaders, sprites, fonts, materials and templates.
/// <see cref="Find"/> answers an asset registered under the name, else the first source that loads it (the loaded
/// asset is then kept), else null; <see cref="Get"/> falls back to the <see cref="Default"/>. Names are
/// case-sensitive. <see cref="Clear"/> returns the registry to its built-in state: nothing registered or loaded,
/// only the built-in sources and the built-in default; <see cref="AssetRegistries.ClearAll"/> does that for every
/// registry (the test reset). What a registry has is a built-in: it holds it for <see cref="Rendering.AssetMemory"/>,
/// so its device copy is never released while it is there. Main thread only.
/// </summary>
public sealed class AssetRegistry<T> : IAssetRegistry where T : class
{
    private readonly Dictionary<string, T> _assets = new(StringComparer.Ordinal);
    private readonly Func<string, T?>[] _builtinSources;
    private readonly List<Func<string, T?>> _sources;
    private readonly Func<T>? _builtinDefault;

    /// <param name="kind">What the registry holds, for logs ("shader", "font").</param>
    /// <param name="builtinDefault">Makes the default asset; null when the kind has none.</param>
    /// <param name="builtinSources">Loaders asked in order for a name nothing was registered under.</param>
    public AssetRegistry(string kind, Func<T>? builtinDefault = null, params Func<string, T?>[] builtinSources)
    {
        Kind = kind;
        _builtinDefault = builtinDefault;
        _builtinSources = builtinSources;
        _sources = new List<Func<string, T?>>(builtinSources);
        Default = builtinDefault?.Invoke();
        AssetRegistries.Track(this);
    }

    public string Kind { get; }

    /// <summary>What <see cref="Get"/> answers for a name nothing has; null for kinds without a default.</summary>
    public T? Default { get; set; }

    /// <summary>Makes <paramref name="asset"/> the answer for <paramref name="name"/>; a later one replaces it.</summary>
    public void Register(string name, T asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        _assets.TryGetValue(name, out var previous);
        _assets[name] = asset;
        Rendering.AssetMemory.Swap(previous, asset);
    }

    /// <summary>Every asset registered or loaded so far.</summary>
    public IReadOnlyCollection<T> Loaded => _assets.Values;

    /// <summary>Forgets the asset under the name; false when there was none.</summary>
    public bool Unregister(string name)
    {
        if (!_assets.Remove(name, out var previous)) return false;
        Rendering.AssetMemory.Drop(previous);
        return true;
    }

    /// <summary>The asset of that name, registered or loaded by a source; null for an empty name or when none has it.</summary>
    public T? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_assets.TryGetValue(name, out var asset)) return asset;
        for (var i = 0; i < _sources.Count; i++)
        {
            asset = _sources[i](name);
            if (asset == null) continue;
            _assets[name] = asset;
            Rendering.AssetMemory.Hold(asset);
            return asset;
        }
        return null;
    }

    /// <summary><see cref="Find"/>, else the <see cref="Default"/>.</summary>
    public T? Get(string? name) => Find(name) ?? Default;

    /// <summary>Adds a loader, asked after the ones before it; <see cref="Clear"/> drops it again.</summary>
    public void AddSource(Func<string, T?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _sources.Add(source);
    }

    public void Clear()
    {
        foreach (var asset in _assets.Values) Rendering.AssetMemory.Drop(asset);
        _assets.Clear();
        _sources.Clear();
        _sources.AddRange(_builtinSources);
        Default = _builtinDefault?.Invoke();
    }
}
