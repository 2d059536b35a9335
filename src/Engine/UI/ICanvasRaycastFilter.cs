using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Asked for every hit: a component with this interface on the hit graphic's object or any ancestor can reject
/// the hit. <paramref name="screenPoint"/> is in pixels, y up.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera);
}
