namespace Platform.Packages;

/// <summary>A manifest bundle inside a package: its opened file (when open) and how many loaded assets hold it.</summary>
internal sealed class BundleSlot
{
    public BundleSlot(ManifestBundle entry) => Entry = entry;

    public ManifestBundle Entry { get; }

    public Bundle? Bundle { get; set; }

    public int Refs { get; set; }

    public bool FromCache { get; set; }
}
