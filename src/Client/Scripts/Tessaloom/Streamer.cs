using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Framework;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Engine.Routines;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Keeps the world around the player made of tile scenes. Every 0.1 second (a step routine on the shared wait) it
/// finds the player's tile in each collection; on a change it queues the tiles within the tier's loading range along
/// a square spiral, nearest first, and <see cref="destroyTileDelay"/> seconds later unloads those outside the
/// unloading range. Queued tiles are handed to its <see cref="StreamerLoadingManager"/> every frame during the initial
/// load, then every few frames, by collection priority and within each collection's parallel-load limit; an arrived
/// tile's root is placed at its world position; one that arrives already outside the unloading range (the player
/// moved on while it loaded) gets an unloading pass of its own after the delay, so it does not linger until the next
/// tile change. Unloading passes ask for an unused-asset release, at most one every
/// 20 seconds for all streamers together. Without a quality tier (a dedicated server) the
/// <see cref="defaultGrading"/> ranges are used, with one warning. Main thread only.
/// </summary>
public class Streamer : Component
{
    public static string STREAMERTAG = "SceneStreamer";

    /// <summary>No unused-asset release is running.</summary>
    public static bool canUnload = true;

    public static float waitTillNextUnload = 20f;

    /// <summary>A release was asked for while one was running.</summary>
    public static bool unloadNext;

    public static WaitSeconds wait20s = new(20f);

    /// <summary>The streamer whose component runs the release routine, while one runs.</summary>
    private static Streamer? _releaseOwner;

    public bool streamerActive = true;

    public List<SceneCollectionManager> sceneCollectionManagers = new();

    public float positionCheckTime = 0.1f;

    public float destroyTileDelay = 2f;

    public int sceneLoadWaitFrames = 2;

    public TerrainNeighbours? terrainNeighbours;

    public bool looping;

    public bool overideRangeLimit = true;

    public bool overideScenesLimits = true;

    public Transform? _player;

    public bool spawnedPlayer;

    public string playerTag = Tags.Player;

    public bool showLoadingScreen = true;

    public UILoadingStreamer? loadingStreamer;

    public bool initialized;

    public int tilesToLoad = int.MaxValue;

    public int tilesLoaded;

    public WorldMover? worldMover;

    public Vector3 currentMove;

    public List<SceneSplit> scenesToLoad = new();

    public int sceneLoadFrameNext;

    public bool sceneLoadFramesNextWaited;

    public StreamerLoadingManager? loadingManager;

    public bool isInit;

    /// <summary>The tier whose ranges are used where no quality tier is known.</summary>
    public GameGrading defaultGrading = GameGrading.Low;

    /// <summary>Where tile scenes are loaded from; the resource package when left unset before the first frame.</summary>
    public ITileScenePackage? ScenePackage { get; set; }

    private bool _warnedNoGrading;
    private readonly HashSet<string> _wrapWarnings = new();

    static Streamer() => EngineStatics.Register(ResetReleaseThrottle);

    public Transform? player
    {
        get
        {
            if (spawnedPlayer && !HasPlayer && !string.IsNullOrEmpty(playerTag)) FindPlayer();
            return HasPlayer ? _player : null;
        }
        set => _player = value;
    }

    public float LoadingProgress => tilesToLoad <= 0 ? 1f : (float)tilesLoaded / tilesToLoad;

    /// <summary>The mean <see cref="LoadingProgress"/> of several streamers (missing ones count as 0) and whether
    /// every one of them has run its first loading pass.</summary>
    public static float MeanProgress(Streamer[] streamers, out bool allInitialized)
    {
        allInitialized = true;
        var sum = 0f;
        foreach (var streamer in streamers)
        {
            if (streamer == null) continue;
            sum += streamer.LoadingProgress;
            allInitialized &= streamer.initialized;
        }
        return streamers.Length == 0 ? 0f : sum / streamers.Length;
    }

    private bool HasPlayer => _player != null && SceneObject.IsAlive(_player.SceneObject);

