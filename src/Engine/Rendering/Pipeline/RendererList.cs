namespace Engine.Rendering;

/// <summary>
/// Renderers chosen by a <see cref="RendererListDesc"/>, resolved when the command that draws them runs (so the
/// culling results of the camera being rendered count). A value type; an empty description gives an invalid list
/// that draws nothing.
/// </summary>
public readonly struct RendererList
{
    internal RendererList(in RendererListDesc desc)
    {
        Tags = desc.PassNames ?? Array.Empty<ShaderTagId>();
        Cull = desc.CullingResults;
        SortingCriteria = desc.sortingCriteria;
        RenderQueueRange = desc.renderQueueRange;
        LayerMask = desc.layerMask;
        RenderingLayerMask = desc.renderingLayerMask;
    }

    internal ShaderTagId[] Tags { get; }

    internal CullingResults? Cull { get; }

    internal SortingCriteria SortingCriteria { get; }

    internal RenderQueueRange RenderQueueRange { get; }

    internal int LayerMask { get; }

    internal uint RenderingLayerMask { get; }

    public bool isValid => Cull != null && Tags is { Length: > 0 };
}
