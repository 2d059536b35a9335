using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Json;

namespace Benchmarks;

/// <summary>
/// Map records of a full 200 x 200 storey: the whole-map record, the split into 2 x 2 pieces, and the split's JSON
/// round trip, against writing and reading a plain int array holding one value per cell field and per edge
/// (the same cell and edge count). The ratios are reported; memory grows with the grid.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GridRecordBenchmarks
{
    private const int Size = 200;
    private GridXZ _grid = null!;
    private List<GridSmallMap> _pieces = null!;
    private string _piecesJson = "";
    private int[] _plain = null!;
    private string _plainJson = "";

    [GlobalSetup]
    public void Setup()
    {
        _grid = new GridXZ(Size, Size, 2f, new Vector3[5], 0f, 2);
        for (var x = 0; x < Size; x += 7) _grid.gridArray[x, (x * 3) % Size].isEnable = false;
        var split = GridMapRecords.Split(_grid, 2)!;
        _pieces = split.gridSmallMapArray.SelectMany(c => c).ToList();
        _piecesJson = JsonMapper.ToJson(_pieces);
        // Five values a cell (the enable flag and four edge indices) and one an edge.
        _plain = new int[Size * Size * 5 + _grid.EdgeArray.Length];
        for (var i = 0; i < _plain.Length; i++) _plain[i] = i % 80_000;
        _plainJson = JsonMapper.ToJson(_plain);
    }

    [Benchmark]
    public GridMapDate EncodeWholeMap() => GridMapRecords.BuildStorey(_grid);

    [Benchmark]
    public GridSmallMapDate EncodeSplit() => GridMapRecords.Split(_grid, 2)!;

    [Benchmark]
    public string SplitToJson() => JsonMapper.ToJson(_pieces);

    [Benchmark]
    public List<GridSmallMap> SplitFromJson() => JsonMapper.ToObject<List<GridSmallMap>>(_piecesJson);

    [Benchmark]
    public bool LoadSplitIntoGrid()
    {
        var target = new GridXZ(Size, Size, 2f, new Vector3[5], 0f, 2);
        var ok = true;
        foreach (var piece in _pieces) ok &= target.UpdataGridXZ(piece, null);
        return ok;
    }

    [Benchmark(Baseline = true)]
    public string Floor_PlainArrayToJson() => JsonMapper.ToJson(_plain);

    [Benchmark]
    public int[] Floor_PlainArrayFromJson() => JsonMapper.ToObject<int[]>(_plainJson);
}
