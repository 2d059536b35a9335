using System.Numerics;
using Engine.Geometry;
using Engine.Loop;
using Engine.Scene;
using Tessaloom2;

namespace Client.Tests.Scripts.Tessaloom;

/// <summary>A streamer over square-grid collections, a player object and a fake package, built in one loop.</summary>
public sealed class StreamerRig
{
    public StreamerRig(EngineLoop loop, IEnumerable<SceneCollectionManager> collections, Vector3 playerAt,
        Action<Streamer>? setUp = null, bool withPlayer = true)
    {
        Loop = loop;
        Package = new FakeTilePackage(loop);
        if (withPlayer)
        {
            Player = new SceneObject("Player") { Tag = Tags.Player };
            Player.Transform.Position = playerAt;
        }
        Streamer = new SceneObject("Streamer").AddComponent<Streamer>(s =>
        {
            s.sceneCollectionManagers = collections.ToList();
            s._player = Player?.Transform;
            s.ScenePackage = Package;
            setUp?.Invoke(s);
        });
    }

    public EngineLoop Loop { get; }

    public FakeTilePackage Package { get; }

    public SceneObject? Player { get; }

    public Streamer Streamer { get; }

    public SceneCollectionManager First => Streamer.sceneCollectionManagers[0];

    /// <summary>A collection of x × z tiles named "stream_x{x}_y{y}_z{z}", y from <paramref name="yLow"/> to <paramref name="yHigh"/>.</summary>
    public static SceneCollectionManager Grid(int xTiles, int zTiles, int size = 100, int range = 1, int yLow = 0, int yHigh = 0,
        string prefix = "stream")
    {
        var names = new List<string>();
        for (var x = 0; x < xTiles; x++)
        for (var y = yLow; y <= yHigh; y++)
        for (var z = 0; z < zTiles; z++)
            names.Add($"{prefix}_x{x}_y{y}_z{z}");
        var r = new Vector3Int(range, 0, range);
        return new SceneCollectionManager
        {
            names = names.ToArray(), prefixName = prefix, xSize = size, ySize = size, zSize = size,
            xLimitsx = 0, xLimitsy = xTiles - 1, yLimitsx = yLow, yLimitsy = yHigh, zLimitsx = 0, zLimitsy = zTiles - 1,
            ySplitIs = yHigh > yLow,
            loadingRange = r, loadingRangeMedium = r, loadingRangeHigh = r,
            deloadingRange = r, deloadingRangeMedium = r, deloadingRangeHigh = r,
        };
    }

    /// <summary>Steps at least 30 frames (three position checks), then until the streamer has nothing queued, loading or waiting (at most <paramref name="frames"/>).</summary>
    public void Settle(int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step();
            var m = Streamer.loadingManager;
            if (m != null && Streamer.scenesToLoad.Count == 0 && m.ScenesToLoadCount == 0 && m.ScenesToUnloadCount == 0
                && m.AsyncOperationsCount == 0 && m.LoadsInFlight == 0 && !m.operationStarted && i >= 30) return;
        }
    }

    /// <summary>The names of the present tiles of a collection, sorted.</summary>
    public static List<string> Present(SceneCollectionManager c) =>
        c.loadedScenes.Where(t => t.loadingFinished).Select(t => t.sceneName).OrderBy(n => n, StringComparer.Ordinal).ToList();

    public static string Name(int x, int z, int y = 0, string prefix = "stream") => $"{prefix}_x{x}_y{y}_z{z}";
}
