using Engine.Rendering;
using StbImageSharp;

namespace Platform.Packages;

/// <summary>
/// The managed image decoder (StbImageSharp, PNG and JPEG): the default where no backend registered a native one
/// (<see cref="ImageDecoders.Native"/>), as in runs without a window. It allocates the decoded image before
/// copying it into the caller's buffer. The header and end marker are checked first, so a cut image or one over the size
/// cap is refused before anything is decoded. Any thread, several at once.
/// </summary>
public sealed class StbImageDecoder : IImageDecoder
{
    public static readonly StbImageDecoder Instance = new();

    private StbImageDecoder()
    {
    }

    /// <summary>The registered native decoder when there is one, else this one.</summary>
    public static IImageDecoder Preferred => ImageDecoders.Native ?? Instance;

    public string Name => "managed";

    public unsafe bool TryDecode(ReadOnlySpan<byte> encoded, ref byte[] pixels, out int width, out int height, out string? error, int maxDimension = 8192)
    {
        width = height = 0;
        if (ImageHeader.TryReadWhole(encoded, maxDimension, out error) is not { } header) return false;
        ImageResult image;
        try
        {
            fixed (byte* data = encoded)
            {
                using var stream = new UnmanagedMemoryStream(data, encoded.Length);
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // The decoder reports damaged data by throwing; the message says what it found.
            error = $"{header.Format} image data is damaged: {ex.Message}";
            return false;
        }
        if (image?.Data == null || image.Width != header.Width || image.Height != header.Height || image.Data.Length != image.Width * image.Height * 4)
        {
            error = $"{header.Format} image data is damaged";
            return false;
        }
        width = image.Width;
        height = image.Height;
        if (pixels.Length != image.Data.Length) pixels = new byte[image.Data.Length];
        ImageHeader.ExpandFlipped(image.Data, width, height, 4, pixels);
        return true;
    }
}
