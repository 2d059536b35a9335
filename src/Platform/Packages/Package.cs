/*
 * Loads typed assets by address from an editor folder, built-in bundles or a download cache with a
 * remote host behind it. Initialising picks the mode and its roots; outside editor simulation a
 * manifest must then be made active before any address resolves. A load gets a slot from Acquire,
 * which opens the bundle and its dependencies and starts the read; FinishNow turns the bytes into
 * the asset, called directly by LoadSync or through Pump for asynchronous loads. Two counts decide
 * lifetime: handles count on asset slots, and asset slots count on bundle slots. Releasing only
 * lowers a count, and the unload methods do the freeing.
 */
using Engine.IO;
using Engine.Logging;

namespace Platform.Packages;

/// <summary>
/// A named resource package: its file sources, the active manifest, and the assets and bundles loaded from it.
/// Assets are loaded by address; every handle holds its asset until released, and bundles stay open while any
/// loaded asset needs them. Unused assets and bundles are freed only on request. Main thread only.
/// </summary>
public sealed class Package
{
    /// <summary>
    /// Keyed by address and type, so one address loaded as two types has two slots, each with its
    /// own decoded asset and its own bundle references.
    /// </summary>
    private readonly Dictionary<(string, Type), AssetSlot> _assets = new();
    /// <summary>
    /// Keyed by file name and hash joined with a bar. A closed bundle keeps its slot here with a
    /// null Bundle, and reopening fills the same slot again.
    /// </summary>
    private readonly Dictionary<string, BundleSlot> _bundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the slots one unload pass will free, because Forget removes entries from _assets and
    /// that must not happen while its values are being enumerated.
    /// </summary>
    private readonly List<AssetSlot> _scratch = new();

    internal Package(string name) => Name = name;

    public string Name { get; }

    public PlayMode PlayMode { get; private set; }

    public bool IsInitialized { get; private set; }

    public PackageManifest? ActiveManifest { get; private set; }

    /// <summary>
    /// The simulated text equals what RequestVersion answers in editor mode, so comparing the two
    /// finds no update there. In the other modes it is empty until a manifest becomes active.
    /// </summary>
    public string PackageVersion => PlayMode == PlayMode.EditorSimulation ? "Simulate" : ActiveManifest?.PackageVersion ?? "";

    public string? EditorRoot { get; private set; }

    public string BuiltInRoot { get; private set; } = "";

    public string CacheRoot { get; private set; } = "";

    internal IBundleOpener BuiltInOpener { get; private set; } = new StandardBundleOpener();

    internal IBundleOpener CacheOpener { get; private set; } = new StandardBundleOpener();

    internal IRemoteUrls? Remote { get; private set; }

    internal PackageManifest? BuiltInManifest { get; private set; }

    internal string? BuiltInVersion { get; private set; }

    /// <summary>Number of assets currently loaded or loading (diagnostics and tests).</summary>
    public int LoadedAssetCount => _assets.Count;

    /// <summary>
    /// Counts by open bundle and not by dictionary size, since closed bundles leave their slots
    /// behind.
    /// </summary>
    public int OpenBundleCount => _bundles.Values.Count(b => b.Bundle != null);

    public PackageOperation InitializeAsync(PlayModeParameters parameters)
    {
        var op = new CompletedOperation(() => Initialize(parameters));
        op.Start();
        return op;
    }

    /// <summary>Asks for the current version: the content host's version file (with a time stamp so no cache answers), or the built-in one.</summary>
    public VersionOperation RequestVersionAsync(bool appendTimeStamp = true, int timeoutSeconds = 60)
    {
        var op = new VersionOperation(() => RequestVersion(appendTimeStamp, timeoutSeconds));
        op.Start();
        return op;
    }

