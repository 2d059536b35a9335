namespace Engine.Rendering;

/// <summary>The depth buffer of a <see cref="RenderTexture"/> seen as a texture that shaders sample (depth 0..1 in red).</summary>
public sealed class RenderTextureDepth : Texture
{
    internal RenderTextureDepth(RenderTexture owner)
    {
        Owner = owner;
        Name = owner.Name + " depth";
        FilterMode = FilterMode.Point;
        WrapMode = TextureWrapMode.Clamp;
    }

    public RenderTexture Owner { get; }

    public override int Width => Owner.Width;

    public override int Height => Owner.Height;
}
