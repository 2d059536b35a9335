using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The broad phase: a dynamic bounding-volume tree of fattened boxes. Leaves go where they add the least surface
/// area, and each insert or remove rotates the nodes on its way up where that shrinks a box. Each leaf holds one collider's box grown by <see cref="Margin"/>, so small moves refit nothing; a move
/// out of the fat box reinserts that one leaf. Queries walk with a stack owned by the tree: not reentrant, main thread.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>How far a leaf's box reaches past its collider's tight box.</summary>
    public const float Margin = 0.1f;

    /// <summary>The most a reinserted leaf is fattened by its last move.</summary>
    public const float MaxMotionMargin = 2f;

    private const int Null = -1;

    private Node[] _nodes = new Node[16];
    private int _root = Null;
    private int _free = Null;
    private int _count;
    private int[] _stack = new int[64];

    public AabbTree()
    {
        LinkFree(0);
    }

    /// <summary>Leaves in the tree.</summary>
    public int LeafCount { get; private set; }

    /// <summary>Nodes tested by queries so far (for tests and tuning).</summary>
    internal long NodesVisited { get; private set; }

    /// <summary>Levels below the root: 0 for an empty tree or a single leaf.</summary>
    internal int Height => _root == Null ? 0 : _nodes[_root].Height;

    public Aabb FatBounds(int proxy) => _nodes[proxy].Box;

    public Collider Item(int proxy) => _nodes[proxy].Item!;

    public int Insert(in Aabb tight, Collider item)
    {
        var leaf = Allocate();
        _nodes[leaf].Box = tight.Grown(Margin);
        _nodes[leaf].Item = item;
        _nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Release(proxy);
        LeafCount--;
    }

    /// <summary>
    /// Refits a moved leaf; true when it had to be reinserted (the tight box left the fat one). A reinserted leaf
    /// is fattened by the distance it moved as well (up to <see cref="MaxMotionMargin"/>), so a body that keeps
    /// moving at that pace, or back and forth, stays inside its box for a while.
    /// </summary>
    public bool Move(int proxy, in Aabb tight)
    {
        var fat = _nodes[proxy].Box;
        if (fat.Contains(tight)) return false;
        var moved = Vector3.Min(Vector3.Abs(tight.Center - fat.Center), new Vector3(MaxMotionMargin));
        RemoveLeaf(proxy);
        _nodes[proxy].Box = tight.Grown(new Vector3(Margin) + moved);
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>Visits every leaf whose fat box overlaps <paramref name="box"/>.</summary>
    public void Query<T>(in Aabb box, ref T visitor) where T : struct, ILeafVisitor
    {
        if (_root == Null) return;
        var top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            var id = _stack[--top];
            ref var node = ref _nodes[id];
            NodesVisited++;
            if (!node.Box.Overlaps(box)) continue;
            if (node.Height == 0)
            {
                if (!visitor.Visit(node.Item!)) return;
                continue;
            }
            Push(ref top, node.Left);
            Push(ref top, node.Right);
        }
    }

    /// <summary>
    /// Visits every leaf whose fat box, grown by <paramref name="expand"/>, the ray meets within the current
    /// limit; the visitor returns the new limit (smaller to prune, negative to stop).
    /// </summary>
    public void Cast<T>(Vector3 origin, Vector3 direction, float maxDistance, Vector3 expand, ref T visitor) where T : struct, ICastVisitor
    {
        if (_root == Null) return;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var limit = maxDistance;
        var top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            var id = _stack[--top];
            ref var node = ref _nodes[id];
            NodesVisited++;
            if (!node.Box.Grown(expand).RayHits(origin, inverse, limit, out _)) continue;
            if (node.Height == 0)
            {
                limit = visitor.Visit(node.Item!, limit);
                if (limit < 0f) return;
                continue;
            }
            Push(ref top, node.Left);
            Push(ref top, node.Right);
        }
    }

    private void Push(ref int top, int id)
    {
        if (top == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = id;
    }

    private int Allocate()
    {
        if (_free == Null)
        {
            var old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }
        var id = _free;
        _free = _nodes[id].Next;
        _nodes[id].Parent = Null;
        _nodes[id].Left = Null;
        _nodes[id].Right = Null;
        _nodes[id].Height = 0;
        _nodes[id].Item = null;
        _count++;
        return id;
    }

    private void Release(int id)
    {
        _nodes[id].Item = null;
        _nodes[id].Height = -1;
        _nodes[id].Next = _free;
        _free = id;
        _count--;
    }

    private void LinkFree(int from)
    {
        for (var i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Next = i + 1;
            _nodes[i].Height = -1;
        }
        _nodes[^1].Next = _free;
        _nodes[^1].Height = -1;
        _free = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        var box = _nodes[leaf].Box;
        var index = _root;
        while (_nodes[index].Height > 0)
        {
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            var area = _nodes[index].Box.Perimeter;
            var combined = Aabb.Union(_nodes[index].Box, box).Perimeter;
            var cost = 2f * combined;
            var inherited = 2f * (combined - area);
            var costLeft = ChildCost(left, box) + inherited;
            var costRight = ChildCost(right, box) + inherited;
            if (cost < costLeft && cost < costRight) break;
            index = costLeft < costRight ? left : right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = Aabb.Union(box, _nodes[sibling].Box);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = newParent;
            else _nodes[oldParent].Right = newParent;
        }
        else
        {
            _root = newParent;
        }
        _nodes[newParent].Left = sibling;
        _nodes[newParent].Right = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        FixUpwards(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb box)
    {
        var union = Aabb.Union(box, _nodes[child].Box).Perimeter;
        return _nodes[child].Height == 0 ? union : union - _nodes[child].Box.Perimeter;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grand = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand != Null)
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
            else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            Release(parent);
            FixUpwards(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Release(parent);
        }
        _nodes[leaf].Parent = Null;
    }

    private void FixUpwards(int index)
    {
        while (index != Null)
        {
            Refit(index);
            Rotate(index);
            Refit(index);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>
    /// One tree rotation at <paramref name="a"/> when it shrinks a child: a child of <paramref name="a"/> trades
    /// places with a grandchild under the other child when that makes the other child's box smaller. This keeps the
    /// boxes tight where height balancing alone would let one large box (a floor) spread over many nodes.
    /// </summary>
    private void Rotate(int a)
    {
        var b = _nodes[a].Left;
        var c = _nodes[a].Right;
        var bestGain = 0f;
        int swapOut = Null, swapIn = Null, host = Null;
        Consider(b, c, ref bestGain, ref swapOut, ref swapIn, ref host);
        Consider(c, b, ref bestGain, ref swapOut, ref swapIn, ref host);
        if (host == Null) return;

        // swapOut (a child of a) and swapIn (a child of host, the other child of a) change places.
        if (_nodes[a].Left == swapOut) _nodes[a].Left = swapIn;
        else _nodes[a].Right = swapIn;
        _nodes[swapIn].Parent = a;
        if (_nodes[host].Left == swapIn) _nodes[host].Left = swapOut;
        else _nodes[host].Right = swapOut;
        _nodes[swapOut].Parent = host;
        Refit(host);
    }

    /// <summary>Scores moving <paramref name="single"/> down into <paramref name="host"/> in place of one of its children.</summary>
    private void Consider(int single, int host, ref float bestGain, ref int swapOut, ref int swapIn, ref int bestHost)
    {
        if (_nodes[host].Height == 0) return;
        var area = _nodes[host].Box.Perimeter;
        var f = _nodes[host].Left;
        var g = _nodes[host].Right;
        var withoutF = area - Aabb.Union(_nodes[single].Box, _nodes[g].Box).Perimeter;
        var withoutG = area - Aabb.Union(_nodes[single].Box, _nodes[f].Box).Perimeter;
        if (withoutF > bestGain)
        {
            bestGain = withoutF;
            swapOut = single;
            swapIn = f;
            bestHost = host;
        }
        if (withoutG > bestGain)
        {
            bestGain = withoutG;
            swapOut = single;
            swapIn = g;
            bestHost = host;
        }
    }

    private void Refit(int index)
    {
        var left = _nodes[index].Left;
        var right = _nodes[index].Right;
        _nodes[index].Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        _nodes[index].Box = Aabb.Union(_nodes[left].Box, _nodes[right].Box);
    }

    private struct Node
    {
        public Aabb Box;
        public Collider? Item;
        public int Parent;
        public int Left;
        public int Right;
        public int Next;
        public int Height;
    }
}

/// <summary>A visitor of leaves overlapping a box; returning false stops the walk.</summary>
internal interface ILeafVisitor
{
    bool Visit(Collider collider);
}

/// <summary>A visitor of leaves along a cast; returns the new distance limit, negative to stop.</summary>
internal interface ICastVisitor
{
    float Visit(Collider collider, float limit);
}
