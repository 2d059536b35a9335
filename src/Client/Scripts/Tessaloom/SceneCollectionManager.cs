using System.Text.Json.Serialization;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;

namespace Tessaloom2;

/// <summary>
/// One layer of streamed tiles: its tile size, its tile scene names, its streaming ranges per quality tier and the
/// run-time bookkeeping of its tiles. The authoring fields are a settings asset's data; the run-time fields
/// (<see cref="scenesArray"/>, the loading limits, the current tile, <see cref="loadedScenes"/>,
/// <see cref="currentlySceneLoading"/>, <see cref="unloadRangeConnectParent"/>) are rebuilt when a streamer starts
/// (<see cref="ResetPosition"/>, then <see cref="CalculateLoadingLimits(bool, bool)"/>, then
/// <see cref="PrepareScenesArray(bool)"/>) and then changed only by that streamer and its loading manager, on the
/// main thread. Bad tile names, duplicate coordinates, negative sizes and zero ranges are logged and left out; no
/// arithmetic on the limits overflows.
/// </summary>
public sealed class SceneCollectionManager
{
    /// <summary>The engine's scene-file extension, removed from tile names.</summary>
    public const string SceneFileExtension = ".scene";

    /// <summary>Most tile indices within the loading limits that <see cref="PrepareScenesArray(bool)"/> walks for
    /// looping copies (a 4,096 × 4,096 block); a collection whose limits span more gets no copies and an error.</summary>
    public const long MaxLoopingIndices = 16_777_216;

    public bool active = true;

    public int priority = 1;

    public int maxParallelSceneLoading = 1;

    public Vector3Int loadingRange = new(3, 3, 3);

    public Vector3Int loadingRangeMedium = new(3, 3, 3);

    public Vector3Int loadingRangeHigh = new(3, 3, 3);

    public bool useLoadingRangeMin;

    public Vector3Int loadingRangeMin = new(2, 2, 2);

    public bool useUnloadRangeConnect;

    /// <summary>The collection this one swaps places with; an asset reference, resolved by whoever loads the assets.</summary>
    [JsonIgnore]
    public SceneCollectionManager? unloadRangeConnect;

    /// <summary>Set at start-up on the collection named by another's <see cref="unloadRangeConnect"/>.</summary>
    [JsonIgnore]
    public SceneCollectionManager? unloadRangeConnectParent;

    public Vector3Int deloadingRange = new(3, 3, 3);

    public Vector3Int deloadingRangeMedium = new(3, 3, 3);

    public Vector3Int deloadingRangeHigh = new(3, 3, 3);

    public string prefixName = "stream";

    public string prefixScene = "Scene";

    public string path = "Assets/Tessaloom/SplitScenes/";

    public string[] names = [];

    public bool xSplitIs = true;

    public bool ySplitIs;

    public bool zSplitIs = true;

    public int xSize = 500;

    public int ySize = 500;

    public int zSize = 500;

    public int xLimitsx = int.MaxValue;

    public int xLimitsy = int.MinValue;

    public int yLimitsx = int.MaxValue;

    public int yLimitsy = int.MinValue;

    public int zLimitsx = int.MaxValue;

    public int zLimitsy = int.MinValue;

    public int xLimitsScenex = int.MaxValue;

    public int xLimitsSceney = int.MinValue;

    public int yLimitsScenex = int.MaxValue;

    public int yLimitsSceney = int.MinValue;

    public int zLimitsScenex = int.MaxValue;

    public int zLimitsSceney = int.MinValue;

    public bool collapsed = true;

    public int layerNumber;

    public Color color = new(1f, 0f, 0f, 1f);

    public bool showDebug;

    /// <summary>Every tile of the collection and every looping copy, by tile index.</summary>
    [JsonIgnore]
    public Dictionary<Vector3Int, SceneSplit> scenesArray = new(new Vector3IntArrayComparer());

    /// <summary>Highest and lowest tile index streamed on x, and their count.</summary>
    public int xLoadingLimity;

    public int xLoadingLimitx;

    public int xLoadingRange;

    public int yLoadingLimity;

    public int yLoadingLimitx;

    public int yLoadingRange;

    public int zLoadingLimity;

    public int zLoadingLimitx;

    public int zLoadingRange;

    /// <summary>The tile the player is in; int minimum on all three means unset.</summary>
    public int xPos = int.MinValue;

    public int yPos = int.MinValue;

    public int zPos = int.MinValue;

