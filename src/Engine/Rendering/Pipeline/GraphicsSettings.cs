namespace Engine.Rendering;

/// <summary>The active render pipeline asset; null renders nothing (and the quality code skips pipeline settings).</summary>
public static class GraphicsSettings
{
    public static RenderPipelineAsset? currentRenderPipeline { get; set; }
}
