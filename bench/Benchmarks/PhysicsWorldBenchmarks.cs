using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// The moving side of physics. Refit: 1,000 of 10,000 boxes moved, then one query refits them, against moving the
/// same 1,000 transforms with no collider on them. Character: one ground check (the controller's sphere cast) and
/// one <see cref="CharacterController.Move"/> along a lane with a wall and a kerb, in a field of 100 or 10,000
/// boxes at a constant density. Triggers: one frame
/// with one fixed step of 50 falling and sliding bodies among 1,000 trigger boxes, against the same bodies with no
/// triggers.
/// </summary>
[MemoryDiagnoser]
public class PhysicsWorldBenchmarks
{
    private EngineLoop _loop = null!;
    private Transform[] _moved = null!;
    private Transform[] _bare = null!;
    private CharacterController _character = null!;
    private readonly List<Rigidbody> _bodies = new();
    private int _tick;

    [Params(100, 10_000)]
    public int Colliders { get; set; }

    [GlobalSetup(Targets = new[] { nameof(MoveTransformsOnly), nameof(RefitMovedColliders) })]
    public void SetupRefit()
    {
        Start();
        var random = new Random(2);
        var transforms = new List<Transform>();
        for (var i = 0; i < Colliders; i++)
        {
            var obj = new SceneObject("box");
            obj.Transform.Position = new Vector3(R(random, 0, 400), 0, R(random, 0, 400));
            obj.AddComponent<BoxCollider>();
            transforms.Add(obj.Transform);
        }
        _moved = transforms.Take(Math.Min(1000, Colliders)).ToArray();
        _bare = new Transform[_moved.Length];
        for (var i = 0; i < _bare.Length; i++) _bare[i] = new SceneObject("bare").Transform;
        Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _);
    }

    [GlobalSetup(Targets = new[] { nameof(GroundCheckAndMove) })]
    public void SetupCharacter()
    {
        Start();
        var random = new Random(3);
        var side = MathF.Sqrt(Colliders) * 5f;
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(side / 2, -0.5f, side / 2);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(side + 20, 1, side + 20));
        for (var i = 1; i < Colliders; i++)
        {
            var obj = new SceneObject("box");
            obj.Transform.Position = new Vector3(R(random, 0, side), R(random, 0, 2), R(random, 0, side));
            obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(random, 0.5f, 2), R(random, 0.2f, 2), R(random, 0.5f, 2)));
        }
        // A lane cleared in the middle, the same at both counts: a wall on one side that the walker slides along
        // and a kerb it steps onto and off.
        var centre = new Vector3(side / 2, 0, side / 2);
        foreach (var c in Physics.OverlapBox(centre + new Vector3(0, 1, 0), new Vector3(3, 1, 6)))
            if (c.SceneObject != floor) SceneObject.DestroyNow(c.SceneObject);
        var wall = new SceneObject("wall");
        wall.Transform.Position = centre + new Vector3(1.2f, 1, 0);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 2, 10));
        var kerb = new SceneObject("kerb");
        kerb.Transform.Position = centre + new Vector3(0, 0.1f, 2);
        kerb.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 0.2f, 1));
        var player = new SceneObject("player");
        player.Transform.Position = centre + new Vector3(0, 0.08f, -2);
        _character = player.AddComponent<CharacterController>();
        _loop.Step();
        for (var i = 0; i < 200; i++) GroundCheckAndMove();
    }

    [GlobalSetup(Target = nameof(BodiesWithoutTriggers))]
    public void SetupBodies()
    {
        Start();
        _loop.Time.FixedDeltaTime = 1f / 60f;
        var random = new Random(4);
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(50, -0.5f, 50);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject("body");
            obj.Transform.Position = new Vector3(R(random, 0, 100), R(random, 0.3f, 3), R(random, 0, 100));
            obj.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
            _bodies.Add(obj.AddComponent<Rigidbody>(b => b.velocity = new Vector3(R(random, -3, 3), 0, R(random, -3, 3))));
        }
        _loop.StepFrames(120, 1f / 60f);
    }

    [GlobalSetup(Target = nameof(BodiesAmongTriggers))]
    public void SetupBodiesAndTriggers()
    {
        SetupBodies();
        AddTriggers();
    }

    private void AddTriggers()
    {
        var random = new Random(5);
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("zone");
            obj.Transform.Position = new Vector3(R(random, 0, 100), 1, R(random, 0, 100));
            obj.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(3, 2, 3);
                b.isTrigger = true;
            });
        }
        _loop.StepFrames(60, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void MoveTransformsOnly()
    {
        var offset = new Vector3((_tick++ & 1) == 0 ? 0.3f : -0.3f, 0, 0);
        for (var i = 0; i < _bare.Length; i++) _bare[i].Position += offset;
    }

    [Benchmark]
    public bool RefitMovedColliders()
    {
        var offset = new Vector3((_tick++ & 1) == 0 ? 0.3f : -0.3f, 0, 0);
        for (var i = 0; i < _moved.Length; i++) _moved[i].Position += offset;
        return Physics.Raycast(new Vector3(-1, 0, -1), Vector3.UnitY, out _, 1f);
    }

    [Benchmark]
    public CollisionFlags GroundCheckAndMove()
    {
        const float offset = 0.5f;
        var p = _character.Transform.Position;
        Physics.SphereCast(p + Vector3.UnitY * offset, _character.radius, -Vector3.UnitY, out _, offset - _character.radius + 2 * _character.skinWidth);
        // Along the lane and a little into the wall, turning back every 80 moves (4 units).
        var forward = (_tick++ / 80 & 1) == 0 ? 0.05f : -0.05f;
        return _character.Move(new Vector3(0.01f, -0.004f, forward));
    }

    [Benchmark]
    public void BodiesWithoutTriggers() => StepBodies();

    [Benchmark]
    public void BodiesAmongTriggers() => StepBodies();

    /// <summary>One frame; bodies that slid off the 100 x 100 field come back in on the far side.</summary>
    private void StepBodies()
    {
        _loop.Step(1f / 60f);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var t = _bodies[i].Transform;
            var p = t.Position;
            if (p.X is >= 0 and <= 100 && p.Z is >= 0 and <= 100) continue;
            t.Position = new Vector3(Wrap(p.X), p.Y, Wrap(p.Z));
        }
    }

    private static float Wrap(float v) => v < 0 ? v + 100 : v > 100 ? v - 100 : v;

    private void Start()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _loop.Time.FixedDeltaTime = 0f;
    }

    private static float R(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
