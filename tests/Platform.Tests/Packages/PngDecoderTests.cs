/*
 * Checks PNG decoding through AssetDecoders, using 2 x 2 images made by PngWriter. Good images in
 * grey, RGB and RGBA must come out as four bytes per pixel with the bottom row first. Bad ones are
 * made by damaging a good file in one chosen way, and must give null and an error naming the asset
 * and the reason.
 */
using System.Buffers.Binary;
using Engine.Rendering;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

public class PngDecoderTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each one starts from the built-in decoders,
    /// whatever an earlier test registered in this static table.
    /// </summary>
    public PngDecoderTests() => AssetDecoders.ResetToBuiltIns();

    // A 2 x 2 image: top row red, green; bottom row blue, white (alpha 128 on the white where there is alpha).
    public static TheoryData<int, byte[]> Images => new()
    {
        { 3, new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255 } },
        { 4, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 } },
        { 1, new byte[] { 10, 20, 30, 40 } },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void RgbRgbaAndGreyDecodeToRgbaWithRowsFromTheBottom(int channels, byte[] pixels)
    {
        var png = PngWriter.Write(2, 2, channels, pixels);
        // Asking for object leaves the choice of type to the decoder, which must still give a
        // Texture2D. Its name is the file name without folder or extension.
        var texture = Assert.IsType<Texture2D>(AssetDecoders.Decode(new AssetSource("World/tiles.png", png), typeof(object), out var error));
        Assert.Null(error);
        Assert.Equal("tiles", texture.Name);
        Assert.Equal((2, 2), (texture.Width, texture.Height));

        byte[] Expected(int x, int yFromTop)
        {
            // Offset into the source, which runs from the top. For RGB, x = 1 and yFromTop = 1
            // give (1 * 2 + 1) * 3 = 9, the white pixel, and alpha 255 is then added.
            var i = (yFromTop * 2 + x) * channels;
            return channels switch
            {
                1 => new[] { pixels[i], pixels[i], pixels[i], (byte)255 },
                3 => new[] { pixels[i], pixels[i + 1], pixels[i + 2], (byte)255 },
                _ => pixels[i..(i + 4)],
            };
        }

        // Texture rows run from the bottom: row 0 is the file's last row.
        Assert.Equal(Expected(0, 1), texture.Pixels[0..4]);
        Assert.Equal(Expected(1, 1), texture.Pixels[4..8]);
        Assert.Equal(Expected(0, 0), texture.Pixels[8..12]);
        Assert.Equal(Expected(1, 0), texture.Pixels[12..16]);
    }

    /// <summary>
    /// Each row holds a label, the damage and the expected reason. The header's CRC is at 29: 8
    /// signature bytes, 8 of length and type, 13 of data. The end chunk takes 12 bytes, so cutting
    /// 14 also takes two from the chunk before it. Keeping 40 bytes leaves 7 after the header
    /// chunk, less than the next chunk's length and type.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Malformed => new()
    {
        { "not a PNG", b => "GIF89a....."u8.ToArray(), "not a PNG file" },
        { "a bad CRC", b => Flip(b, 8 + 8 + 13), "bad CRC" },
        { "damaged image data", b => Damage(b), "damaged" },
        { "a 9,000-pixel header", b => Wide(b, 9000), "9000x2 pixels" },
        { "a zero width", b => Wide(b, 0), "0x2 pixels" },
        { "truncated", b => b[..(b.Length - 14)], "truncated" },
        { "cut inside a chunk", b => b[..40], "truncated" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFilesAreDecodeErrors(string what, Func<byte[], byte[]> damage, string reason)
    {
        // Twelve bytes are 2 x 2 pixels of three channels. The file is written anew for each case,
        // so the helpers may change the array in place.
        var png = damage(PngWriter.Write(2, 2, 3, new byte[12]));
        Assert.Null(AssetDecoders.Decode(new AssetSource("World/bad.png", png), typeof(Texture2D), out var error));
        Assert.True(error != null && error.Contains(reason), $"{what}: {error}");
        Assert.StartsWith("asset World/bad.png is not a valid Texture2D: ", error);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0xFF;
        return b;
    }

    /// <summary>Rewrites the header's width and its CRC, so only the size is wrong.</summary>
    private static byte[] Wide(byte[] b, int width)
    {
        // The width is the first header field, after 8 signature bytes, 4 of length and 4 of type.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        // A chunk's CRC covers its type and data but not its length: 4 + 13 = 17 bytes from offset
        // 12. Left stale, it would be reported before the size was judged.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + 8 + 13), Crc32.Compute(b.AsSpan(12, 17)));
        return b;
    }

    /// <summary>Replaces the compressed data with bytes that are not a zlib stream, CRC kept valid.</summary>
    private static byte[] Damage(byte[] b)
    {
        var idat = 8 + 25; // after the signature and the header chunk
        var length = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(idat));
        // The data begins 8 bytes into the chunk. A zlib stream's first byte must have 8 in its
        // low four bits, and 0xAB has 11, so decompression cannot start.
        b.AsSpan(idat + 8, length).Fill(0xAB);
        // The CRC is renewed over type and data so that the failure comes from decompression and
        // not from the checksum.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(idat + 8 + length), Crc32.Compute(b.AsSpan(idat + 4, 4 + length)));
        return b;
    }
}
