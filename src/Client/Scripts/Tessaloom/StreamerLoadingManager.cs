using System.Collections;
using Engine.Logging;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Turns a streamer's decisions into tile scene loads and unloads, one operation run at a time: a loading run starts
/// one additive load per frame (priority 100), an unloading run one unload per frame, and loads win over unloads. An
/// arrived scene is reported to the streamer one frame after its completion, and every operation is retired two
/// frames after it; no run starts before the previous run's operations are retired. Arrivals are matched to their
/// tile by the load handle. A failed load is logged, rolled back and counted as finished; a load cancelled by
/// <see cref="Cancel"/> or <see cref="CancelAll"/> is unloaded when it arrives and frees its slot; a load that
/// completes after the streamer is gone unloads its own scene. Every routine runs on the streamer's component.
/// Main thread only; <see cref="Update"/> is called once a frame by the streamer.
/// </summary>
public sealed class StreamerLoadingManager
{
    /// <summary>The package priority of tile scene loads.</summary>
    public const int LoadPriority = 100;

    public Streamer streamer;

    public List<SceneSplit> scenesToUnload = new();

    public List<SceneSplit> scenesToLoad = new();

    public List<ITileSceneLoad> _loadSceneAsyncOp = new();

    public List<ITileSceneOperation> _unloadSceneAsyncOp = new();

    public LoadingState loadingState = LoadingState.Loading;

    public bool operationStarted;

    private readonly ITileScenePackage _package;
    private readonly List<LoadRecord> _inFlight = new();

    public StreamerLoadingManager(Streamer streamer, ITileScenePackage package)
    {
        this.streamer = streamer ?? throw new ArgumentNullException(nameof(streamer));
        _package = package ?? throw new ArgumentNullException(nameof(package));
    }

    public int ScenesToUnloadCount => scenesToUnload.Count;

    public int ScenesToLoadCount => scenesToLoad.Count;

    public int AsyncOperationsCount => _loadSceneAsyncOp.Count + _unloadSceneAsyncOp.Count;

    /// <summary>Loads started and not yet arrived (cancelled ones included).</summary>
    public int LoadsInFlight => _inFlight.Count;

    public void LoadSceneAsync(SceneSplit split) => scenesToLoad.Add(split);

    public void UnloadSceneAsync(SceneSplit split) => scenesToUnload.Add(split);

    /// <summary>The per-frame step: starts the next run when nothing is running or waiting for its retirement.</summary>
    public void Update()
    {
        if (operationStarted || _loadSceneAsyncOp.Count > 0 || _unloadSceneAsyncOp.Count > 0) return;
        if (loadingState == LoadingState.Unloading)
        {
            if (scenesToLoad.Count == 0)
            {
                if (scenesToUnload.Count > 0)
                {
                    operationStarted = true;
                    streamer.StartRoutine(UnloadAsync());
                }
                return;
            }
            loadingState = LoadingState.Loading;
        }
        if (scenesToLoad.Count > 0)
        {
            operationStarted = true;
            streamer.StartRoutine(LoadAsync());
        }
        else
        {
            loadingState = LoadingState.Unloading;
        }
    }

