using System.Security.Cryptography;
using System.Text;

namespace Platform.Packages;

/// <summary>
/// Writes a package version: every bundle file (prefix and payload), the manifest and the version file, into each
/// output folder. Files are written to a temporary name and moved into place, the version file last, so a reader
/// never sees a version whose manifest or bundles are incomplete.
/// </summary>
public static class PackageBuilder
{
    /// <summary>Groups the files under <paramref name="assetFolder"/> into bundles: one per folder, named after its path.</summary>
    public static List<BundleSpec> GroupByFolder(string assetFolder, string addressPrefix)
    {
        var byFolder = new SortedDictionary<string, BundleSpec>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(assetFolder, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(assetFolder, path).Replace('\\', '/');
            if (relative.StartsWith('.') || relative.Contains("/.")) continue;
            var folder = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? "";
            var name = (folder.Length == 0 ? "root" : folder.Replace('/', '_')).ToLowerInvariant() + ".bundle";
            if (!byFolder.TryGetValue(name, out var bundle)) byFolder[name] = bundle = new BundleSpec(name);
            bundle.Add(addressPrefix + relative, File.ReadAllBytes(path));
        }
        return byFolder.Values.ToList();
    }

    /// <summary>Builds the package and returns its manifest; the version defaults to a digest of the content.</summary>
    public static PackageManifest Build(string packageName, IReadOnlyList<BundleSpec> bundles, IEnumerable<string> outputFolders, string? version = null)
    {
        var files = new List<(string Name, byte[] Bytes)>();
        var manifest = new PackageManifest { PackageName = packageName };
        foreach (var bundle in bundles)
        {
            if (!PackageManifest.IsPlainFileName(bundle.FileName)) throw new ArgumentException($"bundle name is not a plain file name: {bundle.FileName}");
            var bytes = BundleFormat.Build(bundle.Entries);
            files.Add((bundle.FileName, bytes));
            manifest.Bundles.Add(new ManifestBundle
            {
                FileName = bundle.FileName,
                Size = bytes.Length,
                Crc = Crc32.ToText(Crc32.Compute(bytes)),
                Hash = Convert.ToHexStringLower(SHA256.HashData(bytes)),
                Assets = bundle.Entries.Select(e => e.Key).ToList(),
                Dependencies = bundle.Dependencies.ToList(),
            });
        }
        manifest.PackageVersion = version ?? ContentVersion(manifest);
        var json = manifest.ToJson();
        if (PackageManifest.Parse(json, out var error) == null) throw new InvalidOperationException(error);
        foreach (var folder in outputFolders)
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in files) WriteAtomic(Path.Combine(folder, name), bytes);
            WriteAtomic(Path.Combine(folder, PackageFileNames.Manifest(packageName, manifest.PackageVersion)), Encoding.UTF8.GetBytes(json));
            WriteAtomic(Path.Combine(folder, PackageFileNames.Version(packageName)), Encoding.UTF8.GetBytes(manifest.PackageVersion));
        }
        return PackageManifest.Parse(json, out _)!;
    }

    private static string ContentVersion(PackageManifest manifest)
    {
        var text = string.Join("\n", manifest.Bundles.Select(b => b.FileName + ":" + b.Hash));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..12];
    }

    private static void WriteAtomic(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
