/*
 * Selects how a shader pass blends; a pass that sets none is Opaque.
 */
namespace Engine.Rendering;

public enum PassBlend
{
    Opaque,
    Alpha,
    Additive,
}
