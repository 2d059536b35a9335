using Engine.Loop;
using Engine.Scene;
using Platform.Packages;

namespace Tessaloom2;

/// <summary>
/// Tile scenes from the resource package: loads go through <see cref="Package.LoadSceneAsync"/> (additive), unloads
/// through the engine's scene list. Completions are delivered by the package's per-frame tick, after the posted
/// main-thread work. A missing package gives a load that fails on the next delivery. Main thread only.
/// </summary>
public sealed class PackageTileScenes : ITileScenePackage
{
    private readonly Func<Package?> _package;

    /// <param name="package">The package to load from, read at every load; by default the resource package.</param>
    public PackageTileScenes(Func<Package?>? package = null)
    {
        _package = package ?? (static () => PackageSystem.Find(Client.Framework.ResourceManager.PackageName) ?? PackageSystem.DefaultPackage);
    }

    public ITileSceneLoad LoadSceneAsync(string address, int priority)
    {
        var package = _package();
        if (package == null) return new FailedLoad(address, "no resource package exists");
        return new Load(package.LoadSceneAsync(address, additive: true));
    }

    public ITileSceneOperation? UnloadSceneAsync(ITileSceneLoad? load, string sceneName)
    {
        var loop = EngineLoop.Current;
        if (loop == null) return null;
        var scene = load?.Scene is { IsLoaded: true } own ? own : loop.Scenes.GetSceneByName(sceneName);
        if (scene == null || !scene.IsLoaded) return null;
        loop.Scenes.Unload(scene);
        return DoneOperation.Instance;
    }

    private sealed class Load : ITileSceneLoad
    {
        private readonly SceneHandle _handle;

        public Load(SceneHandle handle) => _handle = handle;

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

    /// <summary>An unload done inside its call; handlers run at the next posted-work stage.</summary>
    private sealed class DoneOperation : ITileSceneOperation
    {
        public static readonly DoneOperation Instance = new();

        public bool IsDone => true;

        public void OnCompleted(Action<ITileSceneOperation> handler) =>
            EngineLoop.RequireCurrent().MainThread.Post(() => handler(this));
    }
}
