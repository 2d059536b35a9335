using Engine.Rendering;

namespace Client.Framework;

/// <summary>The hand-over point of the current scene-capture texture: written by the capture driver, read by the composite feature for every camera.</summary>
public static class ExternalRTProvider
{
    /// <summary>Returns the current capture texture (or null); null when nothing is published.</summary>
    public static Func<RenderTexture?>? GetCurrentRT;
}
