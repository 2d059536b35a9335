namespace Engine.Rendering;

/// <summary>A render target owned by a pass or the renderer: a <see cref="RenderTexture"/> with the scale it was sized by.</summary>
public sealed class RTHandle
{
    internal RTHandle(RenderTexture rt, float scale)
    {
        this.rt = rt;
        ScaleFactor = scale;
    }

    public RenderTexture rt { get; }

    public string name => rt.Name;

    /// <summary>The scale of the camera's size this handle was made at; 0 for a fixed size.</summary>
    public float ScaleFactor { get; }

    public void Release() => RenderTexture.Destroy(rt);

    public static implicit operator RenderTargetIdentifier(RTHandle handle) => new(handle.rt);

    public override string ToString() => rt.Name;
}
