using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The broad phase: a dynamic bounding-volume tree of fattened boxes, kept balanced by rotations on insert and
/// remove. Each leaf holds one collider's box grown by <see cref="Margin"/>, so small moves refit nothing; a move
/// out of the fat box reinserts that one leaf. Queries walk with a stack owned by the tree: not reentrant, main thread.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>How far a leaf's box reaches past its collider's tight box.</summary>
    public const float Margin = 0.1f;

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

    /// <summary>Refits a moved leaf; true when it had to be reinserted (the tight box left the fat one).</summary>
    public bool Move(int proxy, in Aabb tight)
    {
        if (_nodes[proxy].Box.Contains(tight)) return false;
        RemoveLeaf(proxy);
        _nodes[proxy].Box = tight.Grown(Margin);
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

    /// <summary>Largest difference of child heights over the tree: 1 at most for a balanced tree (checks in tests).</summary>
    internal int MaxImbalance()
    {
        var worst = 0;
        for (var i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i].Height <= 0) continue;
            worst = Math.Max(worst, Math.Abs(_nodes[_nodes[i].Left].Height - _nodes[_nodes[i].Right].Height));
        }
        return worst;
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
            index = Balance(index);
            var left = _nodes[index].Left;
            var right = _nodes[index].Right;
            _nodes[index].Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
            _nodes[index].Box = Aabb.Union(_nodes[left].Box, _nodes[right].Box);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>One rotation at <paramref name="a"/> when its children's heights differ by more than one; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        if (_nodes[a].Height < 2) return a;
        var b = _nodes[a].Left;
        var c = _nodes[a].Right;
        var balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Rotate(a, c, rightHeavy: true);
        if (balance < -1) return Rotate(a, b, rightHeavy: false);
        return a;
    }

    /// <summary>Lifts the heavy child <paramref name="up"/> of <paramref name="a"/> above it.</summary>
    private int Rotate(int a, int up, bool rightHeavy)
    {
        var f = _nodes[up].Left;
        var g = _nodes[up].Right;

        _nodes[up].Left = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        var parent = _nodes[up].Parent;
        if (parent != Null)
        {
            if (_nodes[parent].Left == a) _nodes[parent].Left = up;
            else _nodes[parent].Right = up;
        }
        else
        {
            _root = up;
        }

        // The taller grandchild stays under `up`; the shorter one moves under `a` in place of `up`.
        int keep, give;
        if (_nodes[f].Height > _nodes[g].Height)
        {
            keep = f;
            give = g;
        }
        else
        {
            keep = g;
            give = f;
        }
        _nodes[up].Right = keep;
        if (rightHeavy) _nodes[a].Right = give;
        else _nodes[a].Left = give;
        _nodes[give].Parent = a;

        var aLeft = _nodes[a].Left;
        var aRight = _nodes[a].Right;
        _nodes[a].Box = Aabb.Union(_nodes[aLeft].Box, _nodes[aRight].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[aLeft].Height, _nodes[aRight].Height);
        _nodes[up].Box = Aabb.Union(_nodes[a].Box, _nodes[keep].Box);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        return up;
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
