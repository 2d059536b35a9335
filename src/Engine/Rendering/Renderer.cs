using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that draw their object. <see cref="SortingOrder"/> orders renderers of one sorting
/// layer: higher draws later, on top.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }
}
