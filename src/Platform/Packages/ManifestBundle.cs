namespace Platform.Packages;

/// <summary>One bundle of a manifest: its file, size, checksums, the addresses it holds and the bundles it needs.</summary>
public sealed class ManifestBundle
{
    public string FileName { get; set; } = "";

    public long Size { get; set; }

    /// <summary>CRC-32 of the whole file, eight lower-case hex digits.</summary>
    public string Crc { get; set; } = "";

    /// <summary>SHA-256 of the whole file, lower-case hex.</summary>
    public string Hash { get; set; } = "";

    public List<string> Assets { get; set; } = new();

    /// <summary>File names of the bundles this one needs loaded first.</summary>
    public List<string> Dependencies { get; set; } = new();

    /// <summary>True when <see cref="Crc"/> is exactly eight hex digits; <see cref="PackageManifest.Parse"/> refuses any other.</summary>
    public bool HasValidCrc => IsCrcText(Crc);

    /// <summary>The CRC as a number; only meaningful when <see cref="HasValidCrc"/> (a parsed manifest guarantees it).</summary>
    public uint CrcValue => HasValidCrc ? uint.Parse(Crc, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture)
        : throw new InvalidOperationException($"bundle '{FileName}' has no valid CRC: '{Crc}'");

    /// <summary>True for exactly eight hex digits.</summary>
    public static bool IsCrcText(string? text)
    {
        if (text is not { Length: 8 }) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
