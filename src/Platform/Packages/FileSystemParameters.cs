namespace Platform.Packages;

/// <summary>One file source of a package: the editor folder, the built-in folder or the download cache.</summary>
public sealed class FileSystemParameters
{
    private readonly Dictionary<string, object> _options = new(StringComparer.Ordinal);

    private FileSystemParameters(string? root, IBundleOpener? opener, IRemoteUrls? remote)
    {
        RootDirectory = root;
        Opener = opener ?? new StandardBundleOpener();
        Remote = remote;
    }

    /// <summary>The folder; null takes the package system's default for the kind and package.</summary>
    public string? RootDirectory { get; }

    public IBundleOpener Opener { get; }

    public IRemoteUrls? Remote { get; }

    public IReadOnlyDictionary<string, object> Options => _options;

    /// <summary>Loose files by address under <paramref name="simulationRoot"/>.</summary>
    public static FileSystemParameters CreateEditorFileSystem(string simulationRoot) => new(simulationRoot, null, null);

    public static FileSystemParameters CreateBuiltInFileSystem(IBundleOpener opener, string? root = null) => new(root, opener, null);

    public static FileSystemParameters CreateCacheFileSystem(IRemoteUrls remote, IBundleOpener opener, string? root = null) => new(root, opener, remote);

    /// <summary>Sets a named option ("DISABLE_CATALOG_FILE" = true: the manifest is trusted, no separate catalog).</summary>
    public FileSystemParameters AddParameter(string name, object value)
    {
        _options[name] = value;
        return this;
    }

    public bool Flag(string name) => _options.TryGetValue(name, out var v) && v is true;
}
