using Platform.HotUpdate;
using Platform.Packages;

namespace BundleBuilder;

/// <summary>
/// Builds a package: the asset folder grouped into one bundle per folder, the gameplay module with its symbols and
/// its signature in the module folder's bundle, then the bundles, manifest and version file written into every
/// output folder. Files of older versions left in an output folder are removed, so the folder holds one version.
/// Meshes (".mesh"), textures (".png"), materials (".mat"), skeleton clips (".anim"), animator controllers
/// (".controller"), terrains (".terrain"), scenes (".scene") and settings assets (".asset") are read with the same
/// readers the game uses before anything is written; a broken one fails the build with its address and the reason.
/// A material's shader is checked for a name only, since the game's shaders are registered at run time; a
/// controller's clips and a terrain's tree meshes (unless built in) and materials must be in the package; a scene's component types
/// are resolved when it loads, in the game; a settings asset must be a JSON object, as its type is the loader's.
/// </summary>
public static class PackageBuild
{
    public const string SignatureSuffix = ".sig";

    /// <summary>Runs the build; 0 on success, else 1 with the reason written to <paramref name="log"/>.</summary>
    public static int Run(BuildOptions o, TextWriter log)
    {
        try
        {
            var bundles = new List<BundleSpec>();
            foreach (var folder in o.AssetFolders)
            {
                if (!Directory.Exists(folder))
                {
                    log.WriteLine($"asset folder not found: {folder}");
                    return 1;
                }
                if (!Merge(bundles, PackageBuilder.GroupByFolder(folder, BuildOptions.AddressRoot), log)) return 1;
            }
            if (!ValidateAssets(bundles, log)) return 1;
            if (o.ModulePath != null && !AddModule(o, bundles, log)) return 1;
            var manifest = PackageBuilder.Build(o.PackageName, bundles, o.OutputFolders, o.Version);
            foreach (var folder in o.OutputFolders) Prune(folder, o.PackageName, manifest);
            log.WriteLine($"{o.PackageName} {manifest.PackageVersion}: {manifest.Bundles.Count} bundles into {string.Join(", ", o.OutputFolders)}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log.WriteLine("package build failed: " + ex.Message);
            return 1;
        }
    }

    /// <summary>Adds the bundles of another asset folder; a folder both have becomes one bundle. False (logged) for an address both have.</summary>
    private static bool Merge(List<BundleSpec> into, List<BundleSpec> more, TextWriter log)
    {
        var known = new HashSet<string>(into.SelectMany(b => b.Entries.Select(e => e.Key)), StringComparer.Ordinal);
        foreach (var bundle in more)
        {
            var target = into.Find(b => b.FileName == bundle.FileName);
            if (target == null) into.Add(target = new BundleSpec(bundle.FileName));
            foreach (var (address, bytes) in bundle.Entries)
            {
                if (!known.Add(address))
                {
                    log.WriteLine($"asset {address} is in two asset folders");
                    return false;
                }
                target.Add(address, bytes);
            }
        }
        return true;
    }

    private static bool ValidateAssets(List<BundleSpec> bundles, TextWriter log)
    {
        var ok = true;
        var addresses = new HashSet<string>(bundles.SelectMany(b => b.Entries.Select(e => e.Key)), StringComparer.Ordinal);
        foreach (var bundle in bundles)
            foreach (var (address, bytes) in bundle.Entries)
            {
                var error = Validate(address, bytes, addresses);
                if (error == null) continue;
                log.WriteLine($"broken asset {address}: {error}");
                ok = false;
            }
        return ok;
    }

    /// <summary>
    /// Why the asset would not load, or null when it reads (or is of a kind read as plain bytes).
    /// <paramref name="addresses"/>, when given, are the package's addresses that the assets an asset names (a
    /// controller's clips, a terrain's tree meshes and materials) must be among (in full or below the address root).
    /// </summary>
    internal static string? Validate(string address, byte[] bytes, IReadOnlySet<string>? addresses = null) =>
        Checks.TryGetValue(Path.GetExtension(address).ToLowerInvariant(), out var check) ? check(address, bytes, addresses) : null;

    /// <summary>The build-time check of each asset kind, by extension: the game's own reader over the bytes.</summary>
    private static readonly Dictionary<string, Func<string, byte[], IReadOnlySet<string>?, string?>> Checks = new()
    {
        [".mesh"] = static (address, bytes, _) =>
        {
            Engine.Rendering.MeshFile.TryRead(bytes, address, out var error);
            return error;
        },
        [".png"] = static (_, bytes, _) =>
        {
            PngDecoder.TryDecodeRgba(bytes, out _, out _, out var error);
            return error;
        },
        [".mat"] = static (address, bytes, _) => Thrown(() =>
            Engine.Rendering.MaterialFile.Read(bytes, address, _ => null, null, static name => new Engine.Rendering.Shader(name))),
        [".anim"] = static (address, bytes, _) =>
        {
            Engine.Animation.AnimationClipFile.TryRead(bytes, address, out var error);
            return error;
        },
        [".controller"] = static (address, bytes, addresses) =>
        {
            var missing = new List<string>();
            Engine.Animation.AnimatorControllerFile.TryRead(bytes, address, clip =>
            {
                if (InPackage(addresses, clip)) return new Engine.Animation.AnimationClip { name = clip };
                missing.Add(clip);
                return null;
            }, out var error, out _);
            return error ?? Missing("clips", missing);
        },
        [".terrain"] = static (address, bytes, addresses) =>
        {
            var missing = new List<string>();
            var error = Thrown(() =>
            {
                var read = Engine.Rendering.TerrainFile.Read(bytes, address,
                    mesh => Engine.Rendering.PrimitiveMeshes.Create(mesh) ?? (InPackage(addresses, mesh) ? new Engine.Rendering.Mesh { name = mesh } : null),
                    material => InPackage(addresses, material) ? new Engine.Rendering.Material(new Engine.Rendering.Shader("Build/Check")) : null);
                missing.AddRange(read.Missing);
            });
            return error ?? Missing("tree assets", missing);
        },
        [".scene"] = static (address, bytes, _) =>
        {
            Engine.Templates.SceneAsset.Parse(bytes, address, out var error);
            return error;
        },
        [".asset"] = static (_, bytes, _) =>
        {
            // The type a settings asset decodes as is chosen by its loader; the build checks the shape every type needs.
            if (bytes.Length > SettingsAssetReader.MaxBytes) return $"{bytes.Length} bytes is over the {SettingsAssetReader.MaxBytes}-byte cap";
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(bytes);
                return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? null : "a settings asset is a JSON object";
            }
            catch (System.Text.Json.JsonException ex)
            {
                return "not valid JSON: " + ex.Message;
            }
        },
    };

