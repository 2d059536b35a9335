/*
 * Loads assets by address and keeps the handles that hold them. Synchronous loads and StartAsync
 * look in the reuse cache first when isRelease is true, then ask the package, and pass each
 * successful handle to Keep, which files it in the cache or in the address's list. The release
 * methods undo that filing and release the handle, and the unload methods then let the package
 * free what is no longer held. Init must run before the first load, since it creates the package
 * that loads look up.
 */
using Engine.IO;
using Engine.Logging;
using Engine.Rendering;
using Platform.Packages;

namespace Client.Framework;

/// <summary>
/// The one asset loader: loads by address from the package "DefaultPackage", synchronously or with a completion
/// callback (called on the main thread on a later frame, or at once for a reusable load already cached). A reusable
/// load ("isRelease") caches one handle per address; any other load keeps its handle in a per-address list until
/// released. The manager owns every handle it keeps; a handle is found again by identity, whatever address it was
/// kept under, so it is never handed out after its release nor released twice. Main thread only.
/// </summary>
public sealed class ResourceManager : SceneSingleton<ResourceManager>
{
    public const string PackageName = "DefaultPackage";
    private const int LoopBudget = 10;

    /// <summary>
    /// Handles from loads that are not reusable: each load adds its own, so an address loaded three
    /// times has three entries.
    /// </summary>
    private readonly Dictionary<string, List<AssetHandle>> _handles = new();
    /// <summary>
    /// One handle per address, shared by the reusable loads of that address whatever type they ask
    /// for.
    /// </summary>
    private readonly Dictionary<string, AssetHandle> _reuseHandles = new();
    /// <summary>
    /// Reverse index from a kept handle to its address, compared by reference; it must change
    /// together with the two maps above.
    /// </summary>
    private readonly Dictionary<AssetHandle, string> _keptUnder = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of handles kept in either map (diagnostics and tests).</summary>
    public int KeptHandleCount => _keptUnder.Count;

    public bool IsReuseCached(string addr) => _reuseHandles.ContainsKey(addr);

    public int HandleCount(string addr) => _handles.TryGetValue(addr, out var l) ? l.Count : 0;

    public override void Init()
    {
        base.Init();
        PackageSystem.Initialize();
        // A second Init finds the existing package and leaves it and the default setting alone.
        if (PackageSystem.Find(PackageName) == null)
        {
            var package = PackageSystem.Create(PackageName);
            PackageSystem.SetDefault(package);
        }
    }

    protected override void OnComponentDestroy() => base.OnComponentDestroy();

    protected override void OnAppQuit() => PackageSystem.Destroy();

    /// <summary>
    /// Looked up on each use, so it is null before Init and after the package system has been
    /// destroyed.
    /// </summary>
    private static Package? Package => PackageSystem.Find(PackageName);

    public object? LoadAssetSync(string addr, Type resType, bool isRelease)
    {
        // The address alone is the key: a cached asset is returned without looking at resType.
        if (isRelease && _reuseHandles.TryGetValue(addr, out var cached)) return cached.Asset;
        try
        {
            var handle = Package?.LoadSync(addr, resType);
            if (handle == null || handle.Status != OpStatus.Succeeded)
            {
                // A handle that did not succeed is released here and never filed, so the next call
                // tries the load again.
                handle?.Release();
                return null;
            }
            Keep(addr, handle, isRelease, replace: true);
            return handle.Asset;
        }
        catch (Exception ex)
        {
            EngineLog.Error(string.Format("ResourceManager.LoadAssetSync Exception: {0}", ex));
            return null;
        }
    }

