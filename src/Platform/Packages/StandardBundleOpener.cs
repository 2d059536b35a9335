namespace Platform.Packages;

/// <summary>The plain opener: reads bundle files at the standard prefix length; no fallback, no raw reads.</summary>
public sealed class StandardBundleOpener : IBundleOpener
{
    public long FileOffset => BundleFormat.PrefixLength;

    public Bundle? Open(BundleFile file) => Bundle.LoadFromFile(file.LoadPath, file.Crc, FileOffset);

    public BundleRequest OpenAsync(BundleFile file) => new(Task.Run(() => Bundle.LoadFromFile(file.LoadPath, file.Crc, FileOffset)));

    public Bundle? OpenFallback(BundleFile file) => null;

    public byte[] ReadRaw(BundleFile file) => throw new NotSupportedException("raw bundle reads are not offered");

    public string ReadText(BundleFile file) => throw new NotSupportedException("raw bundle reads are not offered");
}
