namespace Tessaloom2;

/// <summary>
/// Where the streamer's tile scenes come from and go: additive loads by package address and unloads by load
/// handle or scene name. The shipped implementation is <see cref="PackageTileScenes"/> over the resource package;
/// tests put a package of their own in its place. Main thread only.
/// </summary>
public interface ITileScenePackage
{
    /// <summary>Starts the additive load of the tile scene at <paramref name="address"/>; never null.</summary>
    ITileSceneLoad LoadSceneAsync(string address, int priority);

    /// <summary>
    /// Starts unloading a tile scene: the scene of <paramref name="load"/> when it has one, else the loaded scene named
    /// <paramref name="sceneName"/>. Null when there is nothing to unload.
    /// </summary>
    ITileSceneOperation? UnloadSceneAsync(ITileSceneLoad? load, string sceneName);
}
