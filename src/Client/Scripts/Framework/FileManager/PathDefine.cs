using Engine.IO;

namespace Client.Framework;

/// <summary>
/// The app's folder layout: the download cache "assetbundle/" under the persistent data folder, the platform name
/// of the bundle folders and the relative bundle folders. Paths are computed from <see cref="AppPaths"/> on each
/// call. Main thread.
/// </summary>
public static class PathDefine
{
    /// <summary>Name of the lobby scene set, read by the gameplay code.</summary>
    public const string HallName = "Lobby";

    /// <summary>File-name suffix of asset bundles.</summary>
    public const string ABSuffix = ".ab";

    /// <summary>The client's app version, set at start-up from the game configuration.</summary>
    public static int AppVersion;

    /// <summary>The download cache root: the persistent data folder + "/assetbundle/".</summary>
    public static string AppPersistentDataPathPath() => AppPaths.PersistentData + "/assetbundle/";

    /// <summary>The download folder of the game's resources: the cache root + "download/android/".</summary>
    public static string AppGameResDownloadPath() =>
        AppPersistentDataPathPath() + ("Download/" + GetPlatformName() + "/").ToLowerInvariant();

    public static string ABResPersistentDataPathPath() => "";

    public static string GetPlatformName() => "Android";

    public static string GetRelativeAssetBundlePath() => "Assets/AssetBundle/";

    public static string GetRelativeGameAssetBundlePath() => "GameAssetBundle";

    public static string GetSourceAssetBundlePath() => AppPaths.Data + "/AssetBundle";

    public static string GetDataPath() => AppPaths.Data;

    public static string GetPersistentDataPath() => AppPaths.PersistentData;

    public static string GetStreamingAssetsPath() => AppPaths.StreamingAssets;
}
