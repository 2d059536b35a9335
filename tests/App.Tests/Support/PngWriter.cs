/*
 * Builds the PNG by hand: Write flips and compresses the rows, then emits the signature and three
 * chunks, each framed by Chunk with a checksum from the Crc table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace App.Tests.Support;

/// <summary>Writes RGBA pixels (rows from the bottom, as GL reads them) as an 8-bit RGBA PNG, for looking at test renders.</summary>
public static class PngWriter
{
    private static readonly uint[] Crc = BuildCrc();

    public static void Write(string path, byte[] rgbaBottomUp, int width, int height)
    {
        using var raw = new MemoryStream();
        // PNG stores the top row first, so the bottom-up input is walked from its last row to its
        // first.
        for (var y = height - 1; y >= 0; y--)
        {
            // Each row starts with its filter type; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgbaBottomUp, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        // The compressor must be closed before packed is read, since closing it writes the final
        // bytes; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay 0 for default
        // compression, filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        // The checksum covers the type and the data but not the length, hence the slice from byte
        // 4.
        foreach (var b in head.AsSpan(4)) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        s.Write(tail);
    }

    private static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