    /// <summary>Opens the shared release throttle and forgets a pending release (process start, loop end, tests).</summary>
    public static void ResetReleaseThrottle()
    {
        canUnload = true;
        unloadNext = false;
        _releaseOwner = null;
    }

    protected override void OnCreate()
    {
        isInit = false;
        foreach (var collection in sceneCollectionManagers) collection?.ResetPosition();
    }

    protected override void OnFirstFrame()
    {
        loadingManager = new StreamerLoadingManager(this, ScenePackage ??= new PackageTileScenes());
        if (sceneCollectionManagers == null || sceneCollectionManagers.Count == 0)
        {
            Enabled = false;
            EngineLog.Error("No scene collection in streamer");
            return;
        }
        sceneCollectionManagers.RemoveAll(c => c == null);
        foreach (var collection in sceneCollectionManagers) collection.ResetPosition();
        PrepareScenesArray();
        StartRoutine(PositionCheck());
        canUnload = true;
    }

    protected override void OnUpdate()
    {
        LoadLevelAsyncManage();
        loadingManager?.Update();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_releaseOwner, this)) ResetReleaseThrottle();
    }

    public void PrepareScenesArray()
    {
        Engine.Geometry.Vector2Int x = default, y = default, z = default;
        var several = sceneCollectionManagers.Count > 1;
        if (several)
        {
            sceneCollectionManagers[0].GetSceneCollectionWolrdLimits(out x, out y, out z);
            EngineLog.Info($"{x} {y} {z}");
        }
        foreach (var collection in sceneCollectionManagers) collection.unloadRangeConnectParent = null;
        foreach (var collection in sceneCollectionManagers)
        {
            if (collection.useUnloadRangeConnect && collection.unloadRangeConnect != null)
                collection.unloadRangeConnect.unloadRangeConnectParent = collection;
            if (overideScenesLimits && several)
            {
                collection.CalculateLoadingLimits(looping, overideRangeLimit, true, x, y, z);
                collection.PrepareScenesArray(overideRangeLimit, overideScenesLimits, x, y, z);
            }
            else
            {
                collection.CalculateLoadingLimits(looping, overideRangeLimit);
                collection.PrepareScenesArray(overideRangeLimit);
            }
        }
    }

    /// <summary>One tile check of the player's position against every collection.</summary>
    public void CheckPositionTiles()
    {
        var target = player;
        if (target == null) return;
        var p = target.Position - currentMove;
        var changed = false;
        foreach (var collection in sceneCollectionManagers)
            changed |= collection.CheckPosition(p.X, p.Y, p.Z);
        if (changed)
        {
            SceneLoading();
            Invoke(nameof(SceneUnloading), destroyTileDelay);
            if (worldMover != null && sceneCollectionManagers.Count > 0)
            {
                var first = sceneCollectionManagers[0];
                worldMover.CheckMoverDistance(first.xPos, first.yPos, first.zPos);
            }
        }
        isInit = true;
    }

    /// <summary>One loading pass: queues the tiles within the loading range that are not queued or present.</summary>
    public void SceneLoading()
    {
        if (showLoadingScreen && loadingStreamer != null)
        {
            showLoadingScreen = false;
            if (tilesLoaded >= tilesToLoad)
            {
                tilesLoaded = 0;
                tilesToLoad = int.MaxValue;
            }
        }
        var tier = CurrentTier();
        var count = 0;
        foreach (var collection in sceneCollectionManagers)
        {
            if (!collection.active) continue;
            var range = tier switch
            {
                GameGrading.Low => collection.loadingRange,
                GameGrading.Medium => collection.loadingRangeMedium,
                _ => collection.loadingRangeHigh,
            };
            int rx = range.X, rz = range.Z, ry = collection.loadingRange.Y;
            var n = Math.Max(2 * rx + 1, 2 * rz + 1);
            int x = 0, z = 0, dx = 0, dz = -1;
            for (var step = 0; step < n * n; step++)
            {
                if (Math.Abs(x) <= rx && Math.Abs(z) <= rz)
                {
                    for (var k = 0; k <= 2 * ry; k++)
                    {
                        var y = (k + 1) / 2 * (k % 2 == 1 ? -1 : 1);
                        if (TryQueue(collection, x, y, z)) count++;
                    }
                }
                if (x == z || (x < 0 && x == -z) || (x > 0 && x == 1 - z)) (dx, dz) = (-dz, dx);
                x += dx;
                z += dz;
            }
        }
        tilesToLoad = count;
        initialized = true;
    }

    /// <summary>One unloading pass: drops the tiles outside the unloading range, then asks for an asset release.</summary>
    public void SceneUnloading()
    {
        var tier = CurrentTier();
        var drop = new List<SceneSplit>();
        foreach (var collection in sceneCollectionManagers)
        {
            var range = DeloadingRange(collection, tier);
            var tiles = collection.loadedScenes;
            var n = tiles.Count;
            for (var i = 0; i < n && i < tiles.Count; i++)
            {
                var tile = tiles[i];
                if (!collection.active)
                {
                    drop.Add(tile);
                    continue;
                }
                var rooted = SceneObject.IsAlive(tile.sceneGo);
                var (dx, dy, dz) = FromCurrentTile(collection, tile);
                if (collection.unloadRangeConnectParent == null && rooted && Outside(range, dx, dy, dz))
                {
                    drop.Add(tile);
                    continue;
                }
                var min = collection.loadingRangeMin;
                if (collection.useLoadingRangeMin && !collection.useUnloadRangeConnect && rooted
                    && Math.Abs(dx) <= min.X && Math.Abs(dy) <= min.Y && Math.Abs(dz) <= min.Z)
                    drop.Add(tile);
            }
        }
        UnloadScenes(drop);
        drop.Clear();
        UnloadAssets(this);
    }

    /// <summary>Queues every queued, loading or present tile for unloading; queued and loading ones are cancelled.</summary>
    public void UnloadAllScenes()
    {
        EngineLog.Info("UnloadAllScenes start");
        scenesToLoad.Clear();
        loadingManager?.CancelAll();
        foreach (var collection in sceneCollectionManagers)
        {
            foreach (var tile in collection.loadedScenes)
            {
                if (SceneObject.IsAlive(tile.sceneGo)) loadingManager?.UnloadSceneAsync(tile);
                tile.loaded = false;
                tile.loadingFinished = false;
                tile.sceneGo = null;
            }
            collection.loadedScenes.Clear();
        }
        terrainNeighbours?.CreateNeighbours();
        UnloadAssets(this);
        EngineLog.Info("UnloadAllScenes finish");
    }

    /// <summary>Asks for an unused-asset release; while one runs, the request collapses into one repeat after it.</summary>
    public static void UnloadAssets(Streamer streamer)
    {
        ArgumentNullException.ThrowIfNull(streamer);
        if (canUnload && IsAlive(streamer) && streamer.SceneObject.ActiveInHierarchy)
        {
            canUnload = false;
            _releaseOwner = streamer;
            streamer.StartRoutine(ReleaseUnusedAssets());
        }
        else
        {
            unloadNext = true;
        }
    }

    /// <summary>A tile scene has arrived: its first root object is placed; a scene without roots frees its slot.</summary>
    public void OnSceneLoaded(Scene scene, SceneSplit split)
    {
        if (scene.RootCount > 0)
        {
            AddSceneGOMin(split, scene.Roots[0]);
            return;
        }
        EngineLog.Warning($"Tile scene \"{split.sceneName}\" has no root object; it is not placed");
        if (split.sceneCollectionManager.currentlySceneLoading > 0) split.sceneCollectionManager.currentlySceneLoading--;
    }

    public void AddSceneGOMin(SceneSplit split, SceneObject root)
    {
        var collection = split.sceneCollectionManager;
        SceneNameToPos(collection, split.sceneName, out var nx, out var ny, out var nz);
        tilesLoaded++;
        split.sceneGo = root;
        split.scene = root.Scene;
        split.loadingFinished = true;
        if (collection.currentlySceneLoading > 0) collection.currentlySceneLoading--;
        var place = new Vector3(
            ((long)split.posX - nx) * (float)Math.Max(0, collection.xSize) + currentMove.X + split.posXLimitMove,
            ((long)split.posY - ny) * (float)Math.Max(0, collection.ySize) + currentMove.Y + split.posYLimitMove,
            ((long)split.posZ - nz) * (float)Math.Max(0, collection.zSize) + currentMove.Z + split.posZLimitMove);
        root.Transform.Position = place;
        if (collection.unloadRangeConnectParent == null)
        {
            var (dx, dy, dz) = FromCurrentTile(collection, split);
            if (Outside(DeloadingRange(collection, CurrentTier()), dx, dy, dz)) Invoke(nameof(SceneUnloading), destroyTileDelay);
        }

        SceneCollectionManager? connected = null;
        if (collection.useUnloadRangeConnect && collection.unloadRangeConnect != null) connected = collection.unloadRangeConnect;
        if (collection.unloadRangeConnectParent is { useUnloadRangeConnect: true } parent) connected = parent;
        if (connected == null) return;
        var tiles = connected.loadedScenes;
        var n = tiles.Count;
        for (var i = 0; i < n && i < tiles.Count; i++)
        {
            var other = tiles[i];
            if (!other.loadingFinished || other.basePosX != split.basePosX || other.basePosY != split.basePosY
                || other.basePosZ != split.basePosZ || !SceneObject.IsAlive(other.sceneGo)) continue;
            if (Vector3.DistanceSquared(other.sceneGo!.Transform.Position, place) >= 1e-10f) continue;
            UnloadScenesSync(other);
            return;
        }
    }

    public void UnloadScenes(List<SceneSplit> tiles)
    {
        foreach (var tile in tiles) DropTile(tile);
        terrainNeighbours?.CreateNeighbours();
    }

    public void UnloadScenesSync(SceneSplit tile)
    {
        if (SceneObject.IsAlive(tile.sceneGo)) DestroyTerrains(tile.sceneGo!);
        DropTile(tile);
    }

    /// <summary>Hands queued tiles to the loading manager: by priority, within each collection's parallel limit.</summary>
    public void LoadLevelAsyncManage()
    {
        if (scenesToLoad.Count == 0 || loadingManager == null) return;
        var initialLoad = tilesToLoad >= 1 && (float)tilesLoaded / tilesToLoad < 1f;
        if (!initialLoad)
        {
            if (!sceneLoadFramesNextWaited)
            {
                sceneLoadFramesNextWaited = true;
                sceneLoadFrameNext--;
                return;
            }
            if (sceneLoadFrameNext > 0)
            {
                sceneLoadFrameNext--;
                return;
            }
        }
        sceneLoadFramesNextWaited = false;
        sceneLoadFrameNext = sceneLoadWaitFrames;
        SortByPriority(scenesToLoad);
        for (var i = 0; i < scenesToLoad.Count;)
        {
            var tile = scenesToLoad[i];
            var collection = tile.sceneCollectionManager;
            if (collection.currentlySceneLoading < collection.maxParallelSceneLoading)
            {
                scenesToLoad.RemoveAt(i);
                collection.currentlySceneLoading++;
                loadingManager.LoadSceneAsync(tile);
            }
            else
            {
                i++;
            }
        }
    }

    private IEnumerator PositionCheck()
    {
        while (true)
        {
            if (spawnedPlayer && !HasPlayer && !string.IsNullOrEmpty(playerTag)) FindPlayer();
            if (streamerActive && HasPlayer)
            {
                CheckPositionTiles();
            }
            else
            {
                var reset = false;
                foreach (var collection in sceneCollectionManagers)
                {
                    if (collection.loadedScenes.Count == 0) continue;
                    collection.ResetPosition();
                    reset = true;
                }
                if (reset) UnloadAllScenes();
            }
            yield return FrameworkConstant.wait0dot1s;
        }
    }

    private static IEnumerator ReleaseUnusedAssets()
    {
        do
        {
            unloadNext = false;
            ResourceManager.GetInstance().UnloadUnusedAsset();
            UnusedAssets.Unload();
            yield return wait20s;
        } while (unloadNext);
        canUnload = true;
        _releaseOwner = null;
    }

    private void FindPlayer()
    {
        var found = SceneObject.FindWithTag(playerTag);
        if (found != null) _player = found.Transform;
    }

    private GameGrading CurrentTier()
    {
        var manager = GameGradingManager.sIntance;
        if (IsAlive(manager)) return manager!.CurGameGrading;
        if (!_warnedNoGrading)
            EngineLog.Warning($"No quality tier is known; the streamer uses the {defaultGrading} ranges");
        _warnedNoGrading = true;
        return defaultGrading;
    }

    /// <summary>Marks a tile free for a later pass and sends it away: a present tile to the unloading list, a
    /// queued or loading one back out of the queues.</summary>
    private void DropTile(SceneSplit tile)
    {
        var present = tile.loadingFinished;
        tile.loaded = false;
        tile.loadingFinished = false;
        tile.sceneCollectionManager.loadedScenes.Remove(tile);
        tile.sceneGo = null;
        if (present)
        {
            loadingManager?.UnloadSceneAsync(tile);
            return;
        }
        if (!scenesToLoad.Remove(tile)) loadingManager?.Cancel(tile);
    }

    private bool TryQueue(SceneCollectionManager collection, int x, int y, int z)
    {
        var min = collection.loadingRangeMin;
        if (collection.useLoadingRangeMin && Math.Abs(x) <= min.X && Math.Abs(y) <= min.Y && Math.Abs(z) <= min.Z) return false;
        var tx = Offset(collection.xPos, x);
        var ty = Offset(collection.yPos, y);
        var tz = Offset(collection.zPos, z);
        int sx = 0, sy = 0, sz = 0;
        if (looping)
        {
            Wrap(collection, collection.xSplitIs, "x", collection.xLoadingLimitx, collection.xLoadingLimity, collection.xLoadingRange, ref tx, out sx);
            Wrap(collection, collection.ySplitIs, "y", collection.yLoadingLimitx, collection.yLoadingLimity, collection.yLoadingRange, ref ty, out sy);
            Wrap(collection, collection.zSplitIs, "z", collection.zLoadingLimitx, collection.zLoadingLimity, collection.zLoadingRange, ref tz, out sz);
        }
        if (!collection.scenesArray.TryGetValue(new Engine.Geometry.Vector3Int(tx, ty, tz), out var tile) || tile.loaded) return false;
        tile.loaded = true;
        tile.xDeloadLimit = sx;
        tile.yDeloadLimit = sy;
        tile.zDeloadLimit = sz;
        tile.posXLimitMove = (float)sx * Math.Max(0, collection.xSize);
        tile.posYLimitMove = (float)sy * Math.Max(0, collection.ySize);
        tile.posZLimitMove = (float)sz * Math.Max(0, collection.zSize);
        scenesToLoad.Add(tile);
        collection.loadedScenes.Add(tile);
        return true;
    }

    private static Engine.Geometry.Vector3Int DeloadingRange(SceneCollectionManager collection, GameGrading tier) => tier switch
    {
        GameGrading.Low => collection.deloadingRange,
        GameGrading.Medium => collection.deloadingRangeMedium,
        _ => collection.deloadingRangeHigh,
    };

    /// <summary>A tile's offset from its collection's current tile, looping shift included.</summary>
    private static (long X, long Y, long Z) FromCurrentTile(SceneCollectionManager collection, SceneSplit tile) =>
        ((long)tile.posX + tile.xDeloadLimit - collection.xPos, (long)tile.posY + tile.yDeloadLimit - collection.yPos,
            (long)tile.posZ + tile.zDeloadLimit - collection.zPos);

    private static bool Outside(Engine.Geometry.Vector3Int range, long dx, long dy, long dz) =>
        Math.Abs(dx) > range.X || Math.Abs(dy) > range.Y || Math.Abs(dz) > range.Z;

    private static int Offset(int pos, int d) => (int)Math.Clamp((long)pos + d, int.MinValue, int.MaxValue);

    private void Wrap(SceneCollectionManager collection, bool split, string axis, int low, int high, int range, ref int t, out int shift)
    {
        shift = 0;
        if (!split) return;
        if (range <= 0)
        {
            if (_wrapWarnings.Add(axis + collection.GetHashCode().ToString(CultureInfo.InvariantCulture)))
                EngineLog.Warning($"Scene collection \"{collection.prefixName}\" has no loading range along {axis}; looping does not wrap that axis");
            return;
        }
        var k = Math.Ceiling(((double)t - high) / range);
        shift = (int)Math.Clamp(range * k, int.MinValue, int.MaxValue);
        t = SceneCollectionManager.WrapIndex(t, low, range);
    }

    /// <summary>Stable insertion sort by collection priority, ascending; allocates nothing.</summary>
    private static void SortByPriority(List<SceneSplit> tiles)
    {
        for (var i = 1; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var p = tile.sceneCollectionManager.priority;
            var j = i - 1;
            while (j >= 0 && tiles[j].sceneCollectionManager.priority > p)
            {
                tiles[j + 1] = tiles[j];
                j--;
            }
            tiles[j + 1] = tile;
        }
    }

    /// <summary>Takes a swapped-out tile's terrain out of the world at once, so the neighbour pass no longer sees it.</summary>
    private static void DestroyTerrains(SceneObject root)
    {
        var terrain = root.GetComponentInChildren<Engine.Rendering.Terrain>();
        if (terrain == null) return;
        var carrier = terrain.SceneObject;
        Destroy(terrain);
        SceneObject.Destroy(carrier);
    }

    /// <summary>
    /// Reads the tile index written in a tile scene name: every <see cref="SceneCollectionManager.prefixScene"/> and
    /// every scene-file extension is removed, the rest is cut at '_', and a piece starting with 'x', 'y' or 'z' gives
    /// that axis (all such letters removed, a decimal integer with optional sign; a later piece wins; a missing axis
    /// is 0). False, with all three 0, when such a piece is not an integer that fits 32 bits or the name is null.
    /// </summary>
    public static bool SceneNameToPos(SceneCollectionManager collection, string sceneName, out int x, out int y, out int z)
    {
        ArgumentNullException.ThrowIfNull(collection);
        x = y = z = 0;
        if (sceneName == null) return false;
        var rest = sceneName;
        if (!string.IsNullOrEmpty(collection.prefixScene)) rest = rest.Replace(collection.prefixScene, "", StringComparison.Ordinal);
        rest = rest.Replace(SceneCollectionManager.SceneFileExtension, "", StringComparison.Ordinal);
        int px = 0, py = 0, pz = 0;
        foreach (var piece in rest.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            var axis = piece[0];
            if (axis != 'x' && axis != 'y' && axis != 'z') continue;
            if (!int.TryParse(piece.Replace(axis.ToString(), "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out var value))
                return false;
            if (axis == 'x') px = value;
            else if (axis == 'y') py = value;
            else pz = value;
        }
        x = px;
        y = py;
        z = pz;
        return true;
    }

    /// <summary>
    /// The remainder of <paramref name="x"/> by <paramref name="m"/> with the sign of <paramref name="m"/>:
    /// ((x rem m) + m) rem m, without overflow for any pair. <paramref name="m"/> must not be 0.
    /// </summary>
    public static int mod(int x, int m)
    {
        if (m == 0) throw new ArgumentOutOfRangeException(nameof(m), "the modulus must not be 0");
        long lm = m;
        return (int)(((x % lm) + lm) % lm);
    }
}
