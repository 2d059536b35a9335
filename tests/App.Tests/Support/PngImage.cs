/*
 * Decodes a whole PNG file into memory once, throwing InvalidDataException with the decoder's
 * error if that fails, and then answers pixel queries from the byte array.
 */
using System.Buffers.Binary;
using Platform.Packages;

namespace App.Tests.Support;

/// <summary>A PNG file read through the package layer's decoder for screenshot checks: RGBA bytes, rows top to bottom.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// Reading big-endian puts red in the top byte and alpha in the lowest, so opaque red is
    /// 0xFF0000FF; x must stay below Width, or the index runs into the next row.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public int DistinctColours() => Enumerable.Range(0, Width * Height).Select(i => Pixel(i % Width, i / Width)).Distinct().Count();

    public static PngImage Read(string path)
    {
        var rgba = PngDecoder.TryDecodeRgba(File.ReadAllBytes(path), out var width, out var height, out var error)
                   ?? throw new InvalidDataException($"{path}: {error}");
        return new PngImage(width, height, rgba);
    }
}
