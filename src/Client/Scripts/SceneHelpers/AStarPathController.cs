using Engine.Logging;
using Platform.PathFinding;

namespace Client.Framework;

/// <summary>
/// The scene's entry to the path-finding graphs: <see cref="Scan"/> rescans every graph of the loop's
/// <see cref="PathGraphs"/> (a warning and nothing else when there is none). Main thread.
/// </summary>
public class AStarPathController : SceneSingleton<AStarPathController>
{
    public void Scan()
    {
        var graphs = PathGraphs.For(Loop);
        if (graphs.graphs.Count == 0)
        {
            EngineLog.Warning("AStarPathController.Scan: there is no path-finding graph to scan");
            return;
        }
        graphs.Scan();
    }

    public void AddBounds()
    {
    }
}
