/*
 * Builds a PNG in memory from raw pixels: each row gets a filter byte, the rows are compressed
 * into one IDAT chunk, and Chunk frames it between IHDR and IEND with length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform.Packages;

namespace Platform.Tests.Support;

/// <summary>Writes small 8-bit PNG files (grey, RGB or RGBA, no filtering) for decoder tests.</summary>
internal static class PngWriter
{
    /// <summary>A PNG of <paramref name="pixels"/> (rows from the top, <paramref name="channels"/> bytes a pixel: 1, 3 or 4).</summary>
    public static byte[] Write(int width, int height, int channels, byte[] pixels)
    {
        var colourType = channels switch { 1 => 0, 3 => 2, 4 => 6, _ => throw new ArgumentOutOfRangeException(nameof(channels)) };
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 means the bytes are stored as they are.
            raw.WriteByte(0);
            raw.Write(pixels, y * width * channels, width * channels);
        }
        using var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, as that writes the last block
        // and checksum; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)colourType;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // Twelve bytes surround the data: length, type and CRC, four each. The CRC covers type and
        // data but not the length, so an empty IEND still has a checksum over its four type bytes.
        var buffer = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buffer.AsSpan(4));
        data.CopyTo(buffer, 8);
        BinaryPrimitives.WriteUInt32BigEndian(buffer.AsSpan(8 + data.Length), Crc32.Compute(buffer.AsSpan(4, 4 + data.Length)));
        s.Write(buffer);
    }
}
