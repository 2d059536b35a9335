namespace Engine.Rendering;

/// <summary>Texel formats of textures and render targets. Support differs per device: ask <see cref="GraphicsDevice.IsFormatSupported"/>.</summary>
public enum GraphicsFormat
{
    None = 0,
    R8G8B8A8_UNorm,
    R8G8B8A8_SRGB,
    /// <summary>8-bit colour with alpha in the order the older render-texture API calls ARGB32.</summary>
    B8G8R8A8_UNorm,
    R16G16B16A16_SFloat,
    B10G11R11_UFloatPack32,
    /// <summary>24-bit depth texture that shaders can sample (shadow maps).</summary>
    D24_UNorm,
}
