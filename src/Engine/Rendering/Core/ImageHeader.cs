using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The kind and size an encoded image declares, read from its first bytes without decoding (a PNG's header chunk,
/// a JPEG's frame marker), so a decoder can refuse an image too large before it allocates for it. Pure.
/// </summary>
public readonly record struct ImageHeader(ImageHeader.Kind Format, int Width, int Height)
{
    public enum Kind
    {
        Png,
        Jpeg,
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The header of a PNG or JPEG image; null for anything else or a header cut short.</summary>
    public static ImageHeader? TryRead(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return new ImageHeader(Kind.Png, BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return null;
        var at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return null;
            var marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            // Markers that stand alone, without a length: TEM and the restart markers.
            if (marker is 0x01 or >= 0xD0 and <= 0xD7)
            {
                at += 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            // Start-of-frame markers C0..CF, less C4 (tables), C8 (reserved) and CC (arithmetic conditioning).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (at + 9 > data.Length) return null;
                return new ImageHeader(Kind.Jpeg, BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]));
            }
            if (marker is 0xD9 or 0xDA || length < 2) return null;
            at += 2 + length;
        }
        return null;
    }

    /// <summary>
    /// The header of <paramref name="data"/> when it is a whole PNG or JPEG image within the size cap (what a decoder
    /// checks before it decodes); null with the reason in <paramref name="error"/> otherwise.
    /// </summary>
    public static ImageHeader? TryReadWhole(ReadOnlySpan<byte> data, int maxDimension, out string? error)
    {
        var header = TryRead(data);
        error = header is { } h ? h.Check(data, maxDimension) : "not a PNG or JPEG image";
        return error == null ? header : null;
    }

    /// <summary>
    /// Null when <paramref name="data"/> holds a whole image whose size is from 1 to <paramref name="maxDimension"/>
    /// on each side, else why not. Whole means it ends with its end marker (a PNG's "IEND" chunk, a JPEG's end of
    /// image): decoders fill a cut image's missing rows instead of failing, so a cut is caught here.
    /// </summary>
    public string? Check(ReadOnlySpan<byte> data, int maxDimension)
    {
        var ends = Format == Kind.Png
            ? data.Length >= 12 && data[^12..].SequenceEqual(PngEnd)
            : data.Length >= 2 && data[^2] == 0xFF && data[^1] == 0xD9;
        return ends ? CheckSize(maxDimension) : $"{Format} image is cut short (no end marker)";
    }

    private static ReadOnlySpan<byte> PngEnd => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Null when the size is from 1 to <paramref name="maxDimension"/> on each side, else why not.</summary>
    public string? CheckSize(int maxDimension) =>
        Width < 1 || Height < 1 || Width > maxDimension || Height > maxDimension
            ? $"{Format} image of {(uint)Width}x{(uint)Height} pixels is outside 1..{maxDimension} on a side"
            : null;

    /// <summary>
    /// Writes top-down rows of <paramref name="channels"/> bytes per pixel (1 grey, 2 grey and alpha, 3 RGB, 4 RGBA)
    /// into <paramref name="rgba"/> as RGBA rows bottom first, the engine's order (little-endian machines).
    /// </summary>
    public static void ExpandFlipped(ReadOnlySpan<byte> source, int width, int height, int channels, Span<byte> rgba)
    {
        var inRow = width * channels;
        var outRow = width * 4;
        for (var y = 0; y < height; y++)
        {
            var src = source.Slice(y * inRow, inRow);
            var dst = rgba.Slice((height - 1 - y) * outRow, outRow);
            switch (channels)
            {
                case 4:
                    src.CopyTo(dst);
                    break;
                case 3:
                {
                    // Four bytes read at once (R, G, B and the next pixel's R), the fourth replaced by opaque alpha;
                    // the row's last pixel is written byte by byte so no read passes the row.
                    var pixels = MemoryMarshal.Cast<byte, uint>(dst);
                    ref var first = ref MemoryMarshal.GetReference(src);
                    var last = width - 1;
                    for (var x = 0; x < last; x++)
                        pixels[x] = (Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref first, x * 3)) & 0x00FFFFFFu) | 0xFF000000u;
                    var i = last * 3;
                    var o = last * 4;
                    dst[o] = src[i];
                    dst[o + 1] = src[i + 1];
                    dst[o + 2] = src[i + 2];
                    dst[o + 3] = 255;
                    break;
                }
                case 2:
                    for (int i = 0, o = 0; i < src.Length; i += 2, o += 4)
                    {
                        dst[o] = dst[o + 1] = dst[o + 2] = src[i];
                        dst[o + 3] = src[i + 1];
                    }
                    break;
                case 1:
                    for (int i = 0, o = 0; i < src.Length; i++, o += 4)
                    {
                        dst[o] = dst[o + 1] = dst[o + 2] = src[i];
                        dst[o + 3] = 255;
                    }
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 to 4 channels");
            }
        }
    }
}
