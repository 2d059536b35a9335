/*
 * Loads and unloads one bundle file together with the bundles it depends on. Both load methods
 * first take a count on each dependency, then open this bundle's own file, and go through Fail if
 * that does not work. UnloadAssetBundle gives back one count and, at zero, releases the
 * dependencies in turn. Records are shared through the map given to DependenciesRelation, so one
 * count covers all parents of a bundle.
 */
using System.Collections;
using System.Text;
using Platform.Packages;

namespace Client.Framework.ResourceBundles;

/// <summary>
/// One raw bundle file of the older layer, read past a header of (UTF-8 length of its lower-cased name without
/// extension + 1000) bytes, with its dependencies and a reference count. A parent that loads counts once on each
/// dependency; a dependency unloads only when its count reaches zero. A failed load leaves the record unloaded.
/// Main thread only.
/// </summary>
public sealed class ResourcePackerInfo
{
    /// <summary>
    /// Bundle path relative to the extraction root passed to the load methods; its file name also
    /// determines the header length.
    /// </summary>
    public string m_pathInIFS;
    public enAssetBundleState m_assetBundleState;
    public Bundle? m_assetBundle;
    /// <summary>
    /// Starts at 1, which stands for whoever triggers the load; further parents add to it. It is
    /// meaningful only once loading has begun.
    /// </summary>
    public int m_reference = 1;
    public int totalReference = 1;
    public List<ResourcePackerInfo> dependenciesBundle;

    public ResourcePackerInfo(string path)
    {
        m_pathInIFS = path;
        m_assetBundleState = enAssetBundleState.Unload;
        dependenciesBundle = new List<ResourcePackerInfo>();
    }

    public enAssetBundleState AssetBundleState => m_assetBundleState;

    public int Reference
    {
        get => m_reference;
        set => m_reference = value;
    }

    public Bundle? assetBundle => m_assetBundle;

    public bool IsAssetBundleLoaded() => m_assetBundleState == enAssetBundleState.Loaded;

    /// <summary>The header length in front of this bundle's data.</summary>
    public int HeaderOffset => Encoding.UTF8.GetByteCount(Path.GetFileNameWithoutExtension(m_pathInIFS).ToLowerInvariant()) + 1000;

    public void LoadAssetBundle(string ifsExtractPath)
    {
        // A repeated direct call returns here without adding a count; only a parent's acquisition
        // raises it.
        if (m_assetBundleState != enAssetBundleState.Unload) return;
        foreach (var dep in dependenciesBundle) AcquireSync(dep, ifsExtractPath);
        m_assetBundleState = enAssetBundleState.Loading;
        var path = FilePath(ifsExtractPath);
        if (path == null || !File.Exists(path))
        {
            Log.Error("File " + (path ?? Join(ifsExtractPath, m_pathInIFS)) + " can not be found!!!");
            Fail();
            return;
        }
        // Reading starts behind the header: for a file named "Main.ab", "main" is 4 bytes, so the
        // offset is 1004.
        m_assetBundle = Bundle.LoadFromFile(path, null, HeaderOffset);
        if (m_assetBundle == null)
        {
            Log.Error("Load AssetBundle " + path + " Error!!!");
            Fail();
            return;
        }
        m_assetBundleState = enAssetBundleState.Loaded;
    }

