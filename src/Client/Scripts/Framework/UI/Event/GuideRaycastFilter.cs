using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// Lets a tutorial decide point by point where the graphic on this object (and below it) can be hit. Without a
/// callback nothing here can be hit, so input reaches what lies under it.
/// </summary>
public sealed class GuideRaycastFilter : Component, ICanvasRaycastFilter
{
    public IsRaycastLocationValidCall? onIsRaycastLocationValidCall;

    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        onIsRaycastLocationValidCall != null && onIsRaycastLocationValidCall(sp, eventCamera);
}
