using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// Holds the process's <see cref="IGraphicsDevice"/>: a window backend installs its own at start-up; until then,
/// and in headless runs, a <see cref="RecordingGraphicsDevice"/> stands in. Also the project's colour space.
/// </summary>
public static class GraphicsDevice
{
    private static IGraphicsDevice _current = new RecordingGraphicsDevice();

    public static IGraphicsDevice Current
    {
        get => _current;
        set => _current = value ?? new RecordingGraphicsDevice();
    }

    /// <summary>The project's colour space; capture targets are sRGB in a linear project.</summary>
    public static ColorSpace ActiveColorSpace { get; set; } = ColorSpace.Gamma;

    public static bool IsFormatSupported(GraphicsFormat format, FormatUsage usage) => _current.IsFormatSupported(format, usage);

    public static GraphicsFormat GetDefaultLdrFormat() => _current.DefaultLdrFormat;

    /// <summary>The first format of the list the device can render to; the default LDR format when none.</summary>
    public static GraphicsFormat FirstRenderable(params GraphicsFormat[] formats)
    {
        foreach (var f in formats)
            if (_current.IsFormatSupported(f, FormatUsage.Render)) return f;
        EngineLog.Warning("no requested render format is supported; using the default LDR format");
        return _current.DefaultLdrFormat;
    }
}
