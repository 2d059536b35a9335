namespace Engine.Rendering;

/// <summary>
/// An extension of the renderer. <see cref="Create"/> runs when the renderer is built (or the feature added);
/// per camera and frame, while <see cref="isActive"/>, <see cref="AddRenderPasses"/> queues passes and, once every
/// feature has queued, <see cref="SetupRenderPasses"/> runs with the camera's colour target valid.
/// <see cref="OnDisable"/> runs when the feature is unloaded, <see cref="Dispose(bool)"/> at teardown. A destroyed
/// feature tests as absent through <see cref="IsAlive"/>.
/// </summary>
public abstract class RendererFeature : IDisposable
{
    private bool _active = true;

    protected RendererFeature()
    {
        name = GetType().Name;
    }

    public string name { get; set; }

    public bool isActive => _active;

    public bool IsDestroyed { get; private set; }

    public static bool IsAlive(RendererFeature? feature) => feature != null && !feature.IsDestroyed;

    public void SetActive(bool active) => _active = active;

    public abstract void Create();

    public abstract void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData);

    public virtual void SetupRenderPasses(ForwardRenderer renderer, in RenderingData renderingData)
    {
    }

    /// <summary>The unload hook: the renderer is letting the feature go without destroying it.</summary>
    public virtual void OnDisable()
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Disposes the feature and marks it destroyed.</summary>
    public static void Destroy(RendererFeature? feature)
    {
        if (feature == null || feature.IsDestroyed) return;
        feature.Dispose();
        feature.IsDestroyed = true;
    }

    public override string ToString() => name;
}
