/*
 * Describes a render target as a plain mutable value that can be compared field by field.
 * TemporaryRenderTargets relies on that equality to decide whether a held or free target can be
 * reused for a request.
 */
namespace Engine.Rendering;

/// <summary>The shape of a render target: size, colour format, depth bits and sampling options.</summary>
public struct RenderTextureDescriptor : IEquatable<RenderTextureDescriptor>
{
    /// <summary>
    /// A default-initialised descriptor skips these values: its msaaSamples, volumeDepth and
    /// mipCount are 0, not 1, so it differs from one built here.
    /// </summary>
    public RenderTextureDescriptor(int width, int height, GraphicsFormat format = GraphicsFormat.R8G8B8A8_UNorm, int depthBufferBits = 0)
    {
        this.width = width;
        this.height = height;
        graphicsFormat = format;
        this.depthBufferBits = depthBufferBits;
        msaaSamples = 1;
        volumeDepth = 1;
        mipCount = 1;
        sRGB = false;
        useMipMap = false;
        autoGenerateMips = false;
        enableRandomWrite = false;
        SampleableDepth = false;
    }

    public int width;
    public int height;
    public GraphicsFormat graphicsFormat;
    public int depthBufferBits;
    public int msaaSamples;
    public int volumeDepth;
    public int mipCount;
    public bool sRGB;
    public bool useMipMap;
    public bool autoGenerateMips;
    public bool enableRandomWrite;

    /// <summary>The depth buffer is a texture shaders can read (<see cref="RenderTexture.DepthTexture"/>), not a renderbuffer.</summary>
    public bool SampleableDepth;

    /// <summary>
    /// A new field must be compared here too, or a pooled target of another shape would be handed
    /// out as a match.
    /// </summary>
    public readonly bool Equals(RenderTextureDescriptor o) =>
        width == o.width && height == o.height && graphicsFormat == o.graphicsFormat && depthBufferBits == o.depthBufferBits
        && msaaSamples == o.msaaSamples && volumeDepth == o.volumeDepth && mipCount == o.mipCount && sRGB == o.sRGB
        && useMipMap == o.useMipMap && autoGenerateMips == o.autoGenerateMips && enableRandomWrite == o.enableRandomWrite
        && SampleableDepth == o.SampleableDepth;

    public override readonly bool Equals(object? obj) => obj is RenderTextureDescriptor d && Equals(d);

    /// <summary>
    /// Hashes only some of the compared fields, which keeps equal descriptors on equal hashes. Two
    /// 256 by 256 descriptors differing only in mipCount, 1 and 2, share a hash and are told apart
    /// by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(width, height, graphicsFormat, depthBufferBits, msaaSamples, sRGB);

    public static bool operator ==(RenderTextureDescriptor a, RenderTextureDescriptor b) => a.Equals(b);

    public static bool operator !=(RenderTextureDescriptor a, RenderTextureDescriptor b) => !a.Equals(b);
}