    private static bool InPackage(IReadOnlySet<string>? addresses, string address) =>
        addresses == null || addresses.Contains(address) || addresses.Contains(BuildOptions.AddressRoot + address);

    private static string? Missing(string what, List<string> missing) =>
        missing.Count > 0 ? $"{what} not in the package: " + string.Join(", ", missing.Distinct()) : null;

    private static string? Thrown(Action read)
    {
        try
        {
            read();
            return null;
        }
        catch (InvalidDataException ex)
        {
            return ex.Message;
        }
    }

    private static bool AddModule(BuildOptions o, List<BundleSpec> bundles, TextWriter log)
    {
        if (!File.Exists(o.ModulePath))
        {
            log.WriteLine($"module not found: {o.ModulePath}");
            return false;
        }
        var privatePem = ReadOrCreateKey(o, log);
        if (privatePem == null) return false;
        var publicPem = ModuleSignature.PublicKeyOf(privatePem);
        if (o.PublicKeyPath != null) WriteIfChanged(o.PublicKeyPath, publicPem);

        var module = File.ReadAllBytes(o.ModulePath!);
        var signature = ReuseSignature(o.SignaturePath, module, publicPem) ?? ModuleSignature.Sign(module, privatePem);
        if (o.SignaturePath != null) WriteIfChanged(o.SignaturePath, signature);

        var folder = BuildOptions.AddressRoot + BuildOptions.ModuleFolder + "/";
        var name = Path.GetFileName(o.ModulePath!);
        var bundle = bundles.FirstOrDefault(b => b.Entries.Any(e => e.Key.StartsWith(folder, StringComparison.Ordinal) && e.Key.IndexOf('/', folder.Length) < 0));
        if (bundle == null) bundles.Add(bundle = new BundleSpec(BuildOptions.ModuleFolder.ToLowerInvariant() + ".bundle"));
        bundle.Add(folder + name, module);
        bundle.Add(folder + name + SignatureSuffix, signature);
        if (o.SymbolsPath != null && File.Exists(o.SymbolsPath))
            bundle.Add(folder + Path.GetFileName(o.SymbolsPath), File.ReadAllBytes(o.SymbolsPath));
        else if (o.SymbolsPath != null)
            log.WriteLine($"symbols not found, module packed without them: {o.SymbolsPath}");
        return true;
    }

    private static string? ReadOrCreateKey(BuildOptions o, TextWriter log)
    {
        var path = o.PrivateKeyPath!;
        if (File.Exists(path)) return File.ReadAllText(path);
        if (!o.CreateKeyWhenMissing)
        {
            log.WriteLine($"signing key not found: {path}");
            return null;
        }
        var (privatePem, _) = ModuleSignature.CreateKeyPair();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream)) writer.Write(privatePem);
        log.WriteLine($"new development signing key: {path}");
        return privatePem;
    }

    private static byte[]? ReuseSignature(string? path, byte[] module, string publicPem)
    {
        if (path == null || !File.Exists(path)) return null;
        var kept = File.ReadAllBytes(path);
        return ModuleSignature.Verify(module, kept, publicPem) ? kept : null;
    }

    private static void WriteIfChanged(string path, string text) => WriteIfChanged(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
    }

    private static void Prune(string folder, string package, PackageManifest manifest)
    {
        var keep = new HashSet<string>(manifest.Bundles.Select(b => b.FileName), StringComparer.Ordinal)
        {
            PackageFileNames.Version(package),
            PackageFileNames.Manifest(package, manifest.PackageVersion),
        };
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(file);
            var ours = name.EndsWith(".bundle", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)
                || (name.StartsWith(package + "_", StringComparison.Ordinal) && name.EndsWith(".manifest", StringComparison.Ordinal));
            if (ours && !keep.Contains(name)) File.Delete(file);
        }
    }
}
