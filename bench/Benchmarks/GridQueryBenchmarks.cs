using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Geometry;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// Building-grid queries on a 200 x 200 grid with 8 storeys, 1,024 world points per call: the cell under a point
/// (<see cref="GridXZ.GetXZ"/> then <see cref="GridXZ.GetGridObject(Vector3)"/>) against a hand-written lookup
/// doing the same arithmetic into plain arrays (goal at most 2x, 0 bytes); and the placement check of a 3 x 3
/// footprint (<see cref="PlacedObjectTypeSO.GetGridPositionList"/>, <see cref="GridXZ.IsValidGridPosition"/>,
/// <see cref="GridObj.CanBuild"/>) against the same loop over a bool array (goal at most 3x; only the footprint
/// list is allocated).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GridQueryBenchmarks
{
    private const int Size = 200;
    private const int Storeys = 8;
    private const float Cell = 2f;
    private const int Points = 1024;
    private readonly Vector3[] _points = new Vector3[Points];
    private readonly Vector2Int[] _origins = new Vector2Int[Points];
    private GridXZ[] _grids = null!;
    private GridObj[][] _flat = null!;
    private bool[] _free = null!;
    private readonly PlacedObjectTypeSO _type = new() { width = 3, height = 3 };
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new ManualClock());
        var origin = new Vector3[5];
        _grids = new GridXZ[Storeys];
        _flat = new GridObj[Storeys][];
        for (var s = 0; s < Storeys; s++)
        {
            _grids[s] = new GridXZ(Size, Size, Cell, origin, 2.5f * s, 2);
            _flat[s] = new GridObj[Size * Size];
            for (var x = 0; x < Size; x++)
            for (var z = 0; z < Size; z++)
                _flat[s][x * Size + z] = _grids[s].gridArray[x, z];
        }
        _free = new bool[Size * Size];
        Array.Fill(_free, true);
        var rng = new Random(3);
        for (var i = 0; i < Points; i++)
        {
            _points[i] = new Vector3((float)rng.NextDouble() * Size * Cell, 0, (float)rng.NextDouble() * Size * Cell);
            _origins[i] = new Vector2Int(rng.Next(-2, Size), rng.Next(-2, Size));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public int CellUnderPoint()
    {
        var hits = 0;
        for (var i = 0; i < Points; i++)
        {
            var cell = _grids[i & (Storeys - 1)].GetGridObject(_points[i]);
            if (cell != null) hits += cell.x + cell.z;
        }
        return hits;
    }

    /// <summary>The same arithmetic written out over flat arrays: the origin-side tolerance, the floor division and the
    /// far-side snap of the grid's cell lookup, for area 2 with its origin at zero.</summary>
    [Benchmark(Baseline = true)]
    public int Floor_CellUnderPoint()
    {
        var hits = 0;
        for (var i = 0; i < Points; i++)
        {
            var cells = _flat[i & (Storeys - 1)];
            var p = _points[i];
            float px = p.X, pz = p.Z;
            if (px < -4f || pz < -4f) continue;
            if (px < 0f) px = 0f;
            if (pz < 0f) pz = 0f;
            var x = (int)MathF.Floor(px / Cell);
            var z = (int)MathF.Floor(pz / Cell);
            if (x - Size >= 5) x = -1;
            else if (x >= Size) x = Size - 1;
            if (z - Size >= 5) z = -1;
            else if (z >= Size) z = Size - 1;
            if (x < 0 || z < 0) continue;
            var cell = cells[x * Size + z];
            if (cell != null) hits += cell.x + cell.z;
        }
        return hits;
    }

    [Benchmark]
    public int PlacementCheck()
    {
        var free = 0;
        var grid = _grids[0];
        for (var i = 0; i < Points; i++)
        {
            var ok = true;
            foreach (var cell in _type.GetGridPositionList(_origins[i], PlacedObjectTypeSO.Dir.Down))
            {
                if (!grid.IsValidGridPosition(cell) || !grid.gridArray[cell.X, cell.Y].CanBuild()) { ok = false; break; }
            }
            if (ok) free++;
        }
        return free;
    }

    [Benchmark]
    public int Floor_PlacementCheck()
    {
        var free = 0;
        for (var i = 0; i < Points; i++)
        {
            var cells = new List<Vector2Int>(9);
            for (var a = 0; a < 3; a++)
            for (var b = 0; b < 3; b++) cells.Add(new Vector2Int(_origins[i].X + a, _origins[i].Y + b));
            var ok = true;
            foreach (var c in cells)
            {
                if (c.X < 0 || c.Y < 0 || c.X >= Size || c.Y >= Size || !_free[c.X * Size + c.Y]) { ok = false; break; }
            }
            if (ok) free++;
        }
        return free;
    }
}