    /// <summary>Makes the manifest of <paramref name="version"/> the active one: from the cache, the built-in files or the host.</summary>
    public PackageOperation UpdateManifestAsync(string version, int timeoutSeconds = 60)
    {
        // Offline can only switch to the one built-in manifest. In host mode FetchManifest does
        // the file and network work and merely returns its result; Activate is the step that
        // changes ActiveManifest.
        PackageOperation op = !IsInitialized
            ? new CompletedOperation(() => "package " + Name + " is not initialised")
            : PlayMode switch
            {
                PlayMode.EditorSimulation => new CompletedOperation(() => null),
                PlayMode.Offline => new CompletedOperation(() => UseBuiltInManifest(version)),
                _ => new TaskOperation<(PackageManifest? M, string E)>(() => FetchManifest(version, timeoutSeconds), r => Activate(r.M, r.E)),
            };
        op.Start();
        return op;
    }

    /// <summary>A downloader of every bundle of the active manifest that is neither cached nor built in with the same content.</summary>
    public Downloader CreateDownloader(int maxParallel = 10, int retriesPerFile = 3)
    {
        // Editor and offline modes get a downloader with an empty list, so callers can run the
        // same steps in every mode.
        var missing = PlayMode == PlayMode.Host ? MissingBundles() : new List<ManifestBundle>();
        return new Downloader(this, missing, maxParallel, retriesPerFile);
    }

    /// <summary>The bundles of the active manifest that a load would not find on disk.</summary>
    public List<ManifestBundle> MissingBundles()
    {
        var list = new List<ManifestBundle>();
        if (ActiveManifest == null || PlayMode != PlayMode.Host) return list;
        foreach (var b in ActiveManifest.Bundles)
            if (LocateBundle(b, out _) == null) list.Add(b);
        return list;
    }

    /// <summary>The cache file of a bundle; content-addressed, so a changed bundle never reuses an old file.</summary>
    public string CachePathOf(ManifestBundle bundle)
    {
        // For example ui.bundle with a hash starting 0123456789abcdef becomes
        // bundles/ui_0123456789abcdef.bundle. A hash shorter than 16 characters cannot supply the
        // tag, so the CRC takes its place.
        var stem = Path.GetFileNameWithoutExtension(bundle.FileName);
        var ext = Path.GetExtension(bundle.FileName);
        var tag = bundle.Hash.Length >= 16 ? bundle.Hash[..16] : bundle.Crc;
        return Path.Combine(CacheRoot, "bundles", stem + "_" + tag + ext);
    }

    /// <summary>Whether the package holds an asset at the address (the active manifest names it, or the editor folder has the file).</summary>
    public bool Contains(string address)
    {
        if (!IsInitialized || string.IsNullOrEmpty(address)) return false;
        // Path.Combine drops the editor root when the address is itself rooted, and dots could
        // climb out of the folder, so both forms answer false before the disk is asked.
        return PlayMode == PlayMode.EditorSimulation
            ? !Path.IsPathRooted(address) && !address.Contains("..", StringComparison.Ordinal) && File.Exists(Path.Combine(EditorRoot!, address))
            : ActiveManifest?.BundleOf(address) != null;
    }

    /// <summary>
    /// Returns a handle that is already finished, either holding the asset or failed with a reason.
    /// A slot still loading for an earlier asynchronous request is shared and completed here
    /// instead of being read twice.
    /// </summary>
    public AssetHandle LoadSync(string address, Type type)
    {
        if (!IsInitialized) return Failed(address, type, "package " + Name + " is not initialised");
        var slot = Acquire(address, type, async: false, out var error);
        if (slot == null) return Failed(address, type, error!);
        // Blocks until the worker's read is done if the slot was started by LoadAsync; a slot
        // started by this call already carries a completed task.
        if (slot.Loading) FinishNow(slot);
        var handle = new AssetHandle(this, address, type, slot.Error == null ? slot : null);
        if (slot.Error != null)
        {
            var reason = slot.Error;
            // Takes the failed slot out of _assets and gives back its bundle references, so the
            // next load of this address starts afresh.
            Forget(slot);
            handle.FailAtStart(reason);
            return handle;
        }
        // Counted only on success, since a failed handle is built without a slot and would have
        // nothing to give back.
        slot.Refs++;
        handle.StartDone();
        return handle;
    }

