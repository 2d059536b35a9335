namespace Engine.Rendering;

/// <summary>
/// Engine quality knobs. <see cref="targetFrameRate"/> of 0 or below means the platform default (the host's own
/// rate); the host reads it every frame. The fixed-DPI factor is stored for desktop, where nothing scales by DPI.
/// </summary>
public static class QualitySettings
{
    public static int vSyncCount { get; set; } = 1;

    public static int targetFrameRate { get; set; } = -1;

    public static float resolutionScalingFixedDPIFactor { get; set; } = 1f;

    public static RenderPipelineAsset? renderPipeline => GraphicsSettings.currentRenderPipeline;

    public static void Reset()
    {
        vSyncCount = 1;
        targetFrameRate = -1;
        resolutionScalingFixedDPIFactor = 1f;
    }
}
