using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Platform.Packages;

namespace Tessaloom2;

/// <summary>
/// Tile scenes from the resource package: loads go through <see cref="Package.LoadSceneAsync"/> (additive), unloads
/// through the load's own handle (so each copy of a scene loaded several times goes on its own), else by scene name
/// through the engine's scene list. Completions are delivered by the package's per-frame tick, after the posted
/// main-thread work; unloads by name complete early in the next frame. A tile is named by its scene name: a name
/// without a folder or extension is looked up among the package's scene files (its manifest, or the editor
/// folder's files in editor simulation; the first of several files with one name wins, with a warning), and any
/// other text is taken as the full address. A missing package gives a load that fails on the next delivery. Main
/// thread only.
/// </summary>
public sealed class PackageTileScenes : ITileScenePackage
{
    private readonly Func<Package?> _package;
    private Dictionary<string, string>? _scenes;
    private Package? _indexed;

    /// <param name="package">The package to load from, read at every load; by default the resource package.</param>
    public PackageTileScenes(Func<Package?>? package = null)
    {
        _package = package ?? (static () => PackageSystem.Find(Client.Framework.ResourceManager.PackageName) ?? PackageSystem.DefaultPackage);
    }

    public ITileSceneLoad LoadSceneAsync(string address, int priority)
    {
        var package = _package();
        if (package == null) return new FailedLoad(address, "no resource package exists");
        return new Load(package.LoadSceneAsync(AddressOf(package, address), additive: true, priority));
    }

    /// <summary>The package address of a tile scene name (see the type summary).</summary>
    public string AddressOf(Package package, string name)
    {
        if (name.Contains('/') || name.EndsWith(SceneCollectionManager.SceneFileExtension, StringComparison.Ordinal)) return name;
        if (!ReferenceEquals(_indexed, package) || _scenes == null)
        {
            _scenes = IndexScenes(package);
            _indexed = package;
        }
        return _scenes.TryGetValue(name, out var address) ? address : name;
    }

    private static Dictionary<string, string> IndexScenes(Package package)
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        IEnumerable<string> addresses = package.ActiveManifest?.AllAddresses ?? [];
        if (package.PlayMode == PlayMode.EditorSimulation && package.EditorRoot is { } root && Directory.Exists(root))
            addresses = Directory.EnumerateFiles(root, "*" + SceneCollectionManager.SceneFileExtension, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'));
        foreach (var address in addresses.Where(a => a.EndsWith(SceneCollectionManager.SceneFileExtension, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(address);
            if (byName.TryAdd(name, address)) continue;
            EngineLog.Warning($"Scene name \"{name}\" is both {byName[name]} and {address}; tiles of that name load the first");
        }
        return byName;
    }

    public ITileSceneOperation? UnloadSceneAsync(ITileSceneLoad? load, string sceneName)
    {
        if (load is Load own && (own.Handle.Scene is { IsLoaded: true } || !own.Handle.IsDone))
            return new Unload(own.Handle.UnloadAsync());
        var loop = EngineLoop.Current;
        var byName = loop?.Scenes.UnloadSceneAsync(sceneName);
        return byName == null ? null : new EngineUnload(byName);
    }

    private sealed class Load : ITileSceneLoad
    {
        private readonly SceneHandle _handle;

        public Load(SceneHandle handle) => _handle = handle;

        public SceneHandle Handle => _handle;

        public string Address => _handle.Address;

        public Scene? Scene => _handle.Status == OpStatus.Succeeded ? _handle.Scene : null;

        public string Error => _handle.Status == OpStatus.Failed ? _handle.Error : "";

        public bool IsDone => _handle.IsDone;

        public void OnCompleted(Action<ITileSceneOperation> handler) => _handle.Completed += _ => handler(this);
    }

    /// <summary>A load that cannot start; it reports its failure at the next posted-work stage.</summary>
    private sealed class FailedLoad : ITileSceneLoad
    {
        public FailedLoad(string address, string error)
        {
            Address = address;
            Error = error;
        }

        public string Address { get; }

        public Scene? Scene => null;

        public string Error { get; }

        public bool IsDone => true;

        public void OnCompleted(Action<ITileSceneOperation> handler) =>
            EngineLoop.RequireCurrent().MainThread.Post(() => handler(this));
    }

    private sealed class Unload : ITileSceneOperation
    {
        private readonly SceneUnloadHandle _handle;

        public Unload(SceneUnloadHandle handle) => _handle = handle;

        public bool IsDone => _handle.IsDone;

        public void OnCompleted(Action<ITileSceneOperation> handler) => _handle.Completed += _ => handler(this);
    }

    private sealed class EngineUnload : ITileSceneOperation
    {
        private readonly SceneUnloadOperation _operation;

        public EngineUnload(SceneUnloadOperation operation) => _operation = operation;

        public bool IsDone => _operation.isDone;

        public void OnCompleted(Action<ITileSceneOperation> handler) => _operation.completed += _ => handler(this);
    }
}
