/*
 * Tests reading an image's kind and size from its leading bytes, checking a whole file against an
 * end marker and a size cap, and expanding decoded rows to RGBA. The PNG and JPEG inputs are built
 * by hand and hold little beyond their headers, so the expected 750x1334 can only come from header
 * fields. The reading and the end-marker tests share the same PNG bytes, while the size and row
 * tests use literal values.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ImageHeaderTests
{
    /// <summary>
    /// Signature (8 bytes), chunk length 13, the IHDR tag, then the 13 header bytes: 29 in all.
    /// Sizes are big-endian, so 0x02EE is width 750 and 0x0536 is height 1334.
    /// </summary>
    private static readonly byte[] Png =
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0x02, 0xEE, 0, 0, 0x05, 0x36, 8, 2, 0, 0, 0,
    };

    // Start of image, an APP0 segment of 16 bytes, then a frame header: precision 8, height 0x0536, width 0x02EE.
    private static byte[] Jpeg(byte frameMarker) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, .. new byte[14], 0xFF, frameMarker, 0, 17, 8, 0x05, 0x36, 0x02, 0xEE, 3,
    ];

    /// <summary>
    /// Jpeg(...)[2..] drops the start-of-image bytes so that other segments can be put in front. A
    /// segment length counts its own two bytes, so length 4 leaves two bytes of data to skip.
    /// Png[..20] stops after the width, and Jpeg(0xC0)[..22] stops right after the frame marker, so
    /// both give null instead of a half-read size.
    /// </summary>
    public static TheoryData<string, byte[], ImageHeader?> Headers => new()
    {
        { "png", Png, new ImageHeader(ImageHeader.Kind.Png, 750, 1334) },
        { "baseline jpeg after an app segment", Jpeg(0xC0), new ImageHeader(ImageHeader.Kind.Jpeg, 750, 1334) },
        { "progressive jpeg", Jpeg(0xC2), new ImageHeader(ImageHeader.Kind.Jpeg, 750, 1334) },
        { "jpeg whose tables come first is read past them", [0xFF, 0xD8, 0xFF, 0xC4, 0, 4, 1, 2, .. Jpeg(0xC0)[2..]], new ImageHeader(ImageHeader.Kind.Jpeg, 750, 1334) },
        { "jpeg with fill bytes and a marker that has no length", [0xFF, 0xD8, 0xFF, 0xFF, 0xFF, 0x01, .. Jpeg(0xC0)[2..]], new ImageHeader(ImageHeader.Kind.Jpeg, 750, 1334) },
        { "png cut inside its header", Png[..20], null },
        { "jpeg cut before its frame", Jpeg(0xC0)[..22], null },
        { "jpeg whose scan starts before any frame", [0xFF, 0xD8, 0xFF, 0xDA, 0, 2, 0, 0], null },
        { "jpeg with a broken marker chain", [0xFF, 0xD8, 0x12, 0x34, 0, 2, 0, 0], null },
        { "neither", "GIF89a......................"u8.ToArray(), null },
        { "empty", [], null },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Reads_the_declared_kind_and_size_without_decoding(string _, byte[] data, ImageHeader? expected) =>
        Assert.Equal(expected, ImageHeader.TryRead(data));

    /// <summary>
    /// The full tail is a 12-byte IEND chunk: zero length, tag and checksum. Losing its last byte
    /// is enough to be reported as cut short, and null means no error.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60 }, "Png image is cut short (no end marker)")]
    [InlineData(new byte[0], "Png image is cut short (no end marker)")]
    public void A_whole_image_ends_with_its_end_marker(byte[] tail, string? error) =>
        Assert.Equal(error, ImageHeader.TryRead(Png)!.Value.Check([.. Png, .. tail], 4096));

    /// <summary>
    /// The cap is inclusive, so 4097 is the first side refused. A width of -1 is printed as
    /// 4294967295, its unsigned 32-bit reading.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 4096, null)]
    [InlineData(4097, 10, 4096, "Png image of 4097x10 pixels is outside 1..4096 on a side")]
    [InlineData(0, 10, 4096, "Png image of 0x10 pixels is outside 1..4096 on a side")]
    [InlineData(-1, 10, 4096, "Png image of 4294967295x10 pixels is outside 1..4096 on a side")]
    public void The_size_check_names_the_size_and_the_cap(int width, int height, int cap, string? error) =>
        Assert.Equal(error, new ImageHeader(ImageHeader.Kind.Png, width, height).CheckSize(cap));

    /// <summary>
    /// One channel is repeated into R, G and B with alpha 255; two channels are grey and alpha, so
    /// 5, 6 becomes 5, 5, 5, 6.
    /// </summary>
    [Theory]
    // Two rows of two pixels, top row first in the source; the output is RGBA with the bottom row first.
    [InlineData(4, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 }, new byte[] { 9, 10, 11, 12, 13, 14, 15, 16, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(3, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, new byte[] { 7, 8, 9, 255, 10, 11, 12, 255, 1, 2, 3, 255, 4, 5, 6, 255 })]
    [InlineData(2, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new byte[] { 5, 5, 5, 6, 7, 7, 7, 8, 1, 1, 1, 2, 3, 3, 3, 4 })]
    [InlineData(1, new byte[] { 1, 2, 3, 4 }, new byte[] { 3, 3, 3, 255, 4, 4, 4, 255, 1, 1, 1, 255, 2, 2, 2, 255 })]
    public void Rows_are_expanded_to_rgba_and_flipped_bottom_first(int channels, byte[] source, byte[] expected)
    {
        var rgba = new byte[16];
        ImageHeader.ExpandFlipped(source, 2, 2, channels, rgba);
        Assert.Equal(expected, rgba);
    }

    [Fact]
    public void The_last_pixel_of_an_rgb_row_comes_from_its_own_three_bytes()
    {
        // Exactly three pixels of source: a four-byte read of the last pixel would take a byte past the row.
        var rgba = new byte[12];
        // With a single row the flip changes nothing, so only the expansion from 9 to 12 bytes is
        // tested.
        ImageHeader.ExpandFlipped(new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 90 }, 3, 1, 3, rgba);
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255 }, rgba);
    }
}