    /// <summary>
    /// Unlike the overload taking a Type, this one logs each kind of failure and also rejects a
    /// successful handle without an asset. If the asset is not a T, the result is null though the
    /// handle stays kept.
    /// </summary>
    public T? LoadAssetSync<T>(string addr, bool isRelease) where T : class
    {
        if (isRelease && _reuseHandles.TryGetValue(addr, out var cached)) return cached.Asset as T;
        try
        {
            var handle = Package?.LoadSync(addr, typeof(T));
            if (handle == null)
            {
                EngineLog.Error("ResourceManager.LoadAssetSync Exception: handle=null addr=" + addr + " ");
                return null;
            }
            if (handle.Status != OpStatus.Succeeded)
            {
                EngineLog.Error(string.Format("ResourceManager.LoadAssetSync Exception: handle.Status={0} {1} addr={2} ", handle.Status, handle.LastError, addr));
                handle.Release();
                return null;
            }
            if (handle.Asset == null)
            {
                EngineLog.Error("ResourceManager.LoadAssetSync Exception: AssetObject=null addr=" + addr + " ");
                handle.Release();
                return null;
            }
            Keep(addr, handle, isRelease, replace: true);
            return handle.Asset as T;
        }
        catch (Exception ex)
        {
            EngineLog.Error(string.Format("ResourceManager.LoadAssetSync Exception: {0}", ex));
            return null;
        }
    }

    /// <summary>
    /// The handle given out remains the manager's property: give it back through the manager's
    /// release methods so that the maps are updated too. It is null when the load fails.
    /// </summary>
    public T? LoadAssetSync<T>(string addr, out AssetHandle? handle, bool isRelease) where T : class
    {
        if (isRelease && _reuseHandles.TryGetValue(addr, out var cached))
        {
            handle = cached;
            return cached.Asset as T;
        }
        handle = null;
        try
        {
            var h = Package?.LoadSync(addr, typeof(T));
            if (h == null || h.Status != OpStatus.Succeeded)
            {
                h?.Release();
                return null;
            }
            Keep(addr, h, isRelease, replace: true);
            handle = h;
            return h.Asset as T;
        }
        catch (Exception ex)
        {
            EngineLog.Error(string.Format("ResourceManager.LoadAssetSync Exception: {0}", ex));
            handle = null;
            return null;
        }
    }

    /// <summary>
    /// The callback receives the asset and its progress; after a failed load the progress is 0,
    /// also when no handle could be made.
    /// </summary>
    public void LoadAssetAsync(string addr, Type resType, Action<object?, float>? callback, bool isRelease) =>
        StartAsync(addr, resType, isRelease,
            cached => callback?.Invoke(cached.Asset, cached.Progress),
            h => callback?.Invoke(h?.Asset, h?.Status == OpStatus.Succeeded ? h.Progress : 0f));

    /// <summary>
    /// A failed handle reaches the callback as null, because StartAsync releases it right
    /// afterwards.
    /// </summary>
    public void LoadAssetAsync(string addr, Type resType, Action<AssetHandle?>? callback, bool isRelease) =>
        StartAsync(addr, resType, isRelease, cached => callback?.Invoke(cached), h => callback?.Invoke(h?.Status == OpStatus.Succeeded ? h : null));

    public void LoadAssetAsync<T>(string addr, Action<AssetHandle?>? callback, bool isRelease) where T : class =>
        LoadAssetAsync(addr, typeof(T), callback, isRelease);

    public void LoadAssetAsync<T>(string addr, Action<T?, float>? callback, bool isRelease) where T : class =>
        StartAsync(addr, typeof(T), isRelease,
            cached => callback?.Invoke(cached.Asset as T, cached.Progress),
            h => callback?.Invoke(h?.Asset as T, h?.Status == OpStatus.Succeeded ? h.Progress : 0f));

    /// <summary>Loads a sprite (by address, a PNG image in the package); the callback gets it, or null on failure.</summary>
    public void LoadSpriteAsync(string spriteName, Action<Sprite?>? callback, bool isRelease) =>
        LoadAssetAsync<Sprite>(spriteName, (sprite, _) => callback?.Invoke(sprite), isRelease);

    /// <summary>As <see cref="LoadSpriteAsync(string, Action{Sprite}, bool)"/>, handing <paramref name="nValue"/> back to the callback.</summary>
    public void LoadSpriteAsync(string spriteName, Action<Sprite?, int>? callback, int nValue, bool isRelease) =>
        LoadAssetAsync<Sprite>(spriteName, (sprite, _) => callback?.Invoke(sprite, nValue), isRelease);

