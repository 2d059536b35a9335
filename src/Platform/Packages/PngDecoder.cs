using System.Buffers.Binary;
using Engine.Rendering;
using StbImageSharp;

namespace Platform.Packages;

/// <summary>
/// Decodes PNG files into RGBA pixels and <see cref="Texture2D"/>s. Our checks run before any decoding: the PNG
/// signature, a first "IHDR" chunk, every chunk's length inside the file and its CRC, an "IEND" chunk, a width and
/// height from 1 to <see cref="MaxDimension"/>, and at most <see cref="MaxBytes"/> bytes in all. The pixels are then
/// decoded by StbImageSharp (any PNG colour type and bit depth, expanded to RGBA). A failed check or decode is an
/// error with the reason, never a partial image. Decoding is pure (any thread); textures are made on the main thread.
/// </summary>
public static class PngDecoder
{
    public const int MaxDimension = 8192;
    public const int MaxBytes = 64 << 20;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// RGBA bytes, four per pixel, rows from the top as the file stores them; null with the reason in
    /// <paramref name="error"/>.
    /// </summary>
    public static byte[]? TryDecodeRgba(byte[] png, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = Check(png, out var w, out var h);
        if (error != null) return null;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged image data by throwing; the message says what it found.
            error = $"PNG image data is damaged: {ex.Message}";
            return null;
        }
        if (image == null || image.Data == null || image.Width != w || image.Height != h || image.Data.Length != w * h * 4)
        {
            error = "PNG image data is damaged";
            return null;
        }
        width = w;
        height = h;
        return image.Data;
    }

    /// <summary>The pixels of <paramref name="png"/>, rows flipped to the engine's bottom-up order; null with the reason. Any thread.</summary>
    public static PngPixels? TryDecodePixels(byte[] png, out string? error)
    {
        var rgba = TryDecodeRgba(png, out var width, out var height, out error);
        if (rgba == null) return null;
        var row = width * 4;
        var flipped = new byte[rgba.Length];
        for (var y = 0; y < height; y++)
            rgba.AsSpan((height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row, row));
        return new PngPixels(width, height, flipped);
    }

    /// <summary>The texture of <paramref name="png"/>, rows flipped to the engine's bottom-up order; null with the reason. Main thread.</summary>
    public static Texture2D? TryDecodeTexture(byte[] png, string name, out string? error) =>
        TryDecodePixels(png, out error)?.ToTexture(name);

    private static string? Check(byte[] png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length > MaxBytes) return $"PNG file of {png.Length} bytes is over the {MaxBytes}-byte cap";
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return "not a PNG file";
        var at = 8;
        var first = true;
        while (true)
        {
            if (at + 12 > png.Length) return "PNG file is truncated (no IEND chunk)";
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > (uint)(png.Length - at - 12)) return "PNG file is truncated inside a chunk";
            var typeAndData = png.AsSpan(at + 4, 4 + (int)length);
            var type = typeAndData[..4];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + (int)length));
            if (Crc32.Compute(typeAndData) != crc) return $"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} has a bad CRC";
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 8) return "PNG file does not start with its header";
                width = BinaryPrimitives.ReadInt32BigEndian(typeAndData[4..]);
                height = BinaryPrimitives.ReadInt32BigEndian(typeAndData[8..]);
                if (width < 1 || height < 1 || width > MaxDimension || height > MaxDimension)
                    return $"PNG image of {(uint)width}x{(uint)height} pixels is outside 1..{MaxDimension} on a side";
                first = false;
            }
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8)) return null;
        }
    }
}