    /// <summary>
    /// Takes a tile back that is waiting here or loading: a waiting one leaves the list and frees its collection's
    /// slot; a loading one is unloaded when it arrives. False when the tile is neither.
    /// </summary>
    public bool Cancel(SceneSplit split)
    {
        var found = false;
        for (var i = scenesToLoad.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(scenesToLoad[i], split)) continue;
            scenesToLoad.RemoveAt(i);
            FreeSlot(split);
            found = true;
        }
        foreach (var record in _inFlight)
        {
            if (!ReferenceEquals(record.Split, split) || record.Cancelled) continue;
            record.Cancelled = true;
            found = true;
        }
        return found;
    }

    /// <summary>Takes back every waiting and loading tile (see <see cref="Cancel"/>).</summary>
    public void CancelAll()
    {
        foreach (var split in scenesToLoad) FreeSlot(split);
        scenesToLoad.Clear();
        foreach (var record in _inFlight) record.Cancelled = true;
    }

    public IEnumerator LoadAsync()
    {
        for (var i = 0; i < scenesToLoad.Count; i++)
        {
            var sceneID = streamer.Loop.Scenes.sceneCount;
            var split = scenesToLoad[i];
            var load = _package.LoadSceneAsync(split.sceneName, LoadPriority);
            split.sceneLoad = load;
            var record = new LoadRecord(split, load, sceneID);
            _inFlight.Add(record);
            load.OnCompleted(_ => OnLoadCompleted(record));
            _loadSceneAsyncOp.Add(load);
            yield return null;
        }
        scenesToLoad.Clear();
        operationStarted = false;
    }

    public IEnumerator UnloadAsync()
    {
        yield return null;
        for (var i = 0; i < scenesToUnload.Count; i++)
        {
            var split = scenesToUnload[i];
            var op = _package.UnloadSceneAsync(split.sceneLoad, split.sceneName);
            split.sceneLoad = null;
            if (op != null)
            {
                op.OnCompleted(_ => OnOperationDone(op));
                _unloadSceneAsyncOp.Add(op);
            }
            yield return null;
        }
        scenesToUnload.Clear();
        operationStarted = false;
    }

    /// <summary>Reports an arrived tile to the streamer one frame from now.</summary>
    public void SceneLoadComplete(int sceneID, SceneSplit split, ITileSceneLoad load) =>
        streamer.StartRoutine(SceneLoadCompleteAsync(sceneID, split, load));

    public IEnumerator SceneLoadCompleteAsync(int sceneID, SceneSplit split, ITileSceneLoad load)
    {
        yield return null;
        var record = TakeRecord(load);
        if (record is { Cancelled: true })
        {
            _package.UnloadSceneAsync(load, split.sceneName);
            if (ReferenceEquals(split.sceneLoad, load)) split.sceneLoad = null;
            FreeSlot(split);
            yield break;
        }
        if (load.Scene == null)
        {
            EngineLog.Error($"Tile scene \"{split.sceneName}\" could not be loaded: {load.Error}");
            split.loaded = false;
            split.loadingFinished = false;
            split.sceneLoad = null;
            split.sceneCollectionManager.loadedScenes.Remove(split);
            FreeSlot(split);
            streamer.tilesLoaded++;
            yield break;
        }
        streamer.OnSceneLoaded(load.Scene, split);
    }

    public void OnOperationDone(ITileSceneLoad load) => streamer.StartRoutine(RemoveAsyncOperation(load));

    public void OnOperationDone(ITileSceneOperation operation) => streamer.StartRoutine(RemoveAsyncOperation(operation));

    public IEnumerator RemoveAsyncOperation(ITileSceneLoad load)
    {
        yield return null;
        yield return null;
        _loadSceneAsyncOp.Remove(load);
    }

    public IEnumerator RemoveAsyncOperation(ITileSceneOperation operation)
    {
        yield return null;
        yield return null;
        _unloadSceneAsyncOp.Remove(operation);
    }

    private void OnLoadCompleted(LoadRecord record)
    {
        if (!Component.IsAlive(streamer) || !streamer.SceneObject.ActiveInHierarchy)
        {
            _inFlight.Remove(record);
            _package.UnloadSceneAsync(record.Load, record.Split.sceneName);
            return;
        }
        SceneLoadComplete(record.SceneId, record.Split, record.Load);
        OnOperationDone(record.Load);
    }

    private LoadRecord? TakeRecord(ITileSceneLoad load)
    {
        for (var i = 0; i < _inFlight.Count; i++)
        {
            if (!ReferenceEquals(_inFlight[i].Load, load)) continue;
            var record = _inFlight[i];
            _inFlight.RemoveAt(i);
            return record;
        }
        return null;
    }

    private static void FreeSlot(SceneSplit split)
    {
        var collection = split.sceneCollectionManager;
        if (collection.currentlySceneLoading > 0) collection.currentlySceneLoading--;
    }

    private sealed class LoadRecord
    {
        public LoadRecord(SceneSplit split, ITileSceneLoad load, int sceneId)
        {
            Split = split;
            Load = load;
            SceneId = sceneId;
        }

        public SceneSplit Split { get; }

        public ITileSceneLoad Load { get; }

        public int SceneId { get; }

        public bool Cancelled { get; set; }
    }
}
