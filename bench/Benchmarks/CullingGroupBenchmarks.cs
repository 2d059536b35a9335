/*
 * Measures one CullingGroup evaluation against a hand-written loop over the same spheres, camera
 * and distance limits. Setup lays out the spheres and evaluates the group once, so its first
 * evaluation falls outside the measurement. Nothing moves afterwards, so repeated calls work on
 * unchanged input. The plain loop keeps its previous results in _visible and _bands to detect
 * changes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One evaluation of a culling group of 1,000 spheres (frustum test, distance band against two limits, change
/// reports) against a plain loop that tests the same spheres against the same planes and limits into two arrays.
/// </summary>
[MemoryDiagnoser]
public class CullingGroupBenchmarks
{
    private const int Count = 1000;

    private EngineLoop _loop = null!;
    private CullingGroup _group = null!;
    private Camera _camera = null!;
    private BoundingSphere[] _spheres = null!;
    private readonly Plane[] _planes = new Plane[6];
    private readonly bool[] _visible = new bool[Count];
    private readonly int[] _bands = new int[Count];
    private readonly float[] _limits = [50f, 200f];
    /// <summary>
    /// Running total over all evaluations, whereas PlainLoop returns the changes of a single call.
    /// </summary>
    private int _changes;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _camera = new SceneObject("Cam").AddComponent<Camera>();
        _camera.orthographic = false;
        _spheres = new BoundingSphere[Count];
        // A flat grid of 40 columns and 25 rows, 10 units apart: x runs from -200 to 190, z from 0
        // to 240. Index 85 lands at x -150, z 20.
        for (var i = 0; i < Count; i++) _spheres[i] = new BoundingSphere(new Vector3(i % 40 * 10 - 200, 0, i / 40 * 10), 2f);
        _group = new CullingGroup { targetCamera = _camera, onStateChanged = _ => _changes++ };
        _group.SetBoundingSpheres(_spheres);
        _group.SetBoundingDistances(_limits);
        _group.SetDistanceReferencePoint(_camera.Transform);
        _group.Evaluate();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        FrustumPlanes.Fill(_camera.worldToCameraMatrix * _camera.projectionMatrix, _planes);
        var eye = _camera.Transform.Position;
        var changes = 0;
        for (var i = 0; i < Count; i++)
        {
            var s = _spheres[i];
            var visible = true;
            for (var p = 0; p < 6; p++)
                if (Vector3.Dot(_planes[p].Normal, s.position) + _planes[p].D < -s.radius) { visible = false; break; }
            // Distance to the sphere's surface, held at 0 when the eye is inside. A centre 51 away
            // gives 49, band 0; one 52 away gives 50, band 1.
            var d = MathF.Max(0f, Vector3.Distance(eye, s.position) - s.radius);
            var band = d < _limits[0] ? 0 : d < _limits[1] ? 1 : 2;
            if (visible != _visible[i] || band != _bands[i]) changes++;
            _visible[i] = visible;
            _bands[i] = band;
        }
        return changes;
    }

    [Benchmark]
    public int Group()
    {
        _group.Evaluate();
        return _changes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _group.Dispose();
        _loop.Dispose();
    }
}
