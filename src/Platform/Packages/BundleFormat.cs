using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Packages;

/// <summary>
/// The layout of a bundle file: <see cref="PrefixLength"/> bytes of prefix, then the payload. Loaders only skip the
/// prefix. The prefix holds, little-endian: the magic "LDBNDL", format version (2 bytes), flags (2 bytes), payload
/// length (8 bytes), SHA-256 of the payload (32 bytes), zeros to the end. The payload is a table of contents
/// (entry count, then per entry: UTF-8 address length (2 bytes), address, offset and length of its data from the
/// payload's start (8 bytes each)) followed by the data of every entry.
/// </summary>
public static class BundleFormat
{
    public const int PrefixLength = 209;
    public const ushort FormatVersion = 1;
    public static ReadOnlySpan<byte> Magic => "LDBNDL"u8;

    /// <summary>Writes a whole bundle file (prefix and payload) of the given entries, in the given order.</summary>
    public static byte[] Build(IReadOnlyList<KeyValuePair<string, byte[]>> entries)
    {
        var names = entries.Select(e => Encoding.UTF8.GetBytes(e.Key)).ToArray();
        long tocLength = 4;
        foreach (var n in names)
        {
            if (n.Length > ushort.MaxValue) throw new ArgumentException("address too long");
            tocLength += 2 + n.Length + 16;
        }
        var payloadLength = tocLength + entries.Sum(e => (long)e.Value.Length);
        var file = new byte[PrefixLength + payloadLength];
        var payload = file.AsSpan(PrefixLength);
        BinaryPrimitives.WriteInt32LittleEndian(payload, entries.Count);
        var pos = 4;
        var dataPos = tocLength;
        for (var i = 0; i < entries.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(payload[pos..], (ushort)names[i].Length);
            pos += 2;
            names[i].CopyTo(payload[pos..]);
            pos += names[i].Length;
            BinaryPrimitives.WriteInt64LittleEndian(payload[pos..], dataPos);
            BinaryPrimitives.WriteInt64LittleEndian(payload[(pos + 8)..], entries[i].Value.Length);
            pos += 16;
            entries[i].Value.CopyTo(payload[(int)dataPos..]);
            dataPos += entries[i].Value.Length;
        }
        var prefix = file.AsSpan(0, PrefixLength);
        Magic.CopyTo(prefix);
        BinaryPrimitives.WriteUInt16LittleEndian(prefix[6..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(prefix[8..], 0);
        BinaryPrimitives.WriteInt64LittleEndian(prefix[10..], payloadLength);
        SHA256.HashData(payload, prefix[18..50]);
        return file;
    }

    /// <summary>True when the prefix carries the magic and its payload hash matches (tools and diagnostics).</summary>
    public static bool VerifyPrefix(ReadOnlySpan<byte> file)
    {
        if (file.Length < PrefixLength || !file[..Magic.Length].SequenceEqual(Magic)) return false;
        var length = BinaryPrimitives.ReadInt64LittleEndian(file[10..]);
        if (length != file.Length - PrefixLength) return false;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(file[PrefixLength..], hash);
        return hash.SequenceEqual(file[18..50]);
    }
}
