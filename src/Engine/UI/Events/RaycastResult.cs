using System.Numerics;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>One hit of a UI ray cast: the graphic's object, the ray caster that found it and its draw depth (higher is in front).</summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    public GraphicRaycaster? module;
    public Graphic? graphic;
    public int depth;
    public int sortingOrder;
    public Vector2 screenPosition;

    public readonly bool isValid => module != null && gameObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject?.Name ?? "(none)";
}