    /// <summary>Starts a load that finishes on a later frame. Loads run in the order started; <paramref name="priority"/> is kept for callers and not used.</summary>
    public AssetHandle LoadAsync(string address, Type type, int priority = 0)
    {
        _ = priority;
        if (!IsInitialized) return FailedAsync(address, type, "package " + Name + " is not initialised");
        var slot = Acquire(address, type, async: true, out var error);
        if (slot == null) return FailedAsync(address, type, error!);
        // Taken while the load is still running, so that the asset is already held when it
        // finishes and an unload pass in between cannot free it.
        slot.Refs++;
        var handle = new AssetHandle(this, address, type, slot);
        handle.StartAsync();
        return handle;
    }

    /// <summary>Frees every asset no handle holds and closes the bundles nothing needs; <paramref name="loopBudget"/> passes at most.</summary>
    public PackageOperation UnloadUnusedAsync(int loopBudget = 10)
    {
        var op = new CompletedOperation(() =>
        {
            UnloadUnused(null, loopBudget);
            return null;
        });
        op.Start();
        return op;
    }

    /// <summary>Frees the unused assets of one address and closes their bundles when nothing else needs them.</summary>
    public void TryUnloadUnused(string address, int loopBudget = 10) => UnloadUnused(address, loopBudget);

    /// <summary>Frees every asset (handles keep nothing) and closes every bundle.</summary>
    public PackageOperation UnloadAllAsync()
    {
        var op = new CompletedOperation(() =>
        {
            UnloadAll();
            return null;
        });
        op.Start();
        return op;
    }

    /// <summary>Loads a scene stored under the address through <see cref="PackageSystem.SceneBuilder"/> (see <see cref="SceneHandle"/> for the timing); <paramref name="priority"/> is kept and not used.</summary>
    public SceneHandle LoadSceneAsync(string address, bool additive, int priority = 0)
    {
        var handle = new SceneHandle(this, address, additive, priority);
        handle.Begin();
        return handle;
    }

    /// <summary>
    /// Only lowers the count; the asset stays in memory, and a new load can pick it up again, until
    /// an unload pass runs. The check keeps the count from dropping below zero, for instance when
    /// releases outnumber loads.
    /// </summary>
    internal void ReleaseSlot(AssetSlot slot)
    {
        if (slot.Refs > 0) slot.Refs--;
    }

    /// <summary>Advances an asynchronous load: opens its bundles and decodes the asset once the bytes are in.</summary>
    internal void Pump(AssetSlot slot)
    {
        // Waiting for the task to complete keeps FinishNow from blocking the frame. Pending is
        // also null once the slot has finished or UnloadAll has dropped it, so a late call does
        // nothing.
        if (!slot.Loading || slot.Pending == null || !slot.Pending.IsCompleted) return;
        FinishNow(slot);
    }

    /// <summary>
    /// Clearing the flag makes later loads through this object fail as not initialised, even if a
    /// caller kept a reference to it.
    /// </summary>
    internal void Destroy()
    {
        UnloadAll();
        IsInitialized = false;
    }

    /// <summary>
    /// Gives the path to open, or null when the bundle must be downloaded first. Host mode tries
    /// the cache, then the built-in folder; offline mode returns the built-in path without looking
    /// at the disk. fromCache tells OpenBundle which opener to use and whether a bad file may be
    /// deleted.
    /// </summary>
    internal string? LocateBundle(ManifestBundle b, out bool fromCache)
    {
        fromCache = false;
        if (PlayMode == PlayMode.Host)
        {
            var cached = CachePathOf(b);
            var info = new FileInfo(cached);
            // Only the length is compared here, which is cheap enough for a whole manifest: with a
            // Size of 1000, a cached file of 600 bytes counts as absent. Content is left to the
            // opener.
            if (info.Exists && info.Length == b.Size)
            {
                fromCache = true;
                return cached;
            }
            // The built-in copy may come from another version under the same name, so it serves
            // only when hash and size both match the requested bundle.
            var builtIn = BuiltInManifest?.FindBundle(b.FileName);
            if (builtIn != null && builtIn.Hash == b.Hash && builtIn.Size == b.Size) return Path.Combine(BuiltInRoot, b.FileName);
            return null;
        }
        return PlayMode == PlayMode.Offline ? Path.Combine(BuiltInRoot, b.FileName) : null;
    }

