using Engine.Geometry;
using Engine.Loop;

namespace Platform.PathFinding;

/// <summary>
/// The path-finding graphs of one frame loop: gameplay code adds <see cref="GridGraph"/>s, rescans them all with
/// <see cref="Scan"/> and refreshes the nodes under a box with <see cref="UpdateGraphs"/>. After a full scan the
/// enabled <see cref="GraphModifier"/>s hear of it. One per loop (<see cref="active"/>); main thread.
/// </summary>
public sealed class PathGraphs
{
    private static readonly LoopLocal<PathGraphs> PerLoop = new(static _ => new PathGraphs());

    private readonly List<GridGraph> _graphs = new();

    internal readonly List<GraphModifier> Modifiers = new();

    /// <summary>The graphs of the current loop (made on first use); null outside a loop.</summary>
    public static PathGraphs? active => EngineLoop.Current is { } loop ? PerLoop.For(loop) : null;

    public IReadOnlyList<GridGraph> graphs => _graphs;

    public static PathGraphs For(EngineLoop loop) => PerLoop.For(loop);

    public GridGraph AddGraph(GridGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (!_graphs.Contains(graph)) _graphs.Add(graph);
        return graph;
    }

    public bool RemoveGraph(GridGraph graph) => _graphs.Remove(graph);

    /// <summary>Rescans every graph, then tells the enabled modifiers.</summary>
    public void Scan()
    {
        foreach (var graph in _graphs) graph.Scan();
        for (var i = 0; i < Modifiers.Count; i++) Modifiers[i].RunPostScan();
    }

    /// <summary>Tests again the nodes under <paramref name="bounds"/> in every graph.</summary>
    public void UpdateGraphs(Bounds bounds)
    {
        foreach (var graph in _graphs) graph.UpdateGraphs(bounds);
    }
}
