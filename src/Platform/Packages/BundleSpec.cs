namespace Platform.Packages;

/// <summary>A bundle to build: its file name, its entries (address to bytes) and the file names of the bundles it needs.</summary>
public sealed class BundleSpec
{
    public BundleSpec(string fileName)
    {
        FileName = fileName;
    }

    public string FileName { get; }

    public List<KeyValuePair<string, byte[]>> Entries { get; } = new();

    public List<string> Dependencies { get; } = new();

    public BundleSpec Add(string address, byte[] bytes)
    {
        Entries.Add(new(address, bytes));
        return this;
    }
}
