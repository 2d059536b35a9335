using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// (Re)allocation of owned render targets. A handle is kept while its size, format and depth match what is asked
/// (filter and wrap are updated in place); otherwise the old texture is released and a new one made.
/// </summary>
public static class RTHandles
{
    /// <summary>Makes <paramref name="handle"/> fit <paramref name="descriptor"/>; true when a new texture was made.</summary>
    public static bool ReAllocateIfNeeded(ref RTHandle? handle, in RenderTextureDescriptor descriptor, FilterMode filterMode = FilterMode.Point,
        TextureWrapMode wrapMode = TextureWrapMode.Repeat, int anisoLevel = 1, float mipMapBias = 0, string name = "")
        => Allocate(ref handle, descriptor, filterMode, wrapMode, anisoLevel, name, 0f);

    /// <summary>As above at <paramref name="scaleFactor"/> times the descriptor's size (at least 1 pixel each way).</summary>
    public static bool ReAllocateIfNeeded(ref RTHandle? handle, Vector2 scaleFactor, in RenderTextureDescriptor descriptor,
        FilterMode filterMode = FilterMode.Point, TextureWrapMode wrapMode = TextureWrapMode.Repeat, int anisoLevel = 1,
        float mipMapBias = 0, string name = "")
    {
        var scaled = descriptor;
        scaled.width = Math.Max(1, (int)(descriptor.width * scaleFactor.X));
        scaled.height = Math.Max(1, (int)(descriptor.height * scaleFactor.Y));
        return Allocate(ref handle, scaled, filterMode, wrapMode, anisoLevel, name, scaleFactor.X);
    }

    private static bool Allocate(ref RTHandle? handle, RenderTextureDescriptor descriptor, FilterMode filterMode,
        TextureWrapMode wrapMode, int anisoLevel, string name, float scale)
    {
        if (handle != null && !handle.rt.IsDestroyed && handle.rt.Descriptor == descriptor)
        {
            handle.rt.FilterMode = filterMode;
            handle.rt.WrapMode = wrapMode;
            handle.rt.AnisoLevel = anisoLevel;
            if (!handle.rt.IsCreated()) handle.rt.Create();
            return false;
        }

        handle?.Release();
        var rt = new RenderTexture(descriptor) { Name = name, FilterMode = filterMode, WrapMode = wrapMode, AnisoLevel = anisoLevel };
        rt.Create();
        handle = new RTHandle(rt, scale);
        return true;
    }
}
