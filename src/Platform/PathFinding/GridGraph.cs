using System.Numerics;
using Engine.Geometry;
using Engine.Physics;

namespace Platform.PathFinding;

/// <summary>
/// A walkability grid over a rectangle of the world: <see cref="width"/> × <see cref="depth"/> nodes of
/// <see cref="nodeSize"/>, the first node's centre at <see cref="origin"/>, the rest toward +x and +z. A node is
/// blocked when an upright capsule of <see cref="collisionRadius"/> and <see cref="collisionHeight"/> standing on
/// it touches a collider of <see cref="collisionMask"/>. <see cref="Scan"/> tests every node,
/// <see cref="UpdateGraphs"/> only the nodes under a box, and <see cref="FindPath"/> runs A* with eight-way moves
/// (straight cost 1, diagonal √2 per node size; a diagonal needs both straight neighbours open). Queries allocate
/// nothing once the node arrays exist. Changing the layout fields takes effect at the next <see cref="Scan"/>.
/// Main thread (scans query the physics scene).
/// </summary>
public sealed class GridGraph
{
    /// <summary>The largest node count a graph may have.</summary>
    public const int MaxNodes = 4096 * 4096;

    private const float Diagonal = 1.41421356f;

    public Vector3 origin;
    public int width = 16;
    public int depth = 16;
    public float nodeSize = 1f;
    public int collisionMask = Physics.DefaultRaycastLayers;
    public float collisionRadius = 0.4f;
    public float collisionHeight = 2f;

    private bool[] _walkable = Array.Empty<bool>();
    private int _width;
    private int _depth;
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _visit = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;
    private readonly NodeHeap _open = new();

    /// <summary>Node count of the last scan.</summary>
    public int NodeCount => _walkable.Length;

    /// <summary>How many scans and updates have run (each raises it by one).</summary>
    public int Version { get; private set; }

    /// <summary>Builds the nodes from the layout fields and tests each one. A layout that is not positive or too large logs an error and leaves no nodes.</summary>
    public void Scan()
    {
        if (width <= 0 || depth <= 0 || !(nodeSize > 0) || (long)width * depth > MaxNodes)
        {
            Engine.Logging.EngineLog.Error($"GridGraph: cannot scan {width} x {depth} nodes of size {nodeSize}");
            Resize(0, 0);
            return;
        }
        Resize(width, depth);
        for (var z = 0; z < _depth; z++)
            for (var x = 0; x < _width; x++) _walkable[z * _width + x] = Test(x, z);
        Version++;
    }

    /// <summary>Tests again the nodes whose blocking capsule may touch <paramref name="bounds"/>.</summary>
    public void UpdateGraphs(Bounds bounds)
    {
        if (_walkable.Length == 0) return;
        var min = bounds.Min - new Vector3(collisionRadius);
        var max = bounds.Max + new Vector3(collisionRadius);
        var (x0, z0) = Cell(min);
        var (x1, z1) = Cell(max);
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(_width - 1, x1);
        z1 = Math.Min(_depth - 1, z1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) _walkable[z * _width + x] = Test(x, z);
        Version++;
    }

    public bool IsWalkable(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth && _walkable[z * _width + x];

    /// <summary>Sets a node by hand (tools and tests); outside the grid is a programming error.</summary>
    public void SetWalkable(int x, int z, bool walkable)
    {
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth) throw new ArgumentOutOfRangeException(nameof(x), $"node ({x}, {z}) is outside the {_width} x {_depth} graph");
        _walkable[z * _width + x] = walkable;
    }

    /// <summary>The world centre of node (x, z).</summary>
    public Vector3 NodePosition(int x, int z) => origin + new Vector3(x * nodeSize, 0f, z * nodeSize);

    /// <summary>The node nearest to a world point, clamped into the grid; (-1, -1) when the graph has no nodes.</summary>
    public (int X, int Z) NearestNode(Vector3 position)
    {
        if (_walkable.Length == 0) return (-1, -1);
        var (x, z) = Cell(position);
        return (Math.Clamp(x, 0, _width - 1), Math.Clamp(z, 0, _depth - 1));
    }

