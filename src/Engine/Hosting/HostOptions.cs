namespace Engine.Hosting;

/// <summary>How a host runs the frame loop: pace, length and, for a windowed host, the window.</summary>
public sealed record HostOptions
{
    /// <summary>Frames per second the host aims for; 0 or less runs frames back to back, as fast as possible.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>
    /// The run's <see cref="TargetFrameRate"/> was asked for explicitly and wins over the quality settings' rate;
    /// otherwise a windowed host follows <see cref="Engine.Rendering.QualitySettings.targetFrameRate"/> when it is above 0.
    /// </summary>
    public bool FrameRateOverridesQuality { get; init; }

    /// <summary>The frame rate to run at while the quality settings ask for <paramref name="qualityRate"/> (0 or less: none).</summary>
    public int FrameRateWith(int qualityRate) =>
        !FrameRateOverridesQuality && qualityRate > 0 ? qualityRate : Math.Max(0, TargetFrameRate);

    /// <summary>Asked every frame by a windowed host: draw the frame-rate counter in the corner. Off by default.</summary>
    public Func<bool> ShowFrameRate { get; init; } = static () => false;

    /// <summary>The host stops after this many frames of a run; null runs until quit is requested.</summary>
    public int? MaxFrames { get; init; }

    public string WindowTitle { get; init; } = "Lark Dale";

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>
    /// A windowed host writes a PNG of the last frame of the run here (when the run ends by its frame limit or a
    /// quit request, not when the window is closed). Hosts without a screen ignore it.
    /// </summary>
    public string? ScreenshotPath { get; init; }
}