    /// <summary>Tiles handed to the loading manager and not arrived.</summary>
    [JsonIgnore]
    public int currentlySceneLoading;

    /// <summary>Tiles queued, loading or present, in queue order.</summary>
    [JsonIgnore]
    public List<SceneSplit> loadedScenes = new();

    private bool _warnedNonFinite;

    /// <summary>
    /// Stores the tile holding a world position (already corrected by the world mover); true when it differs from
    /// the stored one. A non-finite position changes nothing and gives false, with one warning until a finite one
    /// comes again.
    /// </summary>
    public bool CheckPosition(float x, float y, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
        {
            if (!_warnedNonFinite)
                EngineLog.Warning(FormattableString.Invariant($"Streamed position ({x}, {y}, {z}) is not finite; the tile check is skipped"));
            _warnedNonFinite = true;
            return false;
        }
        _warnedNonFinite = false;
        var tile = GetTilePosition(x, y, z);
        if (tile.X == xPos && tile.Y == yPos && tile.Z == zPos) return false;
        xPos = tile.X;
        yPos = tile.Y;
        zPos = tile.Z;
        return true;
    }

    /// <summary>The tile index of a world position: floor(p / size) per axis, 0 on an axis of size 0 or less.</summary>
    public Vector3Int GetTilePosition(float x, float y, float z) =>
        new(TileIndex(x, xSize), TileIndex(y, ySize), TileIndex(z, zSize));

    public void ResetPosition()
    {
        xPos = int.MinValue;
        yPos = int.MinValue;
        zPos = int.MinValue;
    }

    /// <summary>The world extent of the collection's tiles per axis, in world units: from low · size to (high + 1) · size.</summary>
    public void GetSceneCollectionWolrdLimits(out Vector2Int x, out Vector2Int y, out Vector2Int z)
    {
        x = WorldLimits(xLimitsx, xLimitsy, xSize);
        y = WorldLimits(yLimitsx, yLimitsy, ySize);
        z = WorldLimits(zLimitsx, zLimitsy, zSize);
    }

    public void CalculateLoadingLimits(bool looping, bool overideRangeLimit) =>
        CalculateLoadingLimits(looping, overideRangeLimit, false, default, default, default);

    /// <summary>
    /// Forgets which tiles are queued or present (without unloading them) and sets the loading limits: the tile
    /// limits, or with <paramref name="overideScenesLimits"/> the given world extent divided by this collection's
    /// tile size; with <paramref name="looping"/> and <paramref name="overideRangeLimit"/> each axis grows by whole
    /// copies of the world so that the unloading range fits. Limits never set are first taken from the tile names.
    /// </summary>
    public void CalculateLoadingLimits(bool looping, bool overideRangeLimit, bool overideScenesLimits,
        Vector2Int xLimits, Vector2Int yLimits, Vector2Int zLimits)
    {
        loadedScenes.Clear();
        currentlySceneLoading = 0;
        WarnNegativeSizes();
        FillUnsetLimitsFromNames();

        var x = new AxisLimits(xLimitsx, xLimitsy);
        var y = new AxisLimits(yLimitsx, yLimitsy);
        var z = new AxisLimits(zLimitsx, zLimitsy);
        if (overideScenesLimits)
        {
            x = x.FromWorld(xLimits, xSize);
            y = y.FromWorld(yLimits, ySize);
            z = z.FromWorld(zLimits, zSize);
        }
        if (looping && overideRangeLimit)
        {
            x = x.Extended(deloadingRange.X, "x", names?.Length ?? 0);
            y = y.Extended(deloadingRange.Y, "y", names?.Length ?? 0);
            z = z.Extended(deloadingRange.Z, "z", names?.Length ?? 0);
        }
        (xLoadingLimitx, xLoadingLimity, xLoadingRange) = (x.Low, x.High, x.Range);
        (yLoadingLimitx, yLoadingLimity, yLoadingRange) = (y.Low, y.High, y.Range);
        (zLoadingLimitx, zLoadingLimity, zLoadingRange) = (z.Low, z.High, z.Range);

        (xLimitsScenex, xLimitsSceney) = (xLimitsx, xLimitsy);
        (yLimitsScenex, yLimitsSceney) = (yLimitsx, yLimitsy);
        (zLimitsScenex, zLimitsSceney) = (zLimitsx, zLimitsy);
    }

    public void PrepareScenesArray(bool overideRangeLimit) =>
        PrepareScenesArray(overideRangeLimit, false, default, default, default);

