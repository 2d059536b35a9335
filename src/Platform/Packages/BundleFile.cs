namespace Platform.Packages;

/// <summary>One bundle file as the package hands it to an <see cref="IBundleOpener"/>: where to read it and its checksum.</summary>
public sealed class BundleFile
{
    public BundleFile(string bundleName, string loadPath, uint crc, long size)
    {
        BundleName = bundleName;
        LoadPath = loadPath;
        Crc = crc;
        Size = size;
    }

    /// <summary>The file name listed in the manifest.</summary>
    public string BundleName { get; }

    /// <summary>The full path of the file on disk (built-in folder or download cache).</summary>
    public string LoadPath { get; }

    /// <summary>CRC-32 of the whole file as listed in the manifest; 0 skips the check.</summary>
    public uint Crc { get; }

    public long Size { get; }
}
