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

    /// <summary>
    /// Milliseconds per frame for uploading loaded textures and meshes to the GPU in the background (-1: none, as a
    /// dedicated server sets it). Stored only: both hosts upload at load time, the window host at once and the
    /// headless host not at all.
    /// </summary>
    public static int asyncUploadTimeSlice { get; set; } = 2;

    public static RenderPipelineAsset? renderPipeline => GraphicsSettings.currentRenderPipeline;

    public static void Reset()
    {
        vSyncCount = 1;
        targetFrameRate = -1;
        resolutionScalingFixedDPIFactor = 1f;
        asyncUploadTimeSlice = 2;
    }
}