    /// <summary>
    /// Returns null on success or the error text. IsInitialized is set as the last step, so any
    /// early return leaves the package refusing loads.
    /// </summary>
    private string? Initialize(PlayModeParameters p)
    {
        // Must come before the roots and openers change, because open bundles and loaded assets
        // belong to the previous setup.
        UnloadAll();
        IsInitialized = false;
        // Stays null after a successful initialisation too: bundle modes find no address until
        // UpdateManifestAsync has activated a manifest.
        ActiveManifest = null;
        PlayMode = p.Mode;
        switch (p.Mode)
        {
            case PlayMode.EditorSimulation:
                EditorRoot = p.EditorFiles?.RootDirectory;
                if (EditorRoot == null || !Directory.Exists(EditorRoot)) return $"editor simulation folder not found: {EditorRoot}";
                break;
            case PlayMode.Offline:
            {
                if (p.BuiltInFiles == null) return "offline mode needs built-in files";
                var error = ReadBuiltIn(p.BuiltInFiles, required: true);
                if (error != null) return error;
                // Compares every built-in bundle's size up front, so a damaged install fails at
                // start. With the option set to true this is skipped, and a missing file shows
                // only when a load opens it.
                if (!p.BuiltInFiles.Flag("DISABLE_CATALOG_FILE"))
                    foreach (var b in BuiltInManifest!.Bundles)
                    {
                        var f = new FileInfo(Path.Combine(BuiltInRoot, b.FileName));
                        if (!f.Exists || f.Length != b.Size) return $"built-in bundle {b.FileName} is missing or has the wrong size";
                    }
                break;
            }
            case PlayMode.Host:
            {
                if (p.BuiltInFiles == null || p.CacheFiles?.Remote == null) return "host mode needs built-in files and a cache with remote services";
                // Host mode can start without a built-in version file or manifest, as everything
                // can come from the host. A built-in manifest that exists but does not parse still
                // fails the initialisation.
                var error = ReadBuiltIn(p.BuiltInFiles, required: false);
                if (error != null) return error;
                CacheRoot = p.CacheFiles.RootDirectory ?? PackageSystem.DefaultCacheRoot(Name);
                CacheOpener = p.CacheFiles.Opener;
                Remote = p.CacheFiles.Remote;
                try
                {
                    // Made in advance because FetchManifest writes straight into the manifests
                    // folder, and writing a file does not create its directory.
                    Directory.CreateDirectory(Path.Combine(CacheRoot, "bundles"));
                    Directory.CreateDirectory(Path.Combine(CacheRoot, "manifests"));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    return $"cache folder cannot be made: {CacheRoot} ({ex.Message})";
                }
                break;
            }
        }
        IsInitialized = true;
        return null;
    }

