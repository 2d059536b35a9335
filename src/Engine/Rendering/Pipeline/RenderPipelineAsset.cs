namespace Engine.Rendering;

/// <summary>
/// Settings of the render pipeline and its renderer's feature list. The renderer is built on first use; the
/// settings can change at run time and apply from the next camera on. The desktop device renders single-sampled,
/// so <see cref="msaaSampleCount"/> is stored and reported but not applied.
/// </summary>
public sealed class RenderPipelineAsset
{
    private readonly List<RendererFeature> _features = new();
    private ForwardRenderer? _renderer;
    private int _msaa = 1;

    public RenderPipelineAsset(params RendererFeature[] features) => _features.AddRange(features);

    public bool supportsHDR { get; set; } = true;

    /// <summary>1, 2, 4 or 8; other values are ignored.</summary>
    public int msaaSampleCount
    {
        get => _msaa;
        set
        {
            if (value is 1 or 2 or 4 or 8) _msaa = value;
        }
    }

    public float shadowDistance { get; set; } = 50f;

    public int colorGradingLutSize { get; set; } = 32;

    public int shadowCascadeCount { get; set; } = 1;

    /// <summary>The features the renderer is built with, in order.</summary>
    public IReadOnlyList<RendererFeature> rendererFeatures => _renderer?.rendererFeatures ?? _features;

    public bool HasRenderer => _renderer != null;

    public ForwardRenderer GetRenderer() => _renderer ??= new ForwardRenderer(this, _features);

    /// <summary>Disposes the renderer and its features; a later <see cref="GetRenderer"/> builds anew from the remaining list.</summary>
    public void DisposeRenderer()
    {
        _renderer?.Dispose();
        _renderer = null;
        _features.RemoveAll(f => !RendererFeature.IsAlive(f));
    }
}
