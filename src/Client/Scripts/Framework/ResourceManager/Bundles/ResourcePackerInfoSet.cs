/*
 * Turns package manifests into linked bundle records and finds them again by hashed name.
 * AnalysisManifest may run for several manifests, whose bundles all go into one map.
 */
using Platform.Packages;

namespace Client.Framework.ResourceBundles;

/// <summary>Bundle records of the older layer built from bundle manifests, keyed by the case-ignoring hash of the bundle name without extension. Main thread only.</summary>
public sealed class ResourcePackerInfoSet
{
    private readonly Dictionary<int, ResourcePackerInfo> _resourceMap = new();
    private readonly Dictionary<int, PackageManifest> _manifestMap = new();

    public static int KeyOf(string bundleName)
    {
        // The extension is cut only when the last dot follows the last slash: "ui/main.ab" becomes
        // "ui/main", while "v1.2/main" stays whole.
        var dot = bundleName.LastIndexOf('.');
        var slash = bundleName.LastIndexOf('/');
        return StringExtension.JavaHashCodeIgnoreCase(dot > slash ? bundleName[..dot] : bundleName);
    }

    public void AnalysisManifest(int manifestKey, PackageManifest manifest)
    {
        // The first manifest under a key is kept, but the bundles of a later one are still merged
        // below.
        _manifestMap.TryAdd(manifestKey, manifest);
        foreach (var b in manifest.Bundles)
        {
            var key = KeyOf(b.FileName);
            // A record already created as someone's dependency is reused, so parents keep pointing
            // at the same instance.
            if (!_resourceMap.TryGetValue(key, out var info)) _resourceMap[key] = info = new ResourcePackerInfo(b.FileName);
            if (b.Dependencies.Count > 0) info.DependenciesRelation(b.Dependencies.ToArray(), _resourceMap);
        }
    }

    public ResourcePackerInfo? GetResourceBelongedPackerInfo(int resourceKeyHash) => _resourceMap.GetValueOrDefault(resourceKeyHash);

    /// <summary>
    /// Only the map entry goes; the bundle is not unloaded, and parents still hold the record.
    /// </summary>
    public void RemoveResourceBelongedPackerInfo(int resourceKeyHash) => _resourceMap.Remove(resourceKeyHash);

    public bool RemoveAssetBundleManifest(int key) => _manifestMap.Remove(key);

    public PackageManifest? GetAssetBundleManifest(int key) => _manifestMap.GetValueOrDefault(key);

    public void Dispose()
    {
        // The state is checked at each step, because unloading a parent may already have unloaded
        // a record that comes later.
        foreach (var info in _resourceMap.Values)
            if (info.IsAssetBundleLoaded()) info.UnloadAssetBundle(false);
        _resourceMap.Clear();
        _manifestMap.Clear();
    }
}
