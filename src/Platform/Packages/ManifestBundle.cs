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

    public uint CrcValue => uint.TryParse(Crc, System.Globalization.NumberStyles.HexNumber, null, out var v) ? v : 0;
}
