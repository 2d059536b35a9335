namespace Platform.MeshBoolean;

/// <summary>
/// A node of a BSP tree over polygons: the polygons lying in its plane, and subtrees for what lies in front and
/// behind. The solid a tree describes is the space behind all its outward faces. Built by the boolean operations;
/// not thread-safe.
/// </summary>
internal sealed class CsgNode
{
    private CsgPlane? _plane;
    private CsgNode? _front;
    private CsgNode? _back;
    private readonly List<CsgPolygon> _polygons = new();

    public CsgNode(List<CsgPolygon>? polygons = null)
    {
        if (polygons != null && polygons.Count > 0) Build(polygons);
    }

    /// <summary>Turns the solid inside out: every polygon and plane flips and front and back swap.</summary>
    public void Invert()
    {
        var stack = new Stack<CsgNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            for (var i = 0; i < node._polygons.Count; i++) node._polygons[i] = node._polygons[i].Flipped();
            if (node._plane is { } p) node._plane = p.Flipped();
            (node._front, node._back) = (node._back, node._front);
            if (node._front != null) stack.Push(node._front);
            if (node._back != null) stack.Push(node._back);
        }
    }

    /// <summary>The parts of <paramref name="polygons"/> that lie outside this solid.</summary>
    public List<CsgPolygon> ClipPolygons(List<CsgPolygon> polygons)
    {
        var kept = new List<CsgPolygon>(polygons.Count);
        ClipPolygons(polygons, kept);
        return kept;
    }

    /// <summary>
    /// Adds to <paramref name="kept"/> the parts of <paramref name="polygons"/> outside this solid: each part walks
    /// down the tree on its own, so only split polygons allocate.
    /// </summary>
    public void ClipPolygons(List<CsgPolygon> polygons, List<CsgPolygon> kept)
    {
        if (_plane == null)
        {
            kept.AddRange(polygons);
            return;
        }
        var work = _clipWork ??= new Stack<(CsgNode Node, CsgPolygon Polygon)>();
        var front = _clipFront ??= new List<CsgPolygon>();
        var back = _clipBack ??= new List<CsgPolygon>();
        work.Clear();
        for (var i = polygons.Count - 1; i >= 0; i--) work.Push((this, polygons[i]));
        while (work.Count > 0)
        {
            var (node, polygon) = work.Pop();
            if (node._plane is not { } plane)
            {
                kept.Add(polygon);
                continue;
            }
            front.Clear();
            back.Clear();
            plane.SplitPolygon(polygon, front, back, front, back);
            for (var i = back.Count - 1; i >= 0; i--)
                if (node._back != null) work.Push((node._back, back[i]));
            for (var i = front.Count - 1; i >= 0; i--)
            {
                if (node._front != null) work.Push((node._front, front[i]));
                else kept.Add(front[i]);
            }
        }
    }

    // Scratch of the clip walks, made on the root that runs them.
    private Stack<(CsgNode Node, CsgPolygon Polygon)>? _clipWork;
    private List<CsgPolygon>? _clipFront;
    private List<CsgPolygon>? _clipBack;
    private List<CsgPolygon>? _clipKept;

    /// <summary>Removes from this tree every polygon part inside the solid of <paramref name="other"/>.</summary>
    public void ClipTo(CsgNode other)
    {
        var stack = new Stack<CsgNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            var kept = _clipKept ??= new List<CsgPolygon>();
            kept.Clear();
            other.ClipPolygons(node._polygons, kept);
            node._polygons.Clear();
            node._polygons.AddRange(kept);
            if (node._front != null) stack.Push(node._front);
            if (node._back != null) stack.Push(node._back);
        }
    }

    public List<CsgPolygon> AllPolygons()
    {
        var all = new List<CsgPolygon>();
        var stack = new Stack<CsgNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            all.AddRange(node._polygons);
            if (node._front != null) stack.Push(node._front);
            if (node._back != null) stack.Push(node._back);
        }
        return all;
    }

    /// <summary>Adds polygons to the tree, splitting them by the planes they meet.</summary>
    public void Build(List<CsgPolygon> polygons)
    {
        var work = new Stack<(CsgNode Node, List<CsgPolygon> Polygons)>();
        work.Push((this, polygons));
        while (work.Count > 0)
        {
            var (node, list) = work.Pop();
            if (list.Count == 0) continue;
            node._plane ??= list[0].Plane;
            var plane = node._plane.Value;
            var front = new List<CsgPolygon>();
            var back = new List<CsgPolygon>();
            foreach (var polygon in list) plane.SplitPolygon(polygon, node._polygons, node._polygons, front, back);
            if (front.Count > 0) work.Push((node._front ??= new CsgNode(), front));
            if (back.Count > 0) work.Push((node._back ??= new CsgNode(), back));
        }
    }
}
