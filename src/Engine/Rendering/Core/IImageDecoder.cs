namespace Engine.Rendering;

/// <summary>
/// Turns encoded image bytes (PNG or JPEG) into RGBA pixels, four bytes per pixel, rows in the engine's bottom-up
/// order, written into a buffer the caller keeps and passes again, so a stream of frames of one size decodes
/// without managed allocation where the decoder can. Implementations are pure: any thread, several calls at once.
/// </summary>
public interface IImageDecoder
{
    /// <summary>A short name for logs and benchmark lines.</summary>
    string Name { get; }

    /// <summary>
    /// Decodes <paramref name="encoded"/> into <paramref name="pixels"/> (replaced by a new array only when its
    /// length is not width x height x 4); false, with the reason in <paramref name="error"/> and the buffer
    /// untouched, for data that is not a whole image or is larger than <paramref name="maxDimension"/> on a side.
    /// </summary>
    bool TryDecode(ReadOnlySpan<byte> encoded, ref byte[] pixels, out int width, out int height, out string? error, int maxDimension = 8192);
}
