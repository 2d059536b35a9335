using System.Text;
using Snappier;

namespace Client.Framework;

/// <summary>Snappy compression in the raw block format (no framing). Input that is not a valid block throws to the caller. Thread-safe.</summary>
public static class SnappyCompresser
{
    public static byte[] Compress(byte[] uncompressed) => Snappy.CompressToArray(uncompressed);

    public static byte[] Compress(string content) => Compress(Encoding.UTF8.GetBytes(content));

    public static byte[] Decompress(byte[] compressed) => Snappy.DecompressToArray(compressed);
}