    /// <summary>
    /// Builds <see cref="scenesArray"/>: one tile per valid tile name (a bad name or a second name with the same
    /// coordinates is logged and left out), and with <paramref name="overideRangeLimit"/> a looping copy for every
    /// other index within the loading limits, showing the tile that index wraps onto (none, with an error, when the
    /// limits span more than <see cref="MaxLoopingIndices"/> indices).
    /// </summary>
    public void PrepareScenesArray(bool overideRangeLimit, bool overideScenesLimits, Vector2Int xLimits, Vector2Int yLimits,
        Vector2Int zLimits)
    {
        scenesArray = new Dictionary<Vector3Int, SceneSplit>(new Vector3IntArrayComparer());
        foreach (var name in names ?? [])
        {
            if (!Streamer.SceneNameToPos(this, name, out var px, out var py, out var pz))
            {
                EngineLog.Warning($"Tile scene name \"{name}\" holds no valid tile index; the tile is skipped");
                continue;
            }
            var key = new Vector3Int(px, py, pz);
            if (scenesArray.TryGetValue(key, out var first))
            {
                EngineLog.Warning($"Tile scene \"{name}\" has the tile index {key} of \"{first.sceneName}\"; the second is skipped");
                continue;
            }
            scenesArray.Add(key, new SceneSplit
            {
                posX = px, posY = py, posZ = pz,
                basePosX = px, basePosY = py, basePosZ = pz,
                sceneName = name.Replace(SceneFileExtension, "", StringComparison.Ordinal),
                sceneCollectionManager = this,
            });
        }
        if (!overideRangeLimit) return;

        if (scenesArray.Count == 0) return;
        var indices = Math.Max(0L, (long)xLoadingLimity - xLoadingLimitx + 1) * Math.Max(0L, (long)yLoadingLimity - yLoadingLimitx + 1)
            * Math.Max(0L, (long)zLoadingLimity - zLoadingLimitx + 1);
        if (indices > MaxLoopingIndices)
        {
            EngineLog.Error($"Scene collection loading limits span {indices} tiles, more than {MaxLoopingIndices}; no looping copies are added");
            return;
        }
        var wx = Wrap.Between(xLimitsx, xLimitsy);
        var wy = Wrap.Between(yLimitsx, yLimitsy);
        var wz = Wrap.Between(zLimitsx, zLimitsy);
        if (overideScenesLimits)
        {
            wx = wx.FromWorld(xLimits, xSize);
            wy = wy.FromWorld(yLimits, ySize);
            wz = wz.FromWorld(zLimits, zSize);
        }
        wx = wx.Checked("x");
        wy = wy.Checked("y");
        wz = wz.Checked("z");

        for (long x = xLoadingLimitx; x <= xLoadingLimity; x++)
        for (long y = yLoadingLimitx; y <= yLoadingLimity; y++)
        for (long z = zLoadingLimitx; z <= zLoadingLimity; z++)
        {
            var key = new Vector3Int((int)x, (int)y, (int)z);
            if (scenesArray.ContainsKey(key)) continue;
            var source = new Vector3Int(wx.Source((int)x), wy.Source((int)y), wz.Source((int)z));
            if (!scenesArray.TryGetValue(source, out var tile)) continue;
            scenesArray.Add(key, new SceneSplit
            {
                posX = key.X, posY = key.Y, posZ = key.Z,
                basePosX = tile.basePosX, basePosY = tile.basePosY, basePosZ = tile.basePosZ,
                sceneName = tile.sceneName,
                sceneCollectionManager = this,
            });
        }
    }

    /// <summary>The tile index of <paramref name="t"/> wrapped into the <paramref name="count"/> tiles starting at
    /// <paramref name="low"/>; <paramref name="t"/> itself when the count is not positive.</summary>
    public static int WrapIndex(int t, int low, int count)
    {
        if (count <= 0) return t;
        long offset = ((long)t - low) % count;
        if (offset < 0) offset += count;
        return (int)(low + offset);
    }

    /// <summary>The tile index of a tile scene name as the tile-name format reads it; (0, 0, 0) for a bad name.</summary>
    public static Vector3Int SceneNameToVectorIntPos(SceneCollectionManager collection, string sceneName)
    {
        Streamer.SceneNameToPos(collection, sceneName, out var x, out var y, out var z);
        return new Vector3Int(x, y, z);
    }

    private static int TileIndex(float p, int size)
    {
        if (size <= 0) return 0;
        var index = MathF.Floor(p / size);
        if (float.IsNaN(index)) return 0;
        return ClampToInt(index);
    }

