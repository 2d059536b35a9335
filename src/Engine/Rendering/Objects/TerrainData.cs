using System.Numerics;
using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// The heights of a terrain: a square grid of <see cref="heightmapResolution"/> × <see cref="heightmapResolution"/>
/// samples in [0, 1], spread over <see cref="size"/> (x across, y the height of a sample of 1, z along), from the
/// terrain's origin. Sample (x, y) of the grid lies at (x, 0, y) × cell size; in <see cref="GetHeights"/> and
/// <see cref="SetHeights"/> arrays the first index is the grid row y (world z), the second the column x.
/// Between samples the surface is made of two triangles per cell, split along the diagonal from sample (x, y)
/// to (x + 1, y + 1); <see cref="GetInterpolatedHeight"/>, the terrain collider and the drawn mesh all use it.
/// It also holds the trees a <see cref="Terrain"/> draws: <see cref="treePrototypes"/> and
/// <see cref="treeInstances"/> at normalised positions. An edit is seen by the next query or draw; every edit
/// raises <see cref="Version"/> and remembers the samples it touched, so a drawn terrain rebuilds only the chunks
/// under them. Loaded from ".terrain" files by <see cref="TerrainFile"/>. Main thread.
/// </summary>
public sealed class TerrainData
{
    public const int MinResolution = 33;
    public const int MaxResolution = 4097;

    private int _resolution = MinResolution;
    private float[] _heights = new float[MinResolution * MinResolution];
    private Vector3 _size = new(100f, 50f, 100f);
    private float _lowest;
    private float _highest;
    private TreePrototype[] _treePrototypes = Array.Empty<TreePrototype>();
    private TreeInstance[] _treeInstances = Array.Empty<TreeInstance>();
    private readonly EditRecord[] _edits = new EditRecord[EditHistory];

    /// <summary>How many recent edits keep their sample rectangle; a reader further behind rebuilds everything.</summary>
    internal const int EditHistory = 16;

    private struct EditRecord
    {
        public int Version;
        public int X, Y, Width, Height;
    }

    /// <summary>The name of the asset it was loaded from, or one given in code.</summary>
    public string name { get; set; } = "";

    /// <summary>Raised after the heights, the resolution or the size change.</summary>
    internal event Action? Changed;

    /// <summary>Changes with every edit.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Samples along each side: 2^n + 1 from 33 to 4,097. Another value is clamped to the nearest such one (the
    /// larger on a tie) with a warning; a new resolution starts flat (every height 0).
    /// </summary>
    public int heightmapResolution
    {
        get => _resolution;
        set
        {
            var clamped = ClampResolution(value);
            if (clamped != value)
                EngineLog.Warning($"TerrainData: heightmap resolution {value} is not 2^n + 1 between {MinResolution} and {MaxResolution}; using {clamped}");
            if (clamped == _resolution) return;
            _resolution = clamped;
            _heights = new float[clamped * clamped];
            _lowest = 0f;
            _highest = 0f;
            Touch(0, 0, clamped, clamped);
        }
    }

