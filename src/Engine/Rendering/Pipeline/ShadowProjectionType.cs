namespace Engine.Rendering;

/// <summary>How a shadow map projects its casters: directional lights use an orthographic projection.</summary>
public enum ShadowProjectionType
{
    Orthographic,
    Perspective,
}
