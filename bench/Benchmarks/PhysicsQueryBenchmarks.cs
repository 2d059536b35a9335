using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// A batch of 100 mixed queries (rays, sphere casts and capsule casts 8 units long, sphere and box overlaps) from
/// the middle of a city-like field of boxes at a constant density, so the world grows with the count and each
/// query meets about as many boxes: through the broad phase, against a walk over every collider with the same
/// exact tests (the engine's queries before the broad phase).
/// Compare the broad-phase rows across the two counts for the scaling.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int Queries = 100;
    private const float Reach = 8f;

    private EngineLoop _loop = null!;
    private PhysicsScene _scene = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;

    [Params(100, 10_000)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        var random = new Random(1);
        var side = MathF.Sqrt(Boxes) * 4f;
        for (var i = 0; i < Boxes; i++)
        {
            var obj = new SceneObject("box" + i);
            obj.Transform.Position = new Vector3(R(random, 0, side), R(random, 0, 4), R(random, 0, side));
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(random, 0, 3));
            obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(random, 0.5f, 2.5f), R(random, 0.5f, 3f), R(random, 0.5f, 2.5f)));
        }
        _origins = new Vector3[Queries];
        _directions = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            _origins[i] = new Vector3(R(random, side / 4, side * 3 / 4), R(random, 0.5f, 6), R(random, side / 4, side * 3 / 4));
            _directions[i] = Vector3.Normalize(new Vector3(R(random, -1, 1), R(random, -0.3f, 0.1f), R(random, -1, 1)));
        }
        _scene = PhysicsScene.For(_loop);
        _scene.Sync();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public int BruteForce()
    {
        var found = 0;
        var colliders = _scene.Colliders;
        for (var q = 0; q < Queries; q++)
        {
            var o = _origins[q];
            var d = _directions[q];
            var sphere = ConvexCore.Segment(o, o, 2f);
            var box = ConvexCore.Box(o, Quaternion.Identity, new Vector3(1.5f));
            var capsule = ConvexCore.Segment(o, o + Vector3.UnitY, 0.4f);
            var best = float.PositiveInfinity;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.SphereCast(o, d, 0f, Reach, out var t, out _) && t < best) best = t;
                if (c.SphereCast(o, d, 0.5f, Reach, out t, out _) && t < best) best = t;
                if (c.Cast(capsule, d, Reach, false, out t, out _, out _) && t < best) best = t;
                if (c.Overlaps(sphere)) found++;
                if (c.Overlaps(box)) found++;
            }
            if (best < Reach) found++;
        }
        return found;
    }

    [Benchmark]
    public int BroadPhase()
    {
        var found = 0;
        for (var q = 0; q < Queries; q++)
        {
            var o = _origins[q];
            var d = _directions[q];
            if (Physics.Raycast(o, d, out _, Reach, Physics.AllLayers)) found++;
            if (Physics.SphereCast(o, 0.5f, d, out _, Reach, Physics.AllLayers)) found++;
            if (Physics.CapsuleCast(o, o + Vector3.UnitY, 0.4f, d, out _, Reach, Physics.AllLayers)) found++;
            found += Physics.OverlapSphere(o, 2f).Length;
            found += Physics.OverlapBox(o, new Vector3(1.5f)).Length;
        }
        return found;
    }

    private static float R(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
