namespace Engine.Rendering;

/// <summary>
/// What a <see cref="RendererList"/> holds: the visible renderers of <see cref="CullingResults"/> on
/// <see cref="layerMask"/>, with a render queue in <see cref="renderQueueRange"/> and a rendering layer in
/// <see cref="renderingLayerMask"/>, drawn once per listed pass tag in order, sorted by <see cref="sortingCriteria"/>.
/// The tag array is referenced, not copied: keep one per caller and the list costs nothing per frame.
/// </summary>
public struct RendererListDesc
{
    public RendererListDesc(ShaderTagId[] passNames, CullingResults cullingResults, Camera camera)
    {
        PassNames = passNames;
        CullingResults = cullingResults;
        this.camera = camera;
        sortingCriteria = SortingCriteria.CommonOpaque;
        renderQueueRange = RenderQueueRange.all;
        layerMask = -1;
        renderingLayerMask = uint.MaxValue;
        excludeObjectMotionVectors = false;
    }

    public ShaderTagId[] PassNames { get; }

    public CullingResults CullingResults { get; }

    public Camera camera;
    public SortingCriteria sortingCriteria;
    public RenderQueueRange renderQueueRange;
    public int layerMask;
    public uint renderingLayerMask;
    public bool excludeObjectMotionVectors;
}
