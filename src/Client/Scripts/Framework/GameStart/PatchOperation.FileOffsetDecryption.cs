using Platform.Packages;

namespace Client.Framework;

public sealed partial class PatchOperation
{
    /// <summary>
    /// Opens bundle files past the 209 bytes in front of their data, checking the file's CRC; the prefix itself is
    /// never read. There is no fallback, and raw reads are not offered.
    /// </summary>
    public sealed class FileOffsetDecryption : IBundleOpener
    {
        public long FileOffset => GetFileOffset();

        public static long GetFileOffset() => 209;

        public Bundle? Open(BundleFile file) => Bundle.LoadFromFile(file.LoadPath, file.Crc, GetFileOffset());

        public BundleRequest OpenAsync(BundleFile file) => new(Task.Run(() => Bundle.LoadFromFile(file.LoadPath, file.Crc, GetFileOffset())));

        public Bundle? OpenFallback(BundleFile file) => null;

        public byte[] ReadRaw(BundleFile file) => throw new NotImplementedException();

        public string ReadText(BundleFile file) => throw new NotImplementedException();
    }
}