    public IEnumerator AsyncLoadAssetBundle(string ifsExtractPath)
    {
        if (m_assetBundleState != enAssetBundleState.Unload) yield break;
        foreach (var dep in dependenciesBundle)
        {
            switch (dep.m_assetBundleState)
            {
                case enAssetBundleState.Loaded:
                    dep.m_reference++;
                    break;
                case enAssetBundleState.Loading:
                    // The count is taken before waiting, so another holder's unload right after
                    // the load cannot bring it to zero. The wait also ends when the dependency
                    // fails, since Fail sets Unload.
                    dep.m_reference++;
                    yield return new Engine.Routines.WaitUntil(() => dep.m_assetBundleState != enAssetBundleState.Loading);
                    break;
                default:
                    // Starting the load needs no increment, because the count of 1 in a fresh
                    // record already belongs to this parent.
                    yield return ResourceManager.GetInstance().StartRoutine(dep.AsyncLoadAssetBundle(ifsExtractPath));
                    break;
            }
        }
        m_assetBundleState = enAssetBundleState.Loading;
        var path = FilePath(ifsExtractPath);
        if (path == null || !File.Exists(path))
        {
            Log.Error("File " + (path ?? Join(ifsExtractPath, m_pathInIFS)) + " can not be found!!!");
            Fail();
            yield break;
        }
        var offset = HeaderOffset;
        // The file is opened on a worker thread, with path and offset worked out beforehand; the
        // record's fields change only after the routine resumes.
        var request = new BundleRequest(Task.Run(() => Bundle.LoadFromFile(path, null, offset)));
        yield return request;
        if (request.Bundle == null)
        {
            Log.Error("File " + path + " Load Fail!!!");
            Fail();
            yield break;
        }
        m_assetBundle = request.Bundle;
        m_assetBundleState = enAssetBundleState.Loaded;
    }

    public void UnloadAssetBundle(bool force)
    {
        // With a direct load and one parent the count is 2: the first call leaves 1 and the bundle
        // stays, the second reaches 0 and unloads it.
        if (m_assetBundleState != enAssetBundleState.Loaded) return;
        m_reference--;
        if (m_reference > 0) return;
        ReleaseDependencies();
        m_assetBundle?.Unload();
        m_assetBundle = null;
        // Back to the starting value, so the next load again begins with one holder.
        m_reference = 1;
        m_assetBundleState = enAssetBundleState.Unload;
        _ = force;
    }

    public void DependenciesRelation(string[] denpendencies, Dictionary<int, ResourcePackerInfo> resourcePackerMap)
    {
        dependenciesBundle.Clear();
        foreach (var name in denpendencies)
        {
            var key = ResourcePackerInfoSet.KeyOf(name);
            // A dependency not yet listed gets its record now, so bundles may appear in a manifest
            // in any order and still share one instance.
            if (!resourcePackerMap.TryGetValue(key, out var info)) resourcePackerMap[key] = info = new ResourcePackerInfo(name);
            dependenciesBundle.Add(info);
        }
    }

    private static void AcquireSync(ResourcePackerInfo dep, string root)
    {
        // The first acquisition loads the bundle and uses its initial count; later ones only add
        // to it.
        if (dep.m_assetBundleState == enAssetBundleState.Unload) dep.LoadAssetBundle(root);
        else dep.m_reference++;
    }

    /// <summary>A dependency whose parent failed or unloaded gives back the parent's count.</summary>
    private void ReleaseDependencies()
    {
        foreach (var dep in dependenciesBundle) dep.UnloadAssetBundle(false);
    }

    /// <summary>
    /// Undoes the acquisitions made before the file was opened and returns to Unload, from which a
    /// later call may try again.
    /// </summary>
    private void Fail()
    {
        ReleaseDependencies();
        m_assetBundle = null;
        m_assetBundleState = enAssetBundleState.Unload;
    }

    /// <summary>The file under the extraction root; null when the recorded path leads outside it.</summary>
    private string? FilePath(string root)
    {
        var joined = Join(root, m_pathInIFS);
        // The trailing separator makes the prefix test respect folder borders: with root
        // "/data/ab", the path "/data/ab2/x" does not match. GetFullPath resolves ".." segments
        // before the comparison.
        var fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(joined);
        return full.StartsWith(fullRoot, StringComparison.Ordinal) ? joined : null;
    }

    /// <summary>
    /// Exactly one slash joins the parts, so a recorded path with a leading slash still lands under
    /// the root.
    /// </summary>
    private static string Join(string a, string b) => a.TrimEnd('/', '\\') + "/" + b.TrimStart('/', '\\');
}
