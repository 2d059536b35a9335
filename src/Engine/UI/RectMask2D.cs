using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle with an axis-aligned scissor. Clipping applies to hit tests too:
/// a point outside the mask never hits what is below it. Nested masks intersect.
/// </summary>
public sealed class RectMask2D : Component
{
    protected override void OnEnable() => UISystem.For(Loop).MarkRectsDirty();

    protected override void OnDisable() => UISystem.For(Loop).MarkRectsDirty();
}