    private string? ReadBuiltIn(FileSystemParameters fs, bool required)
    {
        BuiltInRoot = fs.RootDirectory ?? PackageSystem.DefaultBuiltInRoot(Name);
        BuiltInOpener = fs.Opener;
        // Cleared before the early returns below, so initialising again with a folder that lacks
        // these files does not keep the earlier version and manifest.
        BuiltInVersion = null;
        BuiltInManifest = null;
        var versionPath = Path.Combine(BuiltInRoot, PackageFileNames.Version(Name));
        if (!File.Exists(versionPath)) return required ? $"built-in version file not found: {versionPath}" : null;
        try
        {
            var version = File.ReadAllText(versionPath).Trim();
            var manifestPath = Path.Combine(BuiltInRoot, PackageFileNames.Manifest(Name, version));
            if (!PackageManifest.IsPlainFileName(version) || !File.Exists(manifestPath))
                return required ? $"built-in manifest not found for version '{version}'" : null;
            var manifest = PackageManifest.Parse(File.ReadAllText(manifestPath), out var error);
            if (manifest == null) return "built-in " + error;
            // Set together and only after a successful parse, so version and manifest are either
            // both present or both null.
            BuiltInVersion = version;
            BuiltInManifest = manifest;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"built-in files cannot be read: {ex.Message}";
        }
    }

    /// <summary>
    /// Yields a version with an empty error, or a null version with the reason. Only host mode
    /// touches the network; the other modes answer from what is already known.
    /// </summary>
    private async Task<(string? Version, string Error)> RequestVersion(bool appendTimeStamp, int timeoutSeconds)
    {
        if (!IsInitialized) return (null, "package " + Name + " is not initialised");
        if (PlayMode == PlayMode.EditorSimulation) return ("Simulate", "");
        if (PlayMode == PlayMode.Offline) return (BuiltInVersion, BuiltInVersion == null ? "no built-in version" : "");
        var query = appendTimeStamp ? "?t=" + DateTime.UtcNow.Ticks : "";
        var (text, error) = await PackageHttp.GetTextAsync(Remote!, PackageFileNames.Version(Name), query, timeoutSeconds).ConfigureAwait(false);
        if (text == null) return (null, error);
        var version = text.Trim();
        // The version becomes part of the manifest's file name, on disk and on the host, so text
        // that is not a plain file name is refused here. The trim lets a file holding 1.2.0 and a
        // line break count as 1.2.0.
        return PackageManifest.IsPlainFileName(version) ? (version, "") : (null, $"version file holds no usable version: '{LogText.Quote(version)}'");
    }

    private string? UseBuiltInManifest(string version)
    {
        if (BuiltInManifest == null || BuiltInVersion != version) return $"no built-in manifest for version '{version}'";
        ActiveManifest = BuiltInManifest;
        return null;
    }

    /// <summary>
    /// Tries the cached file, then the built-in manifest, then the host, so a version already on
    /// disk needs no network. Work after an await may continue on a pool thread, which is why the
    /// result is returned and not stored in ActiveManifest here.
    /// </summary>
    private async Task<(PackageManifest? M, string E)> FetchManifest(string version, int timeoutSeconds)
    {
        if (!PackageManifest.IsPlainFileName(version)) return (null, $"version is not a plain name: '{LogText.Quote(version)}'");
        var fileName = PackageFileNames.Manifest(Name, version);
        var cachedPath = Path.Combine(CacheRoot, "manifests", fileName);
        if (File.Exists(cachedPath))
        {
            var cached = PackageManifest.Parse(await File.ReadAllTextAsync(cachedPath).ConfigureAwait(false), out _);
            // The file name alone is not proof: the content must parse and state the same version.
            // Otherwise the file is deleted and the search goes on with the next source.
            if (cached != null && cached.PackageVersion == version) return (cached, "");
            File.Delete(cachedPath);
        }
        if (BuiltInManifest != null && BuiltInVersion == version) return (BuiltInManifest, "");
        var (text, error) = await PackageHttp.GetTextAsync(Remote!, fileName, "", timeoutSeconds).ConfigureAwait(false);
        if (text == null) return (null, error);
        var manifest = PackageManifest.Parse(text, out var parseError);
        if (manifest == null) return (null, parseError);
        // Checked before anything is saved, so a host answer for another package or version is
        // neither activated nor cached under this name.
        if (manifest.PackageVersion != version || manifest.PackageName != Name)
            return (null, $"manifest is for '{LogText.Quote(manifest.PackageName)}' '{LogText.Quote(manifest.PackageVersion)}', not {Name} {version}");
        // Written beside the target and then moved over it, so an interrupted write leaves a stray
        // temporary file and not half a manifest under the name the next fetch reads.
        var temp = cachedPath + ".tmp";
        await File.WriteAllTextAsync(temp, text).ConfigureAwait(false);
        File.Move(temp, cachedPath, overwrite: true);
        return (manifest, "");
    }

