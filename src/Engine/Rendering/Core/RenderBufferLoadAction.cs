/*
 * Says what happens to a buffer's existing contents when rendering starts; Load is the zero
 * default.
 */
namespace Engine.Rendering;

public enum RenderBufferLoadAction
{
    Load,
    Clear,
    DontCare,
}
