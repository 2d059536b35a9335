using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Decodes PNG and JPEG images with Raylib's native decoder (its built-in stb_image, compiled code several times
/// faster than a managed port), then expands and flips the rows into the caller's buffer; the native image is
/// freed at once, so nothing managed is allocated while the size stays. The header is checked first, so an image
/// over the size cap is refused before anything is decoded. Needs no window; any thread, several at once.
/// </summary>
public sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    public static readonly RaylibImageDecoder Instance = new();

    private static ReadOnlySpan<byte> PngType => ".png\0"u8;
    private static ReadOnlySpan<byte> JpegType => ".jpg\0"u8;

    // Raylib reports every decoded image at its info level: the engine's routing keeps only warnings and errors.
    private RaylibImageDecoder() => Hosting.RaylibTraceLog.Install();

    public string Name => "native";

    public bool TryDecode(ReadOnlySpan<byte> encoded, ref byte[] pixels, out int width, out int height, out string? error, int maxDimension = 8192)
    {
        width = height = 0;
        if (ImageHeader.TryReadWhole(encoded, maxDimension, out error) is not { } header) return false;
        Image image;
        fixed (byte* data = encoded)
        fixed (byte* type = header.Format == ImageHeader.Kind.Png ? PngType : JpegType)
            image = LoadImageFromMemory((sbyte*)type, data, encoded.Length);
        try
        {
            var channels = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (image.Data == null || channels == 0 || image.Width != header.Width || image.Height != header.Height)
            {
                error = $"{header.Format} image data is damaged";
                return false;
            }
            width = image.Width;
            height = image.Height;
            var size = width * height * 4;
            if (pixels.Length != size) pixels = new byte[size];
            ImageHeader.ExpandFlipped(new ReadOnlySpan<byte>(image.Data, width * height * channels), width, height, channels, pixels);
            return true;
        }
        finally
        {
            if (image.Data != null) UnloadImage(image);
        }
    }
}