    /// <summary>
    /// On failure the previous manifest stays active. On success open bundles and loaded assets are
    /// left alone: an asset still in _assets keeps answering for its address until it is freed.
    /// </summary>
    private string? Activate(PackageManifest? manifest, string error)
    {
        if (manifest == null) return error;
        ActiveManifest = manifest;
        return null;
    }

    private AssetHandle Failed(string address, Type type, string error)
    {
        var h = new AssetHandle(this, address, type, null);
        h.FailAtStart(error);
        return h;
    }

    private AssetHandle FailedAsync(string address, Type type, string error)
    {
        var h = new AssetHandle(this, address, type, null);
        h.FailAtStart(error);
        // The driver's tick then calls TryNotify on the handle, so this failure is announced from
        // the frame loop as for other driven operations. The synchronous counterpart does not need
        // this.
        OperationDriverAdd(h);
        return h;
    }

    private static void OperationDriverAdd(PackageOperation op) => OperationDriver.Add(op);

    /// <summary>The slot of the address and type: an existing one, or a new one whose load has begun; null when the address is unknown.</summary>
    private AssetSlot? Acquire(string address, Type type, bool async, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(address))
        {
            error = "empty address";
            return null;
        }
        if (!AssetDecoders.CanDecode(type, address))
        {
            error = $"no decoder for asset type {type.Name}";
            return null;
        }
        if (_assets.TryGetValue((address, type), out var existing))
        {
            // A slot without an error is shared, whether loaded or still loading. One that failed
            // is dropped and the load begun again, so an earlier failure is not permanent.
            if (existing.Error == null) return existing;
            Forget(existing);
        }
        // Starts with no references; the calling load method adds its own.
        var slot = new AssetSlot(address, type) { Loading = true };
        // The parse stage is picked here, on the main thread; only the worker runs it.
        var parse = async ? AssetDecoders.ParserFor(type, address) : null;
        if (PlayMode == PlayMode.EditorSimulation)
        {
            var path = Path.Combine(EditorRoot!, address);
            if (!File.Exists(path))
            {
                error = $"asset {address} not found in the editor folder";
                return null;
            }
            // Both branches leave a task in Pending, so FinishNow treats them alike. The
            // synchronous one reads right here and passes no parser, which leaves the whole decode
            // to FinishNow.
            slot.Pending = async
                ? Task.Run(() => LoadedBytes.ParseAfter(ReadLoose(path), address, parse))
                : Task.FromResult(LoadedBytes.ParseAfter(ReadLoose(path), address, null));
        }
        else
        {
            var entry = ActiveManifest?.BundleOf(address);
            if (entry == null)
            {
                error = $"asset {address} is not in package {Name}";
                return null;
            }
            // Bundles are opened here on the main thread, and only the read of the entry may go to
            // a worker.
            var opened = OpenWithDependencies(entry, slot.Bundles, out error);
            if (!opened)
            {
                // Some bundles may have been opened and counted before one failed; this returns
                // those counts. They stay open until an unload pass closes them.
                ReleaseBundles(slot);
                return null;
            }
            // The first slot is the bundle that holds the asset, because OpenWithDependencies
            // handles the entry before its dependencies. Changing that order would make this read
            // from the wrong bundle.
            var own = slot.Bundles[0].Bundle!;
            slot.Pending = async
                ? Task.Run(() => LoadedBytes.ParseAfter(ReadEntry(own, address), address, parse))
                : Task.FromResult(LoadedBytes.ParseAfter(ReadEntry(own, address), address, null));
        }
        // Stored only once the load has begun, so the error returns above leave no half-made slot
        // behind.
        _assets[(address, type)] = slot;
        return slot;
    }

    /// <summary>
    /// May run on a worker, so expected file errors come back as text for FinishNow to put on the
    /// slot.
    /// </summary>
    private static (byte[]?, string?) ReadLoose(string path)
    {
        try
        {
            return (File.ReadAllBytes(path), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }
    }

    private static (byte[]?, string?) ReadEntry(Bundle bundle, string address)
    {
        var bytes = bundle.Read(address);
        return bytes == null ? (null, $"bundle {Path.GetFileName(bundle.Path)} has no entry {address}") : (bytes, null);
    }

    /// <summary>
    /// Walks the dependencies with an explicit stack and counts each bundle once per asset, which
    /// also ends cycles. If A needs B and C, and B needs C, the order is A, B, C, and the second C
    /// is skipped. On false, the list still holds the slots counted so far and the caller must
    /// release them.
    /// </summary>
    private bool OpenWithDependencies(ManifestBundle entry, List<BundleSlot> acquired, out string? error)
    {
        error = null;
        var pending = new Stack<ManifestBundle>();
        pending.Push(entry);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            var b = pending.Pop();
            if (!seen.Add(b.FileName)) continue;
            var slot = OpenBundle(b, out error);
            if (slot == null) return false;
            slot.Refs++;
            acquired.Add(slot);
            // Pushed last to first, so the first listed dependency is popped and opened first.
            for (var i = b.Dependencies.Count - 1; i >= 0; i--)
            {
                var dep = ActiveManifest!.FindBundle(b.Dependencies[i]);
                if (dep != null) pending.Push(dep);
            }
        }
        return true;
    }

    /// <summary>
    /// Returns an open slot without counting a reference; the caller does that. Null comes with an
    /// error text.
    /// </summary>
    private BundleSlot? OpenBundle(ManifestBundle b, out string? error)
    {
        error = null;
        // With the hash in the key, a bundle that changed between two manifests opens beside the
        // old one, while an unchanged bundle is shared.
        var key = b.FileName + "|" + b.Hash;
        if (_bundles.TryGetValue(key, out var slot) && slot.Bundle != null && !slot.Bundle.IsUnloaded) return slot;
        var path = LocateBundle(b, out var fromCache);
        if (path == null)
        {
            error = $"bundle {b.FileName} is not downloaded";
            return null;
        }
        var opener = fromCache ? CacheOpener : BuiltInOpener;
        var file = new BundleFile(b.FileName, path, b.CrcValue, b.Size);
        var bundle = opener.Open(file) ?? opener.OpenFallback(file);
        if (bundle == null)
        {
            // A cached file that cannot be opened is deleted, so LocateBundle stops finding it and
            // MissingBundles can list it for download. Built-in files are never deleted.
            if (fromCache)
            {
                TryDelete(path);
                error = $"cached bundle {b.FileName} failed its check and was dropped; it is downloaded again";
            }
            else error = $"bundle {b.FileName} cannot be opened";
            return null;
        }
        // Reuses the slot of a bundle that was closed earlier, so each key keeps a single slot and
        // a single count.
        slot ??= new BundleSlot(b);
        slot.Bundle = bundle;
        slot.FromCache = fromCache;
        _bundles[key] = slot;
        return slot;
    }

    /// <summary>
    /// A delete that fails is only logged, so the load ends with its own error and not an
    /// exception.
    /// </summary>
    private static void TryDelete(string path)
    {
        Bundle.ForgetVerified(path);
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"could not delete {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// Ends a load by setting either Asset or Error, and clears Pending so it runs once per slot.
    /// It blocks if the read is still under way, so Pump checks for completion first, while
    /// LoadSync accepts the wait.
    /// </summary>
    private void FinishNow(AssetSlot slot)
    {
        if (!slot.Loading) return;
        var loaded = slot.Pending!.GetAwaiter().GetResult();
        slot.Pending = null;
        slot.Loading = false;
        string? error;
        if (loaded.Bytes == null)
        {
            slot.Error = loaded.Error ?? "asset " + slot.Address + " could not be read";
            return;
        }
        var source = new AssetSource(slot.Address, loaded.Bytes);
        // When the worker already parsed the data, only the main-thread part remains, and an
        // exception caught there is passed along to be reported here. Otherwise the raw bytes are
        // decoded in full.
        slot.Asset = loaded.Parsed
            ? AssetDecoders.Complete(source, slot.Type, loaded.Data, loaded.Failure, out error)
            : AssetDecoders.Decode(source, slot.Type, out error);
        if (slot.Asset == null) slot.Error = error;
    }

    private void Forget(AssetSlot slot)
    {
        // Removes the entry only if it is this very slot, since a newer load may have taken the
        // same key.
        if (_assets.TryGetValue((slot.Address, slot.Type), out var s) && ReferenceEquals(s, slot)) _assets.Remove((slot.Address, slot.Type));
        ReleaseBundles(slot);
    }

    /// <summary>
    /// Emptying the list makes a second call on the same slot harmless, as no count is lowered
    /// twice. Closing is left to CloseUnusedBundles.
    /// </summary>
    private static void ReleaseBundles(AssetSlot slot)
    {
        foreach (var b in slot.Bundles)
            if (b.Refs > 0) b.Refs--;
        slot.Bundles.Clear();
    }

    /// <summary>
    /// Each pass frees unheld assets, then closes bundles whose count fell to zero, and the loop
    /// ends after a pass that did neither. One unused asset with two bundles takes two passes: 1
    /// freed and 2 closed, then 0 and 0. A budget of zero or less still gives one pass. The address
    /// narrows the assets only; every unreferenced bundle is closed.
    /// </summary>
    private void UnloadUnused(string? address, int loopBudget)
    {
        for (var pass = 0; pass < Math.Max(1, loopBudget); pass++)
        {
            _scratch.Clear();
            // Slots still loading are passed over even without references, because a worker may be
            // reading from their bundles.
            foreach (var slot in _assets.Values)
                if (slot.Refs <= 0 && !slot.Loading && (address == null || slot.Address == address)) _scratch.Add(slot);
            var freed = _scratch.Count;
            foreach (var slot in _scratch)
            {
                Forget(slot);
                slot.Asset = null;
            }
            _scratch.Clear();
            var closed = CloseUnusedBundles();
            if (freed == 0 && closed == 0) break;
        }
    }

    /// <summary>
    /// Closes bundles but keeps their slots, so the dictionary is not altered during the
    /// enumeration. The returned number tells UnloadUnused whether the pass achieved anything.
    /// </summary>
    private int CloseUnusedBundles()
    {
        var closed = 0;
        foreach (var slot in _bundles.Values)
        {
            if (slot.Refs > 0 || slot.Bundle == null) continue;
            slot.Bundle.Unload();
            slot.Bundle = null;
            closed++;
        }
        return closed;
    }

    /// <summary>
    /// Ignores all counts. Handles may still point at these slots, so each is left in a finished
    /// state with no asset and an error, and a later Pump returns at once.
    /// </summary>
    private void UnloadAll()
    {
        foreach (var slot in _assets.Values)
        {
            slot.Asset = null;
            slot.Pending = null;
            slot.Loading = false;
            // Keeps the reason of a load that had already failed.
            slot.Error ??= "unloaded";
            // Cleared without lowering counts, because the loop below sets every bundle's count to
            // zero.
            slot.Bundles.Clear();
        }
        _assets.Clear();
        foreach (var slot in _bundles.Values)
        {
            slot.Bundle?.Unload();
            slot.Bundle = null;
            slot.Refs = 0;
        }
        _bundles.Clear();
    }
}
