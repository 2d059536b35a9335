using Engine.Loop;
using Engine.Scene;
using Engine.Templates;

namespace Platform.Packages;

/// <summary>
/// The load of a scene stored in the package (".scene", <see cref="SceneAsset"/>). Its bytes load and parse like
/// any asset (off the main thread for an asynchronous load); in the frame the data arrives,
/// <see cref="PackageSystem.SceneBuilder"/> builds the scene on the main thread and its objects' creation hooks run;
/// the handle completes on the next frame, after the roots' first-frame hooks, raising
/// <see cref="PackageOperation.Completed"/> once. A failed load adds no scene. <see cref="UnloadAsync"/> unloads the
/// scene; called while the data is still loading it cancels the load, and the scene is unloaded on arrival (nothing
/// is built). Until the scene is built the load is listed in <see cref="SceneList.Loading"/>, so an unload by name
/// reaches it too. Main thread.
/// </summary>
public sealed class SceneHandle : PackageOperation, ISceneLoadInFlight
{
    private readonly Package? _package;
    private readonly Func<ISceneData> _open;
    private ISceneData? _data;
    private EngineLoop? _loop;
    private SceneUnloadOperation? _cancelled;
    private long _builtFrame = -1;

    internal SceneHandle(Package package, string address, bool additive, int priority)
        : this(address, additive, priority, () => new PackageSceneData(package.LoadAsync(address, typeof(SceneAsset), priority)))
    {
        _package = package;
    }

    /// <summary>A scene load over another source of its data.</summary>
    internal SceneHandle(string address, bool additive, int priority, Func<ISceneData> open)
    {
        _open = open;
        Address = address;
        Additive = additive;
        Priority = priority;
        SceneName = Path.GetFileNameWithoutExtension(address);
    }

    public string Address { get; }

    public bool Additive { get; }

    /// <summary>Kept for callers; loads run in the order started.</summary>
    public int Priority { get; }

    /// <summary>The name the scene has once built: the file name without extension.</summary>
    public string SceneName { get; }

    string ISceneLoadInFlight.ScenePath => Address;

    /// <summary>The built scene; null until it is built and after a failure.</summary>
    public Engine.Scene.Scene? Scene { get; private set; }

    /// <summary>The scene's root objects once complete; empty before and after a failure.</summary>
    public SceneObject[] GetRootObjects() =>
        Status == OpStatus.Succeeded && Scene != null ? Scene.Roots.ToArray() : Array.Empty<SceneObject>();

    /// <summary>
    /// Unloads the scene (see <see cref="SceneList.UnloadSceneAsync(Engine.Scene.Scene)"/> for the timing); while the
    /// data is still loading, cancels the load instead, and the operation completes on the frame after the data
    /// arrives. The operation fails when there is nothing to unload (the load failed, or the scene is already unloaded).
    /// </summary>
    public SceneUnloadHandle UnloadAsync()
    {
        SceneUnloadOperation? op = null;
        string? error = null;
        if (Scene == null && !IsDone && _loop != null) op = CancelLoad();
        else if (Scene != null) op = Scene.IsLoaded ? _loop!.Scenes.UnloadSceneAsync(Scene) : null;
        if (op == null) error = Status == OpStatus.Failed ? $"scene {Address} did not load: {Error}" : $"scene {Address} is not loaded";
        var handle = new SceneUnloadHandle(Address, op, error);
        handle.Begin();
        return handle;
    }

    /// <summary>Cancels the load in flight; the scene is unloaded on arrival.</summary>
    public SceneUnloadOperation CancelLoad()
    {
        if (_loop == null || Scene != null || IsDone) throw new InvalidOperationException($"scene {Address} is not loading");
        return _cancelled ??= _loop.Scenes.CreateCancelledLoadOperation(SceneName);
    }

    internal void Begin() => Start();

    private protected override void OnStart()
    {
        _loop = EngineLoop.RequireCurrent();
        _loop.Scenes.BeginLoading(this);
        _data = _open();
    }

    private protected override void OnUpdate()
    {
        if (_builtFrame >= 0)
        {
            if (_loop!.Time.FrameCount > _builtFrame) Finish(null);
            return;
        }
        if (_data == null || !_data.IsDone) return;
        _loop!.Scenes.EndLoading(this);
        var data = _data;
        _data = null;
        if (_cancelled != null)
        {
            data.Release();
            _loop.Scenes.FinishCancelled(_cancelled);
            Finish($"the load of scene {Address} was cancelled by an unload");
            return;
        }
        var asset = data.Asset;
        if (asset == null)
        {
            data.Release();
            Finish(data.Error);
            return;
        }
        var builder = PackageSystem.SceneBuilder;
        if (builder == null)
        {
            data.Release();
            Finish("no scene builder is registered");
            return;
        }
        Scene = builder.Build(_package, asset, Additive, out var error);
        data.Release();
        if (Scene == null)
        {
            Finish(error ?? $"scene {Address} could not be built");
            return;
        }
        _builtFrame = _loop.Time.FrameCount;
    }

    private protected override void OnAbort()
    {
        _loop?.Scenes.EndLoading(this);
        _data?.Release();
        _data = null;
        if (_cancelled != null) _loop?.Scenes.FinishCancelled(_cancelled);
    }
}