    /// <summary>World size: x and z the extent of the grid, y the height of a sample of 1. Negative or non-finite parts become 0.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            _size = new Vector3(Clean(value.X), Clean(value.Y), Clean(value.Z));
            Touch(0, 0, _resolution, _resolution);
        }
    }

    /// <summary>World distance between neighbouring samples along x and z.</summary>
    public Vector2 cellSize => new(_size.X / (_resolution - 1), _size.Z / (_resolution - 1));

    /// <summary>The lowest and highest sample (0..1); kept as bounds that edits only widen.</summary>
    internal (float Lowest, float Highest) HeightRange => (_lowest, _highest);

    /// <summary>The sample at column <paramref name="x"/>, row <paramref name="y"/> (0..1), clamped to the grid.</summary>
    public float GetHeight01(int x, int y)
    {
        x = Math.Clamp(x, 0, _resolution - 1);
        y = Math.Clamp(y, 0, _resolution - 1);
        return _heights[y * _resolution + x];
    }

    /// <summary>The world height (above the origin) of sample (x, y).</summary>
    public float GetHeight(int x, int y) => GetHeight01(x, y) * _size.Y;

    /// <summary>
    /// The samples of the rectangle starting at column <paramref name="xBase"/>, row <paramref name="yBase"/>, as
    /// [row, column]; null with an error when the rectangle leaves the grid.
    /// </summary>
    public float[,]? GetHeights(int xBase, int yBase, int width, int height)
    {
        if (!InGrid(xBase, yBase, width, height, nameof(GetHeights))) return null;
        var result = new float[height, width];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            result[y, x] = _heights[(yBase + y) * _resolution + xBase + x];
        return result;
    }

    /// <summary>
    /// Writes samples ([row, column]) from column <paramref name="xBase"/>, row <paramref name="yBase"/>; values
    /// are clamped to [0, 1] and NaN becomes 0. A rectangle leaving the grid writes nothing and logs an error.
    /// </summary>
    public bool SetHeights(int xBase, int yBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        var height = heights.GetLength(0);
        var width = heights.GetLength(1);
        if (!InGrid(xBase, yBase, width, height, nameof(SetHeights))) return false;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var v = heights[y, x];
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
            _heights[(yBase + y) * _resolution + xBase + x] = v;
            if (v < _lowest) _lowest = v;
            if (v > _highest) _highest = v;
        }
        Touch(xBase, yBase, width, height);
        return true;
    }

    /// <summary>The kinds of tree the instances name by index; each has the mesh and materials it is drawn with.</summary>
    public TreePrototype[] treePrototypes
    {
        get => _treePrototypes;
        set
        {
            _treePrototypes = value ?? Array.Empty<TreePrototype>();
            TreeVersion++;
        }
    }

    /// <summary>
    /// The trees, a copy of the array given; an instance naming a prototype that does not exist is not drawn.
    /// Read it again after setting: the getter hands out the stored array.
    /// </summary>
    public TreeInstance[] treeInstances
    {
        get => _treeInstances;
        set
        {
            _treeInstances = value == null ? Array.Empty<TreeInstance>() : (TreeInstance[])value.Clone();
            TreeVersion++;
        }
    }

    public int treeInstanceCount => _treeInstances.Length;

    /// <summary>Changes with every change of the trees or their prototypes.</summary>
    public int TreeVersion { get; private set; }

    /// <summary>
    /// The sample rectangle edit <paramref name="version"/> touched; false when that edit is no longer remembered
    /// (or never happened), which means "assume everything changed".
    /// </summary>
    internal bool TryGetEdit(int version, out int x, out int y, out int width, out int height)
    {
        ref var e = ref _edits[(uint)version % EditHistory];
        x = e.X;
        y = e.Y;
        width = e.Width;
        height = e.Height;
        return version > 0 && e.Version == version;
    }

    /// <summary>The surface height at a point given relative to the origin (only x and z count), as <see cref="GetInterpolatedHeight"/>.</summary>
    internal float SampleLocal(Vector3 local) =>
        GetInterpolatedHeight(_size.X > 0f ? local.X / _size.X : 0f, _size.Z > 0f ? local.Z / _size.Z : 0f);

    /// <summary>
    /// The surface height (world units above the origin) at normalised position (<paramref name="u"/> along x,
    /// <paramref name="v"/> along z), each clamped to [0, 1], on the cell's triangles.
    /// </summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        var (x, y, fx, fy) = Locate(u, v);
        var h00 = GetHeight01(x, y);
        var h10 = GetHeight01(x + 1, y);
        var h01 = GetHeight01(x, y + 1);
        var h11 = GetHeight01(x + 1, y + 1);
        var h = fy >= fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fy
            : h00 + (h10 - h00) * fx + (h11 - h10) * fy;
        return h * _size.Y;
    }

    /// <summary>
    /// The smooth surface normal at normalised position (u, v): the samples' normals (from their neighbours'
    /// heights) blended bilinearly.
    /// </summary>
    public Vector3 GetInterpolatedNormal(float u, float v)
    {
        var (x, y, fx, fy) = Locate(u, v);
        var n = SampleNormal(x, y) * ((1 - fx) * (1 - fy))
                + SampleNormal(x + 1, y) * (fx * (1 - fy))
                + SampleNormal(x, y + 1) * ((1 - fx) * fy)
                + SampleNormal(x + 1, y + 1) * (fx * fy);
        return n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>The normal at sample (x, y) from central differences of its neighbours (one-sided at the edges).</summary>
    public Vector3 SampleNormal(int x, int y)
    {
        var cell = cellSize;
        var left = GetHeight(x - 1, y);
        var right = GetHeight(x + 1, y);
        var down = GetHeight(x, y - 1);
        var up = GetHeight(x, y + 1);
        var spanX = (Math.Min(x + 1, _resolution - 1) - Math.Max(x - 1, 0)) * cell.X;
        var spanZ = (Math.Min(y + 1, _resolution - 1) - Math.Max(y - 1, 0)) * cell.Y;
        var n = new Vector3(spanX > 0f ? -(right - left) / spanX : 0f, 1f, spanZ > 0f ? -(up - down) / spanZ : 0f);
        return Vector3.Normalize(n);
    }

    /// <summary>The two triangles of cell (x, y) relative to the origin: (00, 01, 11) and (00, 11, 10).</summary>
    internal void CellTriangles(int x, int y, out Vector3 p00, out Vector3 p10, out Vector3 p01, out Vector3 p11)
    {
        var cell = cellSize;
        var r = _resolution;
        var i = y * r + x;
        var sy = _size.Y;
        p00 = new Vector3(x * cell.X, _heights[i] * sy, y * cell.Y);
        p10 = new Vector3((x + 1) * cell.X, _heights[i + 1] * sy, y * cell.Y);
        p01 = new Vector3(x * cell.X, _heights[i + r] * sy, (y + 1) * cell.Y);
        p11 = new Vector3((x + 1) * cell.X, _heights[i + r + 1] * sy, (y + 1) * cell.Y);
    }

    /// <summary>The nearest valid resolution: 2^n + 1 within [33, 4097], the larger on a tie.</summary>
    public static int ClampResolution(int value)
    {
        if (value <= MinResolution) return MinResolution;
        if (value >= MaxResolution) return MaxResolution;
        var best = MinResolution;
        for (var candidate = MinResolution; candidate <= MaxResolution; candidate = (candidate - 1) * 2 + 1)
            if (Math.Abs(candidate - value) <= Math.Abs(best - value)) best = candidate;
        return best;
    }

    private (int X, int Y, float Fx, float Fy) Locate(float u, float v)
    {
        u = float.IsNaN(u) ? 0f : Math.Clamp(u, 0f, 1f);
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        var gx = u * (_resolution - 1);
        var gy = v * (_resolution - 1);
        var x = Math.Min((int)gx, _resolution - 2);
        var y = Math.Min((int)gy, _resolution - 2);
        return (x, y, gx - x, gy - y);
    }

    private bool InGrid(int xBase, int yBase, int width, int height, string operation)
    {
        if (xBase >= 0 && yBase >= 0 && width >= 0 && height >= 0
            && (long)xBase + width <= _resolution && (long)yBase + height <= _resolution) return true;
        EngineLog.Error($"TerrainData.{operation}: rectangle ({xBase}, {yBase}, {width} x {height}) leaves the {_resolution} x {_resolution} grid");
        return false;
    }

    private void Touch(int x, int y, int width, int height)
    {
        Version++;
        _edits[(uint)Version % EditHistory] = new EditRecord { Version = Version, X = x, Y = y, Width = width, Height = height };
        Changed?.Invoke();
    }

    private static float Clean(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
