/*
 * Checks grid path finding against a slow reference search and on small hand-made layouts. For
 * random grids, BruteForce gives the expected cost, which must match PathCost, and WalkedLength
 * replays the path from FindPath to prove that each step is legal and that the total agrees. The
 * other tests cover walls, blocked ends, scanning colliders, refreshing part of a graph and
 * layouts that are refused. Open makes graphs with a node size of 1, so node indices and world
 * positions are the same numbers.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Physics;
using Engine.Scene;
using Platform.PathFinding;
using Platform.Tests.Support;

namespace Platform.Tests.PathFinding;

public sealed class GridGraphTests : LoopTestBase
{
    private static GridGraph Open(int width, int depth)
    {
        var graph = new GridGraph { width = width, depth = depth, nodeSize = 1f };
        graph.Scan();
        return graph;
    }

    /// <summary>Dijkstra by repeated minimum search over every node: slow and plain, with the same move rules.</summary>
    private static float BruteForce(GridGraph g, int w, int d, (int X, int Z) from, (int X, int Z) to)
    {
        // Nodes are stored row by row: with w = 6, node (2, 3) is index 3 * 6 + 2 = 20, and 20 % 6
        // and 20 / 6 give the coordinates back.
        var dist = new float[w * d];
        var done = new bool[w * d];
        Array.Fill(dist, float.PositiveInfinity);
        dist[from.Z * w + from.X] = 0;
        while (true)
        {
            var best = -1;
            for (var i = 0; i < dist.Length; i++)
                if (!done[i] && g.IsWalkable(i % w, i / w) && (best < 0 || dist[i] < dist[best])) best = i;
            // Stops when no open node is left, or when the nearest one left is at infinity, which
            // means the rest cannot be reached.
            if (best < 0 || float.IsPositiveInfinity(dist[best])) break;
            done[best] = true;
            int x = best % w, z = best / w;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    // Neighbours may lie outside the grid, such as x = -1. The code relies on
                    // IsWalkable being false there, since the index below has no bounds check.
                    if ((dx == 0 && dz == 0) || !g.IsWalkable(x + dx, z + dz)) continue;
                    // A diagonal move needs both side nodes open: going from (1, 3) to (2, 4)
                    // requires (2, 3) and (1, 4).
                    if (dx != 0 && dz != 0 && (!g.IsWalkable(x + dx, z) || !g.IsWalkable(x, z + dz))) continue;
                    var n = (z + dz) * w + x + dx;
                    var c = dist[best] + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    if (c < dist[n]) dist[n] = c;
                }
        }
        var result = dist[to.Z * w + to.X];
        return float.IsPositiveInfinity(result) ? -1f : result;
    }

    /// <summary>Random grids from open to maze-like, small and up to 24 nodes a side, with rooms of blocked cells.</summary>
    public static TheoryData<int, int, int, double> RandomGrids()
    {
        // Four fixed rows are followed by 25 drawn ones. The upper bound of Next is exclusive, so
        // sides run from 3 to 24, and the fixed seed repeats the same rows on each run.
        var data = new TheoryData<int, int, int, double> { { 1, 6, 6, 0.2 }, { 2, 9, 5, 0.3 }, { 3, 12, 12, 0.35 }, { 4, 7, 13, 0.45 } };
        var random = new Random(99);
        for (var seed = 5; seed < 30; seed++) data.Add(seed, random.Next(3, 25), random.Next(3, 25), random.NextDouble() * 0.5);
        return data;
    }

    [Theory]
    [MemberData(nameof(RandomGrids))]
    public void PathCosts_MatchABruteForceShortestPath_OnRandomGrids(int seed, int w, int d, double blocked)
    {
        var random = new Random(seed);
        var graph = Open(w, d);
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
                graph.SetWalkable(x, z, random.NextDouble() >= blocked);
        for (var pair = 0; pair < 25; pair++)
        {
            var a = (random.Next(w), random.Next(d));
            var b = (random.Next(w), random.Next(d));
            // Blocked ends are settled here because BruteForce sets the start to 0 before looking
            // at it, and would answer 0 for a blocked node to itself.
            var expected = graph.IsWalkable(a.Item1, a.Item2) && graph.IsWalkable(b.Item1, b.Item2) ? BruteForce(graph, w, d, a, b) : -1f;
            Assert.Equal(expected, graph.PathCost(a.Item1, a.Item2, b.Item1, b.Item2), 1e-4f);
            var path = new List<Vector3>();
            Assert.Equal(expected >= 0, graph.FindPath(new Vector3(a.Item1, 0, a.Item2), new Vector3(b.Item1, 0, b.Item2), path));
            if (expected >= 0) Assert.Equal(expected, WalkedLength(graph, path), 1e-3f);
        }
    }

    /// <summary>The length of a path of node centres, checking each step is a legal move between open nodes.</summary>
    private static float WalkedLength(GridGraph g, List<Vector3> path)
    {
        var length = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            // The casts turn positions into node indices, which holds only for a node size of 1
            // with nodes at whole coordinates.
            int x0 = (int)path[i - 1].X, z0 = (int)path[i - 1].Z, dx = (int)path[i].X - x0, dz = (int)path[i].Z - z0;
            // A step that stays on the same node is rejected as well.
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx != 0 || dz != 0), $"step {i} jumps by ({dx}, {dz})");
            Assert.True(g.IsWalkable(x0 + dx, z0 + dz), $"step {i} enters a blocked node");
            if (dx != 0 && dz != 0) Assert.True(g.IsWalkable(x0 + dx, z0) && g.IsWalkable(x0, z0 + dz), $"step {i} cuts a corner");
            length += dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f;
        }
        return length;
    }

    [Fact]
    public void FindPath_GoesAroundAWall_WithoutCuttingCorners()
    {
        var graph = Open(5, 5);
        // Blocks x = 2 for z = 0 to 3, leaving (2, 4) as the only gap. It cannot be entered
        // diagonally from (1, 3), because (2, 3) is blocked.
        for (var z = 0; z < 4; z++) graph.SetWalkable(2, z, false);
        var path = new List<Vector3>();

        Assert.True(graph.FindPath(new Vector3(0, 0, 0), new Vector3(4, 0, 0), path));
        Assert.Equal(new Vector3(0, 0, 0), path[0]);
        Assert.Equal(new Vector3(4, 0, 0), path[^1]);
        Assert.Contains(new Vector3(2, 0, 4), path);
        for (var i = 1; i < path.Count; i++)
        {
            var step = path[i] - path[i - 1];
            Assert.True(MathF.Abs(step.X) <= 1 && MathF.Abs(step.Z) <= 1);
            if (step.X != 0 && step.Z != 0)
            {
                Assert.True(graph.IsWalkable((int)path[i - 1].X + (int)step.X, (int)path[i - 1].Z));
                Assert.True(graph.IsWalkable((int)path[i - 1].X, (int)path[i - 1].Z + (int)step.Z));
            }
        }
    }

    [Fact]
    public void FindPath_FailsWithAnEmptyPath_WhenWalledOff_OrAnEndIsBlocked()
    {
        var graph = Open(5, 5);
        for (var z = 0; z < 5; z++) graph.SetWalkable(2, z, false);
        // Starts with an entry so that the test can see a failed search clear the list.
        var path = new List<Vector3> { Vector3.One };
        Assert.False(graph.FindPath(Vector3.Zero, new Vector3(4, 0, 4), path));
        Assert.Empty(path);
        Assert.False(graph.FindPath(new Vector3(2, 0, 2), Vector3.Zero, path));
    }

    [Fact]
    public void Scan_BlocksNodesUnderObstacles_AndUpdateGraphsRefreshesOnlyTheBox()
    {
        var box = new SceneObject("obstacle");
        box.Transform.Position = new Vector3(3, 1, 3);
        box.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 2, 1));
        // The box spans x from 2.5 to 3.5. A radius of 0.3 around the node at x = 2 reaches only
        // 2.3, so just one of the 64 nodes is blocked.
        var graph = new GridGraph { width = 8, depth = 8, collisionRadius = 0.3f };
        graph.Scan();
        Assert.False(graph.IsWalkable(3, 3));
        Assert.True(graph.IsWalkable(5, 3));
        Assert.Equal(63, Enumerable.Range(0, 64).Count(i => graph.IsWalkable(i % 8, i / 8)));

        // Taken before the move, then grown by the new bounds, so that the update covers both the
        // node to open and the node to block.
        var old = box.GetComponent<BoxCollider>()!.bounds;
        box.Transform.Position = new Vector3(5, 1, 3);
        // Marks a node by hand outside the updated box. A full rescan would open it again, so it
        // shows that the update stays within the box.
        graph.SetWalkable(0, 7, false);
        var moved = box.GetComponent<BoxCollider>()!.bounds;
        old.Encapsulate(moved);
        graph.UpdateGraphs(old);

        Assert.True(graph.IsWalkable(3, 3));
        Assert.False(graph.IsWalkable(5, 3));
        Assert.False(graph.IsWalkable(0, 7));
    }

    /// <summary>
    /// The rows are a width of zero, a node size of zero and a grid of 25 million nodes. Each must
    /// log once and leave a graph that finds no path.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 1f)]
    [InlineData(4, 4, 0f)]
    [InlineData(5000, 5000, 1f)]
    public void Scan_OfABadLayout_LogsAndLeavesNoNodes(int w, int d, float size)
    {
        var graph = new GridGraph { width = w, depth = d, nodeSize = size };
        graph.Scan();
        Assert.Equal(0, graph.NodeCount);
        Assert.Single(Log.Entries);
        Assert.False(graph.FindPath(Vector3.Zero, Vector3.One, new List<Vector3>()));
    }
}
