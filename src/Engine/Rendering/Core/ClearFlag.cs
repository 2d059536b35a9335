/*
 * Names buffers to clear as combinable bits; All is 7.
 */
namespace Engine.Rendering;

[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    DepthStencil = Depth | Stencil,
    All = Color | Depth | Stencil,
}
