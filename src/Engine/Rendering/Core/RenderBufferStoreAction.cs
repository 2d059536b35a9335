/*
 * Says whether a buffer's contents are kept when rendering ends; Store is the zero default.
 */
namespace Engine.Rendering;

public enum RenderBufferStoreAction
{
    Store,
    DontCare,
}
