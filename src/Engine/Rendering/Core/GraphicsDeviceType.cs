namespace Engine.Rendering;

/// <summary>The graphics API a device renders with. The desktop build always runs <see cref="OpenGLCore"/>; tests may pose as others.</summary>
public enum GraphicsDeviceType
{
    Null,
    OpenGLCore,
    OpenGLES3,
    Vulkan,
    Direct3D11,
    Metal,
}
