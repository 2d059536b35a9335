/*
 * Tells which payload of a RenderTargetIdentifier counts; None must stay zero.
 */
namespace Engine.Rendering;

public enum RenderTargetKind
{
    None,
    Texture,
    Temporary,
    CameraTarget,
}
