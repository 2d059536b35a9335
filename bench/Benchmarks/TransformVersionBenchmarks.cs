using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// What a broad phase pays to learn which of 1,000 objects moved: reading <see cref="Transform.ChangeVersion"/> of
/// every object while nothing moved, and after their common parent moved (every read then rebuilds the world
/// matrix, as the next position read would anyway). The floor reads one int per object from an array. The goal for
/// the idle read is at most 3x the floor, with 0 bytes either way.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TransformVersionBenchmarks
{
    private const int Count = 1000;
    private EngineLoop _loop = null!;
    private Transform _parent = null!;
    private Transform[] _objects = null!;
    private int[] _seen = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _parent = new SceneObject("parent").Transform;
        _objects = new Transform[Count];
        _seen = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            var t = new SceneObject("o" + i).Transform;
            t.SetParent(_parent);
            t.LocalPosition = new Vector3(i, 0, 0);
            _objects[i] = t;
            _seen[i] = t.ChangeVersion;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public int Floor_ReadIntArray()
    {
        var moved = 0;
        var seen = _seen;
        for (var i = 0; i < seen.Length; i++)
            if (seen[i] != i) moved++;
        return moved;
    }

    [Benchmark]
    public int ReadVersions_NothingMoved()
    {
        var moved = 0;
        var objects = _objects;
        var seen = _seen;
        for (var i = 0; i < objects.Length; i++)
            if (objects[i].ChangeVersion != seen[i]) moved++;
        return moved;
    }

    [Benchmark]
    public int ReadVersions_AfterTheParentMoved()
    {
        _parent.LocalPosition = new Vector3(0, _x += 1f, 0);
        var moved = 0;
        var objects = _objects;
        var seen = _seen;
        for (var i = 0; i < objects.Length; i++)
        {
            var v = objects[i].ChangeVersion;
            if (v != seen[i]) moved++;
            seen[i] = v;
        }
        return moved;
    }
}
