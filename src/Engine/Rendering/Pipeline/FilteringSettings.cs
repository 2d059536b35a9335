namespace Engine.Rendering;

/// <summary>Which visible renderers a draw takes: a render-queue range, an object layer mask and a rendering layer mask.</summary>
public struct FilteringSettings
{
    public FilteringSettings(RenderQueueRange? range, int layerMask = -1, uint renderingLayerMask = uint.MaxValue)
    {
        renderQueueRange = range ?? RenderQueueRange.all;
        this.layerMask = layerMask;
        this.renderingLayerMask = renderingLayerMask;
        excludeMotionVectorObjects = false;
    }

    public RenderQueueRange renderQueueRange;
    public int layerMask;
    public uint renderingLayerMask;
    public bool excludeMotionVectorObjects;
}
