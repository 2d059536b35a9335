using Engine.IO;

namespace Platform.Packages;

/// <summary>
/// The package system: named packages, the default one, and the per-frame ticking of their operations (right after
/// the posted main-thread work of the current frame loop). Main thread only.
/// </summary>
public static class PackageSystem
{
    private static readonly Dictionary<string, Package> Packages = new(StringComparer.Ordinal);

    static PackageSystem() => Engine.Loop.EngineStatics.Register(Destroy);

    public static bool IsInitialized { get; private set; }

    public static Package? DefaultPackage { get; private set; }

    /// <summary>Builds the scenes packages load; none until the client registers one at start (loads then fail).</summary>
    public static SceneAssetBuilder? SceneBuilder { get; set; }

    /// <summary>Folder of a package's built-in files when the parameters name none.</summary>
    public static string DefaultBuiltInRoot(string package) => Path.Combine(AppPaths.StreamingAssets, "BuiltinFiles", package);

    /// <summary>Folder of a package's download cache when the parameters name none.</summary>
    public static string DefaultCacheRoot(string package) => Path.Combine(AppPaths.PersistentData, "assetbundle", package);

    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        OperationDriver.EnsureHooked();
        Engine.IO.UnusedAssets.AddReleaser(ReleaseUnused);
    }

    /// <summary>Aborts running operations, unloads every package and forgets them.</summary>
    public static void Destroy()
    {
        if (!IsInitialized) return;
        OperationDriver.AbortAll();
        OperationDriver.Unhook();
        Engine.IO.UnusedAssets.RemoveReleaser(ReleaseUnused);
        foreach (var p in Packages.Values) p.Destroy();
        Packages.Clear();
        DefaultPackage = null;
        IsInitialized = false;
    }

    /// <summary>The engine-level release of unused assets: every package frees what no handle holds.</summary>
    private static void ReleaseUnused()
    {
        foreach (var p in Packages.Values) p.UnloadUnusedAsync();
    }

    public static Package? Find(string name) => Packages.GetValueOrDefault(name);

    /// <summary>A new package of this name; the existing one when it exists already.</summary>
    public static Package Create(string name)
    {
        if (!Packages.TryGetValue(name, out var p)) Packages[name] = p = new Package(name);
        return p;
    }

    /// <summary>The package of this name; null with an error line when there is none.</summary>
    public static Package? Get(string name)
    {
        if (Packages.TryGetValue(name, out var p)) return p;
        Engine.Logging.EngineLog.Error($"package {name} does not exist");
        return null;
    }

    public static void SetDefault(Package package) => DefaultPackage = package;

    /// <summary>Starts a custom operation; it is ticked every frame until it ends.</summary>
    public static void Start(string packageName, CustomOperation op)
    {
        _ = packageName;
        Initialize();
        op.Start();
    }
}