    /// <summary>
    /// The shortest eight-way path from the node nearest <paramref name="start"/> to the node nearest
    /// <paramref name="end"/>, as node centres from start to end into <paramref name="path"/> (cleared first).
    /// False, with an empty path, when either end is blocked or no path exists.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var (sx, sz) = NearestNode(start);
        var (ex, ez) = NearestNode(end);
        if (sx < 0 || !IsWalkable(sx, sz) || !IsWalkable(ex, ez)) return false;
        var goal = ez * _width + ex;
        if (!Search(sz * _width + sx, goal, ex, ez, out _)) return false;
        for (var n = goal; n >= 0; n = _parent[n]) path.Add(NodePosition(n % _width, n / _width));
        path.Reverse();
        return true;
    }

    /// <summary>The length of the shortest path in node steps (straight 1, diagonal √2), or −1 when there is none.</summary>
    public float PathCost(int startX, int startZ, int endX, int endZ)
    {
        if (!IsWalkable(startX, startZ) || !IsWalkable(endX, endZ)) return -1f;
        return Search(startZ * _width + startX, endZ * _width + endX, endX, endZ, out var cost) ? cost : -1f;
    }

    private bool Search(int start, int goal, int gx, int gz, out float cost)
    {
        cost = 0f;
        NextStamp();
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _visit[start] = _stamp;
        _open.Push(start, Heuristic(start, gx, gz));
        while (_open.Count > 0)
        {
            var node = _open.Pop();
            if (_closed[node] == _stamp) continue;
            _closed[node] = _stamp;
            if (node == goal)
            {
                cost = _g[node];
                return true;
            }
            var x = node % _width;
            var z = node / _width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = x + dx;
                    var nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                    var next = nz * _width + nx;
                    if (_closed[next] == _stamp) continue;
                    var g = _g[node] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (_visit[next] == _stamp && g >= _g[next]) continue;
                    _visit[next] = _stamp;
                    _g[next] = g;
                    _parent[next] = node;
                    _open.Push(next, g + Heuristic(next, gx, gz));
                }
            }
        }
        return false;
    }

    /// <summary>The octile distance: exact on an open grid, so never more than the true cost.</summary>
    private float Heuristic(int node, int gx, int gz)
    {
        var dx = Math.Abs(node % _width - gx);
        var dz = Math.Abs(node / _width - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void NextStamp()
    {
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_visit);
        Array.Clear(_closed);
        _stamp = 1;
    }

    private (int X, int Z) Cell(Vector3 position)
    {
        var local = (position - origin) / nodeSize;
        return ((int)MathF.Floor(local.X + 0.5f), (int)MathF.Floor(local.Z + 0.5f));
    }

    private bool Test(int x, int z)
    {
        var p = NodePosition(x, z);
        var r = MathF.Max(0f, collisionRadius);
        var bottom = p + Vector3.UnitY * r;
        var top = p + Vector3.UnitY * MathF.Max(r, collisionHeight - r);
        return !Physics.CheckCapsule(bottom, top, r, collisionMask);
    }

    private void Resize(int w, int d)
    {
        _width = w;
        _depth = d;
        var count = w * d;
        if (_walkable.Length != count)
        {
            _walkable = new bool[count];
            _g = new float[count];
            _parent = new int[count];
            _visit = new int[count];
            _closed = new int[count];
            _stamp = 0;
        }
        _open.Reserve(count);
    }

    /// <summary>A binary min-heap of node ids by priority; duplicates allowed (stale entries are skipped when popped).</summary>
    private sealed class NodeHeap
    {
        private int[] _nodes = new int[16];
        private float[] _keys = new float[16];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Reserve(int capacity)
        {
            if (_nodes.Length >= capacity) return;
            Array.Resize(ref _nodes, capacity);
            Array.Resize(ref _keys, capacity);
        }

        public void Push(int node, float key)
        {
            if (Count == _nodes.Length)
            {
                Array.Resize(ref _nodes, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            var i = Count++;
            while (i > 0)
            {
                var parent = (i - 1) >> 1;
                if (_keys[parent] <= key) break;
                _nodes[i] = _nodes[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }
            _nodes[i] = node;
            _keys[i] = key;
        }

        public int Pop()
        {
            var top = _nodes[0];
            var last = --Count;
            if (last == 0) return top;
            var node = _nodes[last];
            var key = _keys[last];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= key) break;
                _nodes[i] = _nodes[child];
                _keys[i] = _keys[child];
                i = child;
            }
            _nodes[i] = node;
            _keys[i] = key;
            return top;
        }
    }
}
