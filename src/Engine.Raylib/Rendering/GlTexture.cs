namespace Engine.Raylib.Rendering;

/// <summary>The GL texture of an uploaded CPU texture and the version it holds.</summary>
internal sealed class GlTexture
{
    public uint Id;
    public int Version = -1;
}
