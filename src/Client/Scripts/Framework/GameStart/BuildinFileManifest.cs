namespace Client.Framework;

/// <summary>A list of built-in files per package (name, file, CRC-32); made empty and kept as data.</summary>
public sealed class BuildinFileManifest
{
    public List<Element> BuildinFiles = new();

    /// <summary>One built-in file.</summary>
    public sealed class Element
    {
        public string PackageName = "";
        public string FileName = "";
        public string FileCRC32 = "";
    }
}
