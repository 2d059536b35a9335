using System.Collections;
using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// The floating origin of a streamed world: when the major streamer's player has moved more than a few tiles from
/// the reference tile, the whole world (present tiles, registered objects and the player) is shifted back by whole
/// tiles <see cref="waitForRestart"/> seconds later, and every streamer accounts for the total shift in its
/// <see cref="Streamer.currentMove"/>. Each frame it also works out the player's position in the unmoved world,
/// wrapped into the world when the major streamer loops. Destroyed registered objects are dropped. Main thread.
/// </summary>
public sealed class WorldMover : Component
{
    public static string WORLDMOVERTAG = "WorldMover";

    public float xTileRange = 2f;

    public float yTileRange = 2f;

    public float zTileRange = 2f;

    public float waitForRestart = 10f;

    public float xCurrentTile;

    public float yCurrentTile;

    public float zCurrentTile;

    public Streamer? streamerMajor;

    public Streamer[] streamerMinors = [];

    public Vector3 currentMove;

    public List<Transform> objectsToMove = new();

    public Vector3 playerPositionMovedLooped;

    public Vector3 worldSize;

    public bool waitForMover;

    protected override void OnFirstFrame()
    {
        if (streamerMajor == null)
        {
            EngineLog.Error("World Mover has no major streamer");
            return;
        }
        streamerMajor.worldMover = this;
        streamerMinors = (streamerMinors ?? []).Where(s => s != null && !ReferenceEquals(s, streamerMajor)).ToArray();
        var first = FirstCollection;
        if (first != null)
        {
            worldSize = new Vector3(
                Extent(first.xLimitsx, first.xLimitsy, first.xSize),
                Extent(first.yLimitsx, first.yLimitsy, first.ySize),
                Extent(first.zLimitsx, first.zLimitsy, first.zSize));
        }
        EngineLog.Info("World Mover worldSize - " + worldSize.ToText());
    }

    protected override void OnUpdate()
    {
        var player = streamerMajor?.player;
        if (player == null) return;
        var v = player.Position - currentMove;
        var first = FirstCollection;
        if (streamerMajor!.looping && first != null)
        {
            v.X = Looped(v.X, worldSize.X, (float)first.xLimitsx * first.xSize);
            v.Y = Looped(v.Y, worldSize.Y, (float)first.yLimitsx * first.ySize);
            v.Z = Looped(v.Z, worldSize.Z, (float)first.zLimitsx * first.zSize);
        }
        playerPositionMovedLooped = v;
    }

    /// <summary>Schedules a shift when the tile is further than the tile ranges from the reference tile.</summary>
    public void CheckMoverDistance(int xPosCurrent, int yPosCurrent, int zPosCurrent)
    {
        if (waitForMover) return;
        if (Math.Abs(xPosCurrent - xCurrentTile) > xTileRange || Math.Abs(yPosCurrent - yCurrentTile) > yTileRange
            || Math.Abs(zPosCurrent - zCurrentTile) > zTileRange)
        {
            waitForMover = true;
            StartRoutine(MoveWorld(xPosCurrent, yPosCurrent, zPosCurrent));
        }
    }

    public void AddObjectToMove(Transform objectToMove)
    {
        ArgumentNullException.ThrowIfNull(objectToMove);
        MoveObject(objectToMove);
        objectsToMove.Add(objectToMove);
    }

    public void MoveObject(Transform objectToMove) => objectToMove.Position += currentMove;

    /// <summary>fmod(fmod(x, m) + m, m): the remainder with the sign of <paramref name="m"/>.</summary>
    public static float modf(float x, float m) => ((x % m) + m) % m;

    public IEnumerator MoveWorld(int x, int y, int z)
    {
        yield return new WaitSeconds(waitForRestart);
        var major = streamerMajor;
        var first = FirstCollection;
        if (major == null || first == null)
        {
            waitForMover = false;
            yield break;
        }
        var d = new Vector3((x - xCurrentTile) * first.xSize, (y - yCurrentTile) * first.ySize, (z - zCurrentTile) * first.zSize);
        currentMove -= d;
        var player = major.player;
        if (player != null) player.Position -= d;
        MoveTiles(major, d);
        objectsToMove.RemoveAll(t => t == null || !SceneObject.IsAlive(t.SceneObject));
        foreach (var moved in objectsToMove) moved.Position -= d;
        (xCurrentTile, yCurrentTile, zCurrentTile) = (x, y, z);
        major.currentMove = currentMove;
        foreach (var minor in streamerMinors)
        {
            if (minor == null) continue;
            minor.currentMove = currentMove;
            MoveTiles(minor, d);
        }
        waitForMover = false;
    }

    private SceneCollectionManager? FirstCollection =>
        streamerMajor is { sceneCollectionManagers.Count: > 0 } s ? s.sceneCollectionManagers[0] : null;

    private static float Extent(int low, int high, int size) =>
        high < low ? 0f : (float)(((long)high - low + 1) * Math.Max(0, size));

    /// <summary>A coordinate wrapped into the world of width <paramref name="w"/> starting at <paramref name="o"/>.</summary>
    private static float Looped(float v, float w, float o) => w == 0f ? v : modf(v - o, w) + o;

    private static void MoveTiles(Streamer streamer, Vector3 d)
    {
        foreach (var collection in streamer.sceneCollectionManagers)
            foreach (var tile in collection.loadedScenes)
                if (tile.loaded && SceneObject.IsAlive(tile.sceneGo)) tile.sceneGo!.Transform.Position -= d;
    }
}
