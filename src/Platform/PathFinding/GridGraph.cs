using System.Numerics;
using Engine.Geometry;
using Engine.Physics;

namespace Platform.PathFinding;

/// <summary>
/// A walkability grid over a rectangle of the world: <see cref="width"/> × <see cref="depth"/> nodes of
/// <see cref="nodeSize"/>, the first node's centre at <see cref="origin"/>, the rest toward +x and +z. A node is
/// blocked when an upright capsule of <see cref="collisionRadius"/> and <see cref="collisionHeight"/> standing on
/// it touches a collider of <see cref="collisionMask"/>. <see cref="Scan"/> tests every node,
/// <see cref="UpdateGraphs"/> only the nodes under a box, and <see cref="FindPath"/> finds a shortest eight-way path
/// (straight cost 1, diagonal √2 per node size; a diagonal needs both straight neighbours open) by A* over jump
/// points, which gives plain A*'s costs while only the nodes where a path may turn pass through its heap. Queries
/// allocate nothing once the node arrays exist. Changing the layout fields takes effect at the next <see cref="Scan"/>.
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
    // The search runs on a copy of the nodes framed by a border of blocked ones, so neighbours need no bounds
    // checks; it is rebuilt when the nodes changed since the last search.
    private bool[] _framed = Array.Empty<bool>();
    private bool _framedStale = true;
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _mark = Array.Empty<int>();
    private int _stamp;
    private readonly NodeHeap _open = new();

    /// <summary>Nodes (jump points) the searches so far have expanded, a cost measure for tuning.</summary>
    public long Expanded { get; private set; }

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
        _framedStale = true;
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
        _framedStale = true;
        Version++;
    }

    public bool IsWalkable(int x, int z) => (uint)x < (uint)_width && (uint)z < (uint)_depth && _walkable[z * _width + x];

    /// <summary>Sets a node by hand (tools and tests); outside the grid is a programming error.</summary>
    public void SetWalkable(int x, int z, bool walkable)
    {
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth) throw new ArgumentOutOfRangeException(nameof(x), $"node ({x}, {z}) is outside the {_width} x {_depth} graph");
        _walkable[z * _width + x] = walkable;
        _framedStale = true;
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
        if (!Search(sx, sz, ex, ez, out _)) return false;
        var stride = _width + 2;
        // The search links turning points; the straight or diagonal runs between them are filled in, end first.
        for (var n = Framed(ex, ez); n >= 0; n = _parent[n])
        {
            int x = n % stride - 1, z = n / stride - 1;
            path.Add(NodePosition(x, z));
            var p = _parent[n];
            if (p < 0) continue;
            int px = p % stride - 1, pz = p / stride - 1;
            int dx = Math.Sign(px - x), dz = Math.Sign(pz - z);
            for (x += dx, z += dz; x != px || z != pz; x += dx, z += dz) path.Add(NodePosition(x, z));
        }
        path.Reverse();
        return true;
    }

    /// <summary>The length of the shortest path in node steps (straight 1, diagonal √2), or −1 when there is none.</summary>
    public float PathCost(int startX, int startZ, int endX, int endZ)
    {
        if (!IsWalkable(startX, startZ) || !IsWalkable(endX, endZ)) return -1f;
        return Search(startX, startZ, endX, endZ, out var cost) ? cost : -1f;
    }

    private int Framed(int x, int z) => (z + 1) * (_width + 2) + x + 1;

    /// <summary>
    /// A* over jump points: from each expanded node the search runs straight and diagonal lines until the goal, a
    /// wall, or a node where a shortest path may turn (a cell beside the line that opens up past a blocked one), and
    /// only those nodes enter the open list. Diagonal runs never cut a blocked corner. The costs are those of plain
    /// eight-way A*; far fewer nodes pass through the heap.
    /// </summary>
    private bool Search(int sx, int sz, int gx, int gz, out float cost)
    {
        cost = 0f;
        PrepareFramed();
        var stride = _width + 2;
        var open = NextStamp();
        var closed = open + 1;
        var start = Framed(sx, sz);
        var goal = Framed(gx, gz);
        var mark = _mark;
        var gs = _g;
        var parents = _parent;
        var heap = _open;
        heap.Clear();
        gs[start] = 0f;
        parents[start] = -1;
        mark[start] = open;
        heap.Push(start, Heuristic(sx, sz, gx, gz));
        var expanded = 0;
        Span<int> dirs = stackalloc int[16];
        while (heap.Count > 0)
        {
            var node = heap.Pop();
            if (mark[node] == closed) continue;
            mark[node] = closed;
            expanded++;
            if (node == goal)
            {
                cost = gs[node];
                Expanded += expanded;
                return true;
            }
            var z = node / stride;
            var x = node - z * stride;
            var count = Directions(node, parents[node], stride, dirs);
            for (var k = 0; k < count; k += 2)
            {
                int dx = dirs[k], dz = dirs[k + 1];
                var jump = dx != 0 && dz != 0 ? JumpDiagonal(node, dx, dz, stride, goal) : JumpStraight(node, dx, dz, stride, goal);
                if (jump < 0 || mark[jump] == closed) continue;
                var jz = jump / stride;
                var jx = jump - jz * stride;
                var run = Math.Max(Math.Abs(jx - x), Math.Abs(jz - z));
                var g = gs[node] + (dx != 0 && dz != 0 ? run * Diagonal : run);
                if (mark[jump] == open && g >= gs[jump]) continue;
                mark[jump] = open;
                gs[jump] = g;
                parents[jump] = node;
                heap.Push(jump, g + Heuristic(jx, jz, gx + 1, gz + 1));
            }
        }
        Expanded += expanded;
        return false;
    }

    /// <summary>The directions (dx, dz pairs) worth running from <paramref name="node"/>, given where it was reached from.</summary>
    private int Directions(int node, int parent, int stride, Span<int> dirs)
    {
        var n = 0;
        if (parent < 0)
        {
            for (var k = 0; k < 8; k++)
            {
                dirs[n++] = StepX[k];
                dirs[n++] = StepZ[k];
            }
            return n;
        }
        var framed = _framed;
        int px = parent % stride, pz = parent / stride, x = node % stride, z = node / stride;
        int dx = Math.Sign(x - px), dz = Math.Sign(z - pz);
        if (dx != 0 && dz != 0)
        {
            dirs[n++] = dx; dirs[n++] = 0;
            dirs[n++] = 0; dirs[n++] = dz;
            dirs[n++] = dx; dirs[n++] = dz;
            return n;
        }
        dirs[n++] = dx;
        dirs[n++] = dz;
        // Straight on, and where a side opens up past a blocked cell behind: that side and the diagonal toward it.
        if (dx != 0)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                if (!framed[node + side * stride] || framed[node - dx + side * stride]) continue;
                dirs[n++] = 0; dirs[n++] = side;
                dirs[n++] = dx; dirs[n++] = side;
            }
        }
        else
        {
            for (var side = -1; side <= 1; side += 2)
            {
                if (!framed[node + side] || framed[node + side - dz * stride]) continue;
                dirs[n++] = side; dirs[n++] = 0;
                dirs[n++] = side; dirs[n++] = dz;
            }
        }
        return n;
    }

    /// <summary>The first node along a straight line that is the goal or has a side opening past a blocked cell; −1 at a wall.</summary>
    private int JumpStraight(int node, int dx, int dz, int stride, int goal)
    {
        var framed = _framed;
        var step = dx + dz * stride;
        // Sides of the line and the cells behind them.
        var side = dx != 0 ? stride : 1;
        while (true)
        {
            node += step;
            if (!framed[node]) return -1;
            if (node == goal) return node;
            if ((framed[node + side] && !framed[node + side - step]) || (framed[node - side] && !framed[node - side - step])) return node;
        }
    }

    /// <summary>The first node along a diagonal that is the goal or from which a straight run finds one; −1 at a wall or a blocked corner.</summary>
    private int JumpDiagonal(int node, int dx, int dz, int stride, int goal)
    {
        var framed = _framed;
        var across = dx;
        var along = dz * stride;
        while (true)
        {
            if (!framed[node + across] || !framed[node + along]) return -1;
            node += across + along;
            if (!framed[node]) return -1;
            if (node == goal) return node;
            if (JumpStraight(node, dx, 0, stride, goal) >= 0 || JumpStraight(node, 0, dz, stride, goal) >= 0) return node;
        }
    }

    // The eight moves: right, up, left, down, then the diagonals.
    private static readonly int[] StepX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] StepZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    /// <summary>The octile distance: exact on an open grid, so never more than the true cost.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    /// <summary>Two fresh marks (open, closed) for a search; every old mark is below them.</summary>
    private int NextStamp()
    {
        if (_stamp >= int.MaxValue - 2)
        {
            Array.Clear(_mark);
            _stamp = 0;
        }
        _stamp += 2;
        return _stamp;
    }

    private void PrepareFramed()
    {
        var stride = _width + 2;
        var count = stride * (_depth + 2);
        if (_framed.Length != count)
        {
            _framed = new bool[count];
            _g = new float[count];
            _parent = new int[count];
            _mark = new int[count];
            _stamp = 0;
            _open.Reserve(count);
            _framedStale = true;
        }
        if (!_framedStale) return;
        for (var z = 0; z < _depth; z++)
            Array.Copy(_walkable, z * _width, _framed, (z + 1) * stride + 1, _width);
        _framedStale = false;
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
        if (_walkable.Length != count) _walkable = new bool[count];
        _framedStale = true;
    }

    /// <summary>
    /// A binary min-heap of node ids by estimated total cost, each entry one 64-bit word (the non-negative cost's
    /// bits above the id) so one comparison orders two entries. Duplicates are allowed; stale entries are skipped
    /// when popped.
    /// </summary>
    private sealed class NodeHeap
    {
        private ulong[] _items = new ulong[16];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Reserve(int capacity)
        {
            if (_items.Length < capacity) Array.Resize(ref _items, capacity);
        }

        public void Push(int node, float key)
        {
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            var item = ((ulong)BitConverter.SingleToUInt32Bits(key) << 32) | (uint)node;
            var items = _items;
            var i = Count++;
            while (i > 0)
            {
                var parent = (i - 1) >> 2;
                if (items[parent] <= item) break;
                items[i] = items[parent];
                i = parent;
            }
            items[i] = item;
        }

        /// <summary>Takes the smallest entry; four children a node keep the heap shallow.</summary>
        public int Pop()
        {
            var items = _items;
            var top = (int)(uint)items[0];
            var last = --Count;
            if (last == 0) return top;
            var item = items[last];
            var i = 0;
            while (true)
            {
                var first = 4 * i + 1;
                if (first >= last) break;
                var child = first;
                var best = items[first];
                var end = Math.Min(first + 4, last);
                for (var c = first + 1; c < end; c++)
                {
                    if (items[c] >= best) continue;
                    best = items[c];
                    child = c;
                }
                if (best >= item) break;
                items[i] = best;
                i = child;
            }
            items[i] = item;
            return top;
        }
    }
}
