namespace Engine.Raylib.Rendering;

/// <summary>The GL objects behind a render texture: a framebuffer, its colour texture and its depth buffer.</summary>
internal sealed class GlTarget
{
    public uint Framebuffer;
    public uint ColorTexture;
    public uint Depth;
    public bool DepthIsTexture;
}