    public void LoadJsonAsync(string jsonName, Action<TextAsset?>? callback, bool isRelease) =>
        LoadAssetAsync<TextAsset>(jsonName, (t, _) => callback?.Invoke(t), isRelease);

    /// <summary>
    /// Takes the handle out of whichever map holds it before releasing it, so no later load can
    /// return it.
    /// </summary>
    public void ForceReleaseAsset(AssetHandle? handle)
    {
        if (handle == null) return;
        Unkeep(handle);
        handle.Release();
    }

    public void ReleaseReuseHandlesAssets(AssetHandle? handle)
    {
        if (handle == null) return;
        // One address can have a cached handle and listed ones at the same time; the reference
        // check keeps the cached entry from being removed on behalf of another handle.
        if (_keptUnder.TryGetValue(handle, out var key) && _reuseHandles.TryGetValue(key, out var h) && ReferenceEquals(h, handle))
        {
            _reuseHandles.Remove(key);
            _keptUnder.Remove(handle);
        }
        handle.Release();
    }

    public void ReleaseHandlesAssets(AssetHandle? handle)
    {
        if (handle == null) return;
        if (_keptUnder.TryGetValue(handle, out var key) && _handles.TryGetValue(key, out var list) && list.Remove(handle))
        {
            _keptUnder.Remove(handle);
            // Empty lists are dropped, so an address has an entry only while it has handles.
            if (list.Count == 0) _handles.Remove(key);
        }
        handle.Release();
    }

    /// <summary>
    /// Releases the cached handle and all listed handles of the address; an address with neither is
    /// ignored.
    /// </summary>
    public void ForceReleaseAsset(string addr)
    {
        ReleaseReuseHandlesAssets(addr);
        ReleaseHandlesAssets(addr);
    }

    public void ReleaseReuseHandlesAssets(string path)
    {
        if (!_reuseHandles.Remove(path, out var handle)) return;
        _keptUnder.Remove(handle);
        handle.Release();
    }

    public void ReleaseHandlesAssets(string path)
    {
        // The whole list leaves the map first, then each handle loses its reverse entry and is
        // released.
        if (!_handles.Remove(path, out var list)) return;
        foreach (var h in list)
        {
            _keptUnder.Remove(h);
            h.Release();
        }
    }

    /// <summary>
    /// Only this handle is released before the unload attempt; other handles kept for the same
    /// address go on holding the asset.
    /// </summary>
    public void ForceClearAsset(AssetHandle? handle)
    {
        if (handle == null) return;
        EngineLog.Info("ResourceManager.ForceClearAsset " + handle.AssetPath);
        ForceReleaseAsset(handle);
        TryUnloadUnusedAsset(handle.AssetPath);
    }

    public void ForceClearAsset(string addr)
    {
        EngineLog.Info("ResourceManager.ForceClearAsset " + addr);
        ReleaseReuseHandlesAssets(addr);
        ReleaseHandlesAssets(addr);
        // Comes after both releases, so that the manager's own handles no longer hold the asset
        // when the package is asked to unload it.
        TryUnloadUnusedAsset(addr);
    }

    public void TryUnloadUnusedAsset(string addr) => Package?.TryUnloadUnused(addr, LoopBudget);

    /// <summary>Frees the package's unused assets, then releases the device copies of meshes and textures no one holds (after this frame's render phase).</summary>
    public void UnloadUnusedAsset()
    {
        EngineLog.Info("ResourceManager.UnloadUnusedAsset");
        UnloadUnusedAssets();
        Engine.Rendering.AssetMemory.UnloadUnusedAssets();
    }

    public void UnloadUnusedAssets()
    {
        // Allows the call before the package system is set up or after it has been shut down.
        if (!PackageSystem.IsInitialized) return;
        Package?.UnloadUnusedAsync(LoopBudget);
    }

    /// <summary>
    /// Drops the reuse cache only; assets held by listed handles stay in use. Afterwards a reusable
    /// load of any address has to ask the package again.
    /// </summary>
    public void ClearReuseAndUnloadUnusedAsset()
    {
        EngineLog.Info("ResourceManager.ClearReuseAndUnloadUnusedAsset");
        DestroyReuseHandlesAssets();
        UnloadUnusedAssets();
    }

