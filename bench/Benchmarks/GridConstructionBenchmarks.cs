using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>
/// Building a 200 x 200 <see cref="GridXZ"/> (its cells and 80,400 shared edges) against allocating the same number
/// of cell and edge objects in a plain loop; goal at most 1.5x.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GridConstructionBenchmarks
{
    private const int Size = 200;
    private readonly Vector3[] _origin = new Vector3[5];

    [Benchmark]
    public GridXZ Construct() => new(Size, Size, 2f, _origin, 0f, 2);

    [Benchmark(Baseline = true)]
    public object Floor_AllocateCellsAndEdges()
    {
        var grid = new GridXZ(1, 1, 2f, _origin, 0f, 2);
        var cells = new GridObj[Size, Size];
        var edges = new EdgeObj[2 * Size * Size + 2 * Size];
        for (var x = 0; x < Size; x++)
        for (var z = 0; z < Size; z++)
            cells[x, z] = new GridObj(grid, x, z);
        var first = cells[0, 0];
        for (var i = 0; i < edges.Length; i++) edges[i] = new EdgeObj(first, i, Vector3.Zero, Quaternion.Identity);
        return edges;
    }
}