    private static int ClampToInt(double v) =>
        v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    private static int ClampToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    private static Vector2Int WorldLimits(int low, int high, int size)
    {
        long s = Math.Max(0, size);
        return new Vector2Int(ClampToInt(low * s), ClampToInt((high + 1L) * s));
    }

    private static bool Unset(int low, int high) => low == int.MaxValue && high == int.MinValue;

    private void WarnNegativeSizes()
    {
        if (xSize < 0) EngineLog.Warning($"Scene collection tile size x is {xSize}; it counts as 0");
        if (ySize < 0) EngineLog.Warning($"Scene collection tile size y is {ySize}; it counts as 0");
        if (zSize < 0) EngineLog.Warning($"Scene collection tile size z is {zSize}; it counts as 0");
    }

    /// <summary>Takes the limits of every axis left unset (int maximum / int minimum) from the valid tile names.</summary>
    private void FillUnsetLimitsFromNames()
    {
        if (!Unset(xLimitsx, xLimitsy) && !Unset(yLimitsx, yLimitsy) && !Unset(zLimitsx, zLimitsy)) return;
        var fillX = Unset(xLimitsx, xLimitsy);
        var fillY = Unset(yLimitsx, yLimitsy);
        var fillZ = Unset(zLimitsx, zLimitsy);
        foreach (var name in names ?? [])
        {
            if (!Streamer.SceneNameToPos(this, name, out var x, out var y, out var z)) continue;
            if (fillX) (xLimitsx, xLimitsy) = (Math.Min(xLimitsx, x), Math.Max(xLimitsy, x));
            if (fillY) (yLimitsx, yLimitsy) = (Math.Min(yLimitsx, y), Math.Max(yLimitsy, y));
            if (fillZ) (zLimitsx, zLimitsy) = (Math.Min(zLimitsx, z), Math.Max(zLimitsy, z));
        }
    }

    /// <summary>Loading limits of one axis: lowest and highest index and their count (0 when low is above high).</summary>
    private readonly record struct AxisLimits(int Low, int High, int Range)
    {
        public AxisLimits(int low, int high) : this(low, high, ClampToInt(Math.Max(0L, (long)high - low + 1)))
        {
        }

        /// <summary>The limits covering a world extent (a, b) with this tile size; unchanged on an axis of size 0 or less.</summary>
        public AxisLimits FromWorld(Vector2Int world, int size)
        {
            if (size <= 0) return this;
            int a = world.X / size, b = world.Y / size;
            return new AxisLimits(a, ClampToInt((long)b - 1), ClampToInt(Math.Max(0L, (long)b - a)));
        }

        /// <summary>Grown by whole copies of the range on both sides so that an unloading range of
        /// <paramref name="deloading"/> tiles fits; unchanged on an axis 0 … 0 or with no unloading range.</summary>
        public AxisLimits Extended(int deloading, string axis, int nameCount)
        {
            if ((Low == 0 && High == 0) || deloading == 0) return this;
            if (Range <= 0)
            {
                if (nameCount > 0) EngineLog.Warning($"Scene collection has no tiles along {axis}; the looping extension is skipped on that axis");
                return this;
            }
            var k = Math.Ceiling((Math.Ceiling(2.0 * deloading / Range) - 0.5) * 0.5);
            var shift = (double)Range * k;
            var high = ClampToInt(Math.Clamp(High + shift, int.MinValue, int.MaxValue));
            var low = ClampToInt(Math.Clamp(Low - shift, int.MinValue, int.MaxValue));
            return new AxisLimits(low, high, ClampToInt(Math.Max(0L, (long)high - low + 1)));
        }
    }

    /// <summary>The block a looping index wraps into on one axis: its lowest index and its count.</summary>
    private readonly record struct Wrap(int Low, int Count)
    {
        public static Wrap Between(int low, int high) => new(low, ClampToInt((long)high - low + 1));

        public Wrap FromWorld(Vector2Int world, int size) =>
            size <= 0 ? this : new Wrap(world.X / size, ClampToInt((long)(world.Y / size) - world.X / size));

        public Wrap Checked(string axis)
        {
            if (Count > 0) return this;
            EngineLog.Warning($"Scene collection wraps {Count} tiles along {axis}; looping copies are not wrapped on that axis");
            return this with { Count = 0 };
        }

        public int Source(int t) => WrapIndex(t, Low, Count);
    }
}