    public void DestroyReuseHandlesAssets()
    {
        foreach (var h in _reuseHandles.Values)
        {
            _keptUnder.Remove(h);
            h.Release();
        }
        // The map is emptied after the loop in one step, since every handle in it has been
        // released.
        _reuseHandles.Clear();
    }

    public void DestroyHandlesAssets()
    {
        foreach (var list in _handles.Values)
            foreach (var h in list)
            {
                _keptUnder.Remove(h);
                h.Release();
            }
        _handles.Clear();
    }

    /// <summary>
    /// Handles are released and both maps emptied before the package unloads everything, so no
    /// cached entry outlives its asset.
    /// </summary>
    public void ForceClearAllAssets()
    {
        DestroyReuseHandlesAssets();
        DestroyHandlesAssets();
        ForceUnloadAllAssets();
    }

    public void ForceUnloadAllAssets() => Package?.UnloadAllAsync();

    /// <summary>
    /// Hands the handle over to the manager, which releases it through the address, the handle
    /// itself or DestroyHandlesAssets.
    /// </summary>
    public void AddHandle(string path, AssetHandle handle)
    {
        if (!_handles.TryGetValue(path, out var list)) _handles[path] = list = new List<AssetHandle>(2);
        list.Add(handle);
        _keptUnder[handle] = path;
    }

    /// <summary>
    /// Common path of the asynchronous loads. onCached runs inside this call when the cache has the
    /// address; onDone runs on completion, or inside this call with null when the load cannot be
    /// started, so it must accept null.
    /// </summary>
    private void StartAsync(string addr, Type type, bool isRelease, Action<AssetHandle> onCached, Action<AssetHandle?> onDone)
    {
        if (isRelease && _reuseHandles.TryGetValue(addr, out var cached))
        {
            onCached(cached);
            return;
        }
        AssetHandle handle;
        try
        {
            // Thrown inside the try, so a missing package is logged and reported to the caller
            // like any other failed start.
            var package = Package ?? throw new InvalidOperationException("package " + PackageName + " does not exist");
            handle = package.LoadAsync(addr, type, 0);
        }
        catch (Exception ex)
        {
            EngineLog.Error(string.Format("ResourceManager.LoadAssetAsync Exception: {0}", ex));
            onDone(null);
            return;
        }
        handle.Completed += _ =>
        {
            // Read before the callback, so whether the handle is kept depends on how the load
            // itself ended.
            var ok = handle.Status == OpStatus.Succeeded;
            try
            {
                onDone(handle);
            }
            finally
            {
                // In a finally block, so the handle is filed or released even when the callback
                // throws. Filing follows the callback, so during it the address is not yet cached
                // by this load.
                if (ok) Keep(addr, handle, isRelease, replace: false);
                else handle.Release();
            }
        };
    }

    private void Keep(string addr, AssetHandle handle, bool isRelease, bool replace)
    {
        if (!isRelease)
        {
            AddHandle(addr, handle);
            return;
        }
        if (_reuseHandles.TryGetValue(addr, out var older))
        {
            // Two reusable loads of one address may run at once: the first to finish is cached,
            // and the second serves its own callback, then its handle is released here and the
            // first stays.
            if (!replace)
            {
                handle.Release();
                return;
            }
            // A synchronous load found no entry before it started, so one present now was added
            // meanwhile; it gives way to the new handle.
            _keptUnder.Remove(older);
            older.Release();
        }
        _reuseHandles[addr] = handle;
        _keptUnder[handle] = addr;
    }

    /// <summary>
    /// A handle that is not kept has no reverse entry and leaves the maps as they are. Otherwise
    /// its address leads straight to the cache slot or list holding it, and a list that becomes
    /// empty is removed.
    /// </summary>
    private void Unkeep(AssetHandle handle)
    {
        if (!_keptUnder.Remove(handle, out var key)) return;
        if (_reuseHandles.TryGetValue(key, out var h) && ReferenceEquals(h, handle)) _reuseHandles.Remove(key);
        if (_handles.TryGetValue(key, out var list) && list.Remove(handle) && list.Count == 0) _handles.Remove(key);
    }
}
