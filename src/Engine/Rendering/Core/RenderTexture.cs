namespace Engine.Rendering;

/// <summary>
/// A texture the GPU renders into: a colour buffer of <see cref="GraphicsFormat"/> (none for a depth-only target)
/// and an optional depth buffer. <see cref="Create"/> allocates it on the current <see cref="GraphicsDevice"/> at
/// once; <see cref="Release"/> frees the GPU side and keeps the object re-creatable; <see cref="Destroy"/> ends it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private RenderTextureDescriptor _descriptor;
    private bool _created;
    private RenderTextureDepth? _depth;

    public RenderTexture(RenderTextureDescriptor descriptor)
    {
        _descriptor = descriptor;
        _descriptor.width = Math.Max(1, descriptor.width);
        _descriptor.height = Math.Max(1, descriptor.height);
        WrapMode = TextureWrapMode.Clamp;
    }

    public RenderTexture(int width, int height, int depthBits, GraphicsFormat format)
        : this(new RenderTextureDescriptor(width, height, format, depthBits))
    {
    }

    public RenderTextureDescriptor Descriptor => _descriptor;

    public override int Width => _descriptor.width;

    public override int Height => _descriptor.height;

    public GraphicsFormat GraphicsFormat => _descriptor.graphicsFormat;

    public int DepthBits => _descriptor.depthBufferBits;

    public bool SRGB => _descriptor.sRGB;

    /// <summary>The depth buffer as a texture to sample; it reads as white unless the descriptor asked for <see cref="RenderTextureDescriptor.SampleableDepth"/> (or the format is depth-only).</summary>
    public RenderTextureDepth DepthTexture => _depth ??= new RenderTextureDepth(this);

    /// <summary>Allocates the GPU side when it is not yet; false (with an engine error) when the device refused.</summary>
    public bool Create()
    {
        if (IsDestroyed) return false;
        if (_created) return true;
        _created = GraphicsDevice.Current.CreateRenderTexture(this);
        return _created;
    }

    public bool IsCreated() => _created && !IsDestroyed;

    public void Release()
    {
        if (!_created) return;
        GraphicsDevice.Current.ReleaseRenderTexture(this);
        _created = false;
    }

    public static void Destroy(RenderTexture? texture)
    {
        if (texture == null || texture.IsDestroyed) return;
        texture.Release();
        texture.IsDestroyed = true;
    }
}
