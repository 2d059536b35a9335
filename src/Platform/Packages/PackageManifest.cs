using System.Text.Json;
using Engine.Logging;

namespace Platform.Packages;

/// <summary>
/// The list of bundles of one package version, as JSON. <see cref="Parse"/> accepts a manifest only when every file
/// name is a plain name (no folder separators, no "..", not rooted), sizes are not negative, every CRC is eight hex
/// digits and dependencies name
/// bundles of the same manifest, so names can become cache paths safely. Immutable once parsed.
/// </summary>
public sealed class PackageManifest
{
    private Dictionary<string, ManifestBundle> _byFile = new(StringComparer.Ordinal);
    private Dictionary<string, ManifestBundle> _byAddress = new(StringComparer.Ordinal);

    public string PackageName { get; set; } = "";

    public string PackageVersion { get; set; } = "";

    public List<ManifestBundle> Bundles { get; set; } = new();

    public ManifestBundle? FindBundle(string fileName) => _byFile.GetValueOrDefault(fileName);

    /// <summary>The bundle holding the address, or null.</summary>
    public ManifestBundle? BundleOf(string address) => _byAddress.GetValueOrDefault(address);

    public IEnumerable<string> AllAddresses => _byAddress.Keys;

    public string ToJson() => JsonSerializer.Serialize(this, PackageManifestJson.Default.PackageManifest);

    /// <summary>The manifest in the text, or null with the reason in <paramref name="error"/>.</summary>
    public static PackageManifest? Parse(string json, out string error)
    {
        PackageManifest? m;
        try
        {
            m = JsonSerializer.Deserialize(json, PackageManifestJson.Default.PackageManifest);
        }
        catch (JsonException ex)
        {
            error = "manifest is not valid JSON: " + ex.Message;
            return null;
        }
        if (m == null || m.Bundles == null)
        {
            error = "manifest is empty";
            return null;
        }
        error = m.Index() ?? "";
        return error.Length == 0 ? m : null;
    }

    /// <summary>Longest file or version name accepted (the common file-system limit).</summary>
    public const int MaxFileNameLength = 255;

    /// <summary>True for a name that can be used as a file name inside a folder and nothing else: no separators, no control characters, at most <see cref="MaxFileNameLength"/> characters.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.Length > MaxFileNameLength || name.Any(char.IsControl)) return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..") || name.Contains(':') || name.Contains('\0')) return false;
        if (Path.IsPathRooted(name)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    private string? Index()
    {
        var byFile = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        var byAddress = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        foreach (var b in Bundles)
        {
            if (b == null) return "manifest lists an empty bundle entry";
            if (!IsPlainFileName(b.FileName)) return $"manifest file name is not a plain name: '{LogText.Quote(b.FileName)}'";
            if (b.Size < 0) return $"manifest size of '{LogText.Quote(b.FileName)}' is negative";
            if (!b.HasValidCrc) return $"manifest CRC of '{LogText.Quote(b.FileName)}' is not 8 hex digits: '{LogText.Quote(b.Crc)}'";
            if (!byFile.TryAdd(b.FileName, b)) return $"manifest lists '{LogText.Quote(b.FileName)}' twice";
            b.Assets ??= new List<string>();
            b.Dependencies ??= new List<string>();
            foreach (var a in b.Assets) byAddress.TryAdd(a, b);
        }
        foreach (var b in Bundles)
            foreach (var d in b.Dependencies)
                if (!byFile.ContainsKey(d)) return $"manifest dependency '{LogText.Quote(d)}' of '{LogText.Quote(b.FileName)}' is not a bundle of it";
        _byFile = byFile;
        _byAddress = byAddress;
        return null;
    }
}
