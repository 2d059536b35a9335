namespace Engine.Rendering;

/// <summary>
/// The process's preferred image decoder: null until a backend registers a faster one than the layers' own
/// managed decoder (the window host registers its native decoder when the window opens). Reads from any thread;
/// set on the main thread; <see cref="Loop.EngineStatics.Reset"/> clears it.
/// </summary>
public static class ImageDecoders
{
    private static volatile IImageDecoder? _native;

    /// <summary>The registered native decoder, or null (callers fall back to their managed one).</summary>
    public static IImageDecoder? Native
    {
        get => _native;
        set => _native = value;
    }

    internal static void Reset() => _native = null;
}
