/*
 * Each group of benchmarks has its own targeted setup, which calls Start for a fresh loop, builds
 * only the scene that group needs and leaves it in fields; Cleanup disposes the loop. The two
 * walker benchmarks step that loop, and the components do the measured work in their updates. The
 * path search, flood fill and scan share one graph, and the mesh benchmarks reuse spheres prepared
 * in setup. Random layouts use fixed seeds, so benchmarks that are compared see the same obstacles
 * even when each runs in its own process.
 */
using System.Numerics;
using Assets.Scripts;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Platform.MeshBoolean;
using Platform.PathFinding;

namespace Benchmarks;

/// <summary>
/// The world's controllers and their helpers, each beside a plain floor:
/// <list type="bullet">
/// <item>one frame of 50 walking <see cref="PlayerControl"/>s with animators among 10,000 box colliders (ground
/// check, posture, animator parameters, the animator's evaluation and its move hook) against one frame of 50 bare walkers doing only the same ground check and
/// <see cref="CharacterController.Move"/>;</item>
/// <item>an A* path corner to corner across a 256 × 256 <see cref="GridGraph"/> with obstacles against a
/// breadth-first flood fill of the same grid from the same start, and one <see cref="GridGraph.Scan"/> of it;</item>
/// <item>a BSP subtraction of two 1,000-triangle spheres against copying both meshes.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class WorldControllerBenchmarks
{
    private const int Walkers = 50;
    private const int GridSide = 256;

    private EngineLoop _loop = null!;
    private readonly List<PlayerControl> _players = new();
    private readonly List<BareWalker> _bare = new();
    private int _frame;
    private GridGraph _graph = null!;
    private readonly List<Vector3> _path = new();
    private int[] _queue = Array.Empty<int>();
    /// <summary>
    /// Holds the stamp of the last flood fill that reached each node, so raising the stamp marks
    /// all nodes unvisited without clearing the array.
    /// </summary>
    private int[] _seen = Array.Empty<int>();
    private int _stamp;
    private Mesh _sphereA = null!;
    private Mesh _sphereB = null!;
    private CsgSolid _solidA = null!;
    private CsgSolid _solidB = null!;

    [GlobalSetup(Target = nameof(PlayerControlFrame))]
    public void SetupPlayers() => BuildField(players: true);

    [GlobalSetup(Target = nameof(BareMoveFrame))]
    public void SetupBare() => BuildField(players: false);

    [GlobalSetup(Targets = new[] { nameof(AStarAcrossGrid), nameof(FloodFillSameGrid), nameof(ScanGrid) })]
    public void SetupGrid()
    {
        Start();
        var random = new Random(7);
        for (var i = 0; i < 1500; i++)
        {
            var obj = new SceneObject("rock");
            // Centres fall on 4 to 251 and sides are at most 6 long, so rocks span 1 to 254 at the
            // widest and leave the path's corners at 0 and 255 free.
            obj.Transform.Position = new Vector3(random.Next(4, GridSide - 4), 0.5f, random.Next(4, GridSide - 4));
            obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(1 + random.Next(6), 1, 1 + random.Next(6)));
        }
        _graph = new GridGraph { width = GridSide, depth = GridSide, nodeSize = 1f, collisionRadius = 0.3f };
        _graph.Scan();
        // A node is queued at most once per fill, so one slot per node is enough and the queue
        // never has to wrap.
        _queue = new int[GridSide * GridSide];
        _seen = new int[GridSide * GridSide];
        // This call also fills the path and the expansion count printed below, so it has to come
        // first.
        if (!AStarAcrossGrid()) throw new InvalidOperationException("the benchmark grid has no path corner to corner");
        Console.WriteLine($"// grid: {FloodFillSameGrid()} reachable nodes, A* expands {_graph.Expanded}, path {_path.Count} nodes");
    }

    [GlobalSetup(Targets = new[] { nameof(CsgSubtraction), nameof(CopyBothMeshes) })]
    public void SetupCsg()
    {
        Start();
        _sphereA = PrimitiveMeshes.Sphere(25, 21);
        _sphereB = PrimitiveMeshes.Sphere(25, 21);
        _solidA = CsgSolid.FromMesh(_sphereA, Matrix4x4.CreateScale(2f));
        // System.Numerics applies the left factor first: the sphere is scaled by 1.5, then moved
        // by an offset that is not scaled. Swapping the factors would stretch the offset as well.
        _solidB = CsgSolid.FromMesh(_sphereB, Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(0.6f, 0.2f, 0.1f));
        // Guards the stated workload: a changed sphere mesh would alter the triangle count, and a
        // volume of zero or less would mean the faces do not point outward.
        if (_solidA.Polygons.Count != 1000 || _solidA.Volume() <= 0) throw new InvalidOperationException("the benchmark spheres are not 1,000 outward triangles");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        _players.Clear();
        _bare.Clear();
    }

    [Benchmark]
    public void PlayerControlFrame()
    {
        // Walkers turn round every 120 frames, or 2 seconds, so they pace back and forth and stay
        // on the floor however long the benchmark runs.
        if (++_frame % 120 == 0)
            foreach (var p in _players) p.moveInput = -p.moveInput;
        _loop.Step(1f / 60f);
    }

    [Benchmark]
    public void BareMoveFrame()
    {
        if (++_frame % 120 == 0)
            foreach (var b in _bare) b.Direction = -b.Direction;
        _loop.Step(1f / 60f);
    }

    [Benchmark]
    public bool AStarAcrossGrid() => _graph.FindPath(Vector3.Zero, new Vector3(GridSide - 1, 0, GridSide - 1), _path);

    /// <summary>Visits every node reachable from the same start by eight-way moves; returns how many.</summary>
    [Benchmark]
    public int FloodFillSameGrid()
    {
        var stamp = ++_stamp;
        var head = 0;
        var tail = 0;
        // Node 0 is cell (0, 0), where the A* search also starts. Indices run row by row: node 515
        // is x = 3, z = 2.
        _queue[tail++] = 0;
        _seen[0] = stamp;
        while (head < tail)
        {
            var node = _queue[head++];
            int x = node % GridSide, z = node / GridSide;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    // Neighbours beyond the edge are asked about too, so IsWalkable must return
                    // false for them; otherwise (-1, 1) would become index 255, a cell on another
                    // row.
                    if (!_graph.IsWalkable(nx, nz)) continue;
                    var next = nz * GridSide + nx;
                    if (_seen[next] == stamp) continue;
                    _seen[next] = stamp;
                    _queue[tail++] = next;
                }
        }
        // Nodes are added once and never removed, so the tail equals the number reached, start
        // included.
        return tail;
    }

    [Benchmark]
    public int ScanGrid()
    {
        _graph.Scan();
        return _graph.Version;
    }

    /// <summary>
    /// Both solids are built in setup, so mesh conversion is not timed. They are reused by every
    /// call, so Apply must leave its operands unchanged for runs to stay comparable.
    /// </summary>
    [Benchmark]
    public int CsgSubtraction() => BspMeshBoolean.Instance.Apply(CsgOperationType.Subtract, _solidA, _solidB).Polygons.Count;

    [Benchmark]
    public int CopyBothMeshes() => Copy(_sphereA).vertices.Length + Copy(_sphereB).vertices.Length;

    private static Mesh Copy(Mesh source)
    {
        var mesh = new Mesh
        {
            vertices = (Vector3[])source.vertices.Clone(),
            normals = (Vector3[])source.normals.Clone(),
            uv = (Vector2[])source.uv.Clone(),
        };
        // The indices are assigned last, once the vertices they refer to are in place.
        mesh.triangles = (int[])source.triangles.Clone();
        return mesh;
    }

    private void BuildField(bool players)
    {
        Start();
        var random = new Random(3);
        const float side = 500f;
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(side / 2, -0.5f, side / 2);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(side + 20, 1, side + 20));
        // Counting starts at 1 because the floor is already the first of the 10,000 colliders.
        for (var i = 1; i < 10_000; i++)
        {
            var obj = new SceneObject("box");
            obj.Transform.Position = new Vector3(R(random, 0, side), R(random, -0.5f, 1.5f), R(random, 0, side));
            obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(random, 0.5f, 2), R(random, 0.2f, 1), R(random, 0.5f, 2)));
        }
        for (var i = 0; i < Walkers; i++)
        {
            var obj = new SceneObject("walker");
            obj.Transform.Position = new Vector3(50 + i * 8, 3f, side / 2);
            obj.AddComponent<CharacterController>();
            var angle = i * 0.7f;
            // The angle gives each walker a different direction of length 1, and both kinds of
            // walker get the same one.
            var input = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            if (players)
            {
                // A looping walk state, so the animator evaluates and calls the move hook every frame.
                obj.AddComponent<Engine.Animation.Animator>(a =>
                {
                    a.states.Add(new Engine.Animation.AnimatorState
                    {
                        name = "Walk", loop = true,
                        clip = new Engine.Animation.AnimationClip { name = "walk", length = 1f, wrapMode = Engine.Animation.WrapMode.Loop },
                    });
                    a.defaultState = "Walk";
                });
                _players.Add(obj.AddComponent<PlayerControl>(p => p.moveInput = input));
            }
            else _bare.Add(obj.AddComponent<BareWalker>(b => b.Direction = new Vector3(input.X, 0, input.Y) * 2f));
        }
        // Four simulated seconds let the walkers drop from height 3 and run their first-frame work
        // before measuring begins.
        _loop.StepFrames(240, 1f / 60f);
    }

    /// <summary>
    /// Must run before any scene object is created, because a new loop becomes the current one and
    /// objects are made in it.
    /// </summary>
    private void Start()
    {
        EngineLog.SetSinks();
        EngineLog.Enabled = false;
        _loop = new EngineLoop(new ManualClock());
        _loop.Time.FixedDeltaTime = 0f;
    }

    private static float R(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>The floor of the player frame: the same ground check, a plain gravity pull and the move.</summary>
    public sealed class BareWalker : Component
    {
        public Vector3 Direction;
        private CharacterController _controller = null!;
        private float _vertical;

        protected override void OnFirstFrame() => _controller = GetComponent<CharacterController>()!;

        protected override void OnUpdate()
        {
            const float offset = 0.5f;
            var dt = Time.DeltaTime;
            // The sphere starts 0.5 above the walker's position and its bottom ends two skin
            // widths below it. With radius 0.3 and skin 0.02 it travels 0.5 - 0.3 + 0.04 = 0.24,
            // from 0.2 above to 0.04 below.
            var grounded = Physics.SphereCast(Transform.Position + Vector3.UnitY * offset, _controller.radius, -Vector3.UnitY,
                out _, offset - _controller.radius + 2 * _controller.skinWidth);
            // This is a speed, multiplied by dt again in the move. On the ground it resets to a
            // small downward pull, -0.25 at 60 frames per second, which keeps the walker pressed
            // down; in the air each frame adds another -0.875.
            _vertical = grounded ? -15f * dt : _vertical - 15f * 3.5f * dt;
            _controller.Move(new Vector3(Direction.X * dt, _vertical * dt, Direction.Z * dt));
        }
    }
}
