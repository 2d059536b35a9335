using Platform.HotUpdate;
using Platform.Packages;

namespace BundleBuilder;

/// <summary>
/// Builds a package: the asset folder grouped into one bundle per folder, the gameplay module with its symbols and
/// its signature in the module folder's bundle, then the bundles, manifest and version file written into every
/// output folder. Files of older versions left in an output folder are removed, so the folder holds one version.
/// Meshes (".mesh"), textures (".png"), materials (".mat"), terrains (".terrain"), skeleton clips (".anim") and
/// animator controllers (".controller") are read with the same readers the game uses before anything is written; a
/// broken one fails the build with its address and the reason. A terrain's tree meshes and materials must be in the
/// package (or be built-in meshes). A material's shader is checked for a name only, since the game's shaders
/// are registered at run time; a controller's clips must be in the package.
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
                foreach (var bundle in PackageBuilder.GroupByFolder(folder, BuildOptions.AddressRoot))
                {
                    if (bundles.Any(b => b.FileName == bundle.FileName))
                    {
                        log.WriteLine($"bundle {bundle.FileName} comes from more than one asset folder (again in {folder})");
                        return 1;
                    }
                    bundles.Add(bundle);
                }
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
    /// <paramref name="addresses"/>, when given, are the package's addresses that a controller's clips must be among
    /// (in full or below the address root).
    /// </summary>
    internal static string? Validate(string address, byte[] bytes, IReadOnlySet<string>? addresses = null)
    {
        switch (Path.GetExtension(address).ToLowerInvariant())
        {
            case ".mesh":
                Engine.Rendering.MeshFile.TryRead(bytes, address, out var meshError);
                return meshError;
            case ".png":
                PngDecoder.TryDecodeRgba(bytes, out _, out _, out var pngError);
                return pngError;
            case ".mat":
                try
                {
                    Engine.Rendering.MaterialFile.Read(bytes, address, _ => null, null, static name => new Engine.Rendering.Shader(name));
                    return null;
                }
                catch (InvalidDataException ex)
                {
                    return ex.Message;
                }
            case ".terrain":
                try
                {
                    var trees = Engine.Rendering.TerrainFile.Read(bytes, address,
                        mesh => Engine.Rendering.PrimitiveMeshes.Create(mesh) ?? (InPackage(mesh, addresses) ? new Engine.Rendering.Mesh() : null),
                        material => InPackage(material, addresses) ? new Engine.Rendering.Material(new Engine.Rendering.Shader("Check")) : null);
                    return trees.Missing.Count > 0 ? "tree assets not in the package: " + string.Join(", ", trees.Missing.Distinct()) : null;
                }
                catch (InvalidDataException ex)
                {
                    return ex.Message;
                }
            case ".anim":
                Engine.Animation.AnimationClipFile.TryRead(bytes, address, out var clipError);
                return clipError;
            case ".controller":
                var missing = new List<string>();
                Engine.Animation.AnimatorControllerFile.TryRead(bytes, address, clip =>
                {
                    if (InPackage(clip, addresses)) return new Engine.Animation.AnimationClip { name = clip };
                    missing.Add(clip);
                    return null;
                }, out var controllerError, out _);
                return controllerError ?? (missing.Count > 0 ? "clips not in the package: " + string.Join(", ", missing.Distinct()) : null);
            default:
                return null;
        }
    }

    /// <summary>Whether an address another asset names is in the package (in full or below the address root); always so without a list.</summary>
    private static bool InPackage(string address, IReadOnlySet<string>? addresses) =>
        addresses == null || addresses.Contains(address) || addresses.Contains(BuildOptions.AddressRoot + address);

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
