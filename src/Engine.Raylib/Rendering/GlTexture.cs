namespace Engine.Raylib.Rendering;

/// <summary>The GL texture of an uploaded CPU texture and the version it holds.</summary>
internal sealed class GlTexture
{
    /// <summary>The device (GL context) that made it; data of another context is stale.</summary>
    public object? Context;

    public uint Id;
    public int Version = -1;
}
