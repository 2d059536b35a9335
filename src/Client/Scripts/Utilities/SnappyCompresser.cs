using System.Text;
using Snappier;

namespace Client.Framework;

/// <summary>
/// Snappy compression in the raw block format (no framing). <see cref="Decompress"/> reads the block's declared
/// length first and refuses, before allocating anything, a length above <see cref="MaxDecompressedBytes"/> (64 MiB)
/// or above what the input could expand to (a snappy element of 3 bytes yields at most 64); it also refuses data
/// after the block. Input that is not a valid block throws <see cref="InvalidDataException"/> to the caller.
/// Thread-safe.
/// </summary>
public static class SnappyCompresser
{
    /// <summary>The largest block <see cref="Decompress"/> accepts: 64 MiB.</summary>
    public const int MaxDecompressedBytes = 64 * 1024 * 1024;

    public static byte[] Compress(byte[] uncompressed) => Snappy.CompressToArray(uncompressed);

    public static byte[] Compress(string content) => Compress(Encoding.UTF8.GetBytes(content));

    public static byte[] Decompress(byte[] compressed)
    {
        ArgumentNullException.ThrowIfNull(compressed);
        var (declared, header) = ReadLength(compressed);
        var payload = compressed.Length - header;
        var mostPossible = (long)payload * 64 / 3 + 64;
        if (declared > MaxDecompressedBytes)
            throw new InvalidDataException($"snappy block declares {declared} bytes, more than the {MaxDecompressedBytes} allowed");
        if (declared > mostPossible)
            throw new InvalidDataException($"snappy block declares {declared} bytes, more than its {payload} bytes can hold");
        if (declared == 0)
        {
            if (payload != 0) throw new InvalidDataException($"snappy block of length 0 is followed by {payload} bytes");
            return Array.Empty<byte>();
        }
        CheckElements(compressed, header, declared);
        var output = new byte[declared];
        var written = Snappy.Decompress(compressed, output);
        if (written != declared) throw new InvalidDataException($"snappy block gave {written} of its {declared} bytes");
        return output;
    }

    /// <summary>
    /// Walks the block's elements without decoding them: their lengths must add up to <paramref name="declared"/>
    /// exactly at the end of the input, so nothing trails the block and no element runs past it.
    /// </summary>
    private static void CheckElements(ReadOnlySpan<byte> data, int at, long declared)
    {
        long produced = 0;
        var end = data.Length;
        while (at < end)
        {
            if (produced >= declared) throw new InvalidDataException($"snappy block is followed by {end - at} bytes");
            int tag = data[at++];
            int length;
            switch (tag & 3)
            {
                case 0:
                    length = (tag >> 2) + 1;
                    if (length > 60)
                    {
                        var extra = length - 60;
                        if (at + extra > end) throw new InvalidDataException("snappy literal length runs past the input");
                        long wide = 0;
                        for (var i = 0; i < extra; i++) wide |= (long)data[at + i] << (8 * i);
                        if (wide + 1 > end) throw new InvalidDataException("snappy literal runs past the input");
                        length = (int)wide + 1;
                        at += extra;
                    }
                    if (length > end - at) throw new InvalidDataException("snappy literal runs past the input");
                    at += length;
                    break;
                case 1:
                    length = 4 + ((tag >> 2) & 7);
                    at += 1;
                    break;
                case 2:
                    length = (tag >> 2) + 1;
                    at += 2;
                    break;
                default:
                    length = (tag >> 2) + 1;
                    at += 4;
                    break;
            }
            produced += length;
        }
        if (at > end) throw new InvalidDataException("snappy copy runs past the input");
        if (produced != declared) throw new InvalidDataException($"snappy block holds {produced} bytes, not the {declared} it declares");
    }

    /// <summary>The declared length (a little-endian base-128 number of at most 5 bytes) and the bytes it takes.</summary>
    private static (long Length, int Bytes) ReadLength(byte[] data)
    {
        long value = 0;
        for (var i = 0; i < 5; i++)
        {
            if (i >= data.Length) throw new InvalidDataException("snappy block ends inside its length");
            value |= (long)(data[i] & 0x7F) << (7 * i);
            if ((data[i] & 0x80) == 0)
            {
                if (value > uint.MaxValue) throw new InvalidDataException("snappy block length is out of range");
                return (value, i + 1);
            }
        }
        throw new InvalidDataException("snappy block length is longer than 5 bytes");
    }
}
