namespace Engine.Rendering;

/// <summary>
/// What <see cref="ScriptableRenderContext.DrawShadows"/> draws: the casters of <see cref="cullingResults"/> that
/// the light at <see cref="lightIndex"/> reaches within the split's culling sphere. A value type; nothing is held.
/// </summary>
public struct ShadowDrawingSettings
{
    public ShadowDrawingSettings(CullingResults cullingResults, int lightIndex, ShadowProjectionType projectionType)
    {
        this.cullingResults = cullingResults;
        this.lightIndex = lightIndex;
        this.projectionType = projectionType;
        splitData = default;
        useRenderingLayerMaskTest = false;
    }

    public CullingResults cullingResults;
    public int lightIndex;
    public ShadowProjectionType projectionType;
    public ShadowSplitData splitData;
    public bool useRenderingLayerMaskTest;
}
