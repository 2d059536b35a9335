using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// One tile of a scene collection, or one looping copy of a tile: where it stands in the grid, which tile scene it
/// shows, and its load state as the streamer and its loading manager keep it. A plain record changed on the main
/// thread only.
/// </summary>
public sealed class SceneSplit
{
    /// <summary>Tile index of this entry.</summary>
    public int posX;

    public int posY;

    public int posZ;

    /// <summary>Tile scene name without the scene-file extension; also the package address of the scene.</summary>
    public string sceneName = "";

    /// <summary>The scene the tile's root object lives in, once present.</summary>
    public Scene? scene;

    /// <summary>The load of the tile scene once handed to the package, kept to unload exactly that copy; none before.</summary>
    public ITileSceneLoad? sceneLoad;

    /// <summary>The tile scene's root object once placed, or none.</summary>
    public SceneObject? sceneGo;

    /// <summary>Queued, loading or present.</summary>
    public bool loaded;

    /// <summary>Present.</summary>
    public bool loadingFinished;

    /// <summary>Looping wrap shift on x in world units; <see cref="xDeloadLimit"/> is the same shift in tiles.</summary>
    public float posXLimitMove;

    public int xDeloadLimit;

    public float posYLimitMove;

    public int yDeloadLimit;

    public float posZLimitMove;

    public int zDeloadLimit;

    /// <summary>The tile index written in the scene's name (differs from <see cref="posX"/> on a looping copy).</summary>
    public int basePosX;

    public int basePosY;

    public int basePosZ;

    /// <summary>The collection this tile belongs to.</summary>
    public SceneCollectionManager sceneCollectionManager = null!;
}
