using System.Numerics;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// The state of one pointer as the input module sees it: positions in screen pixels (y up), the current hit,
/// the objects that took the press and the drag, and the click and drag flags. Tests create one to call handlers
/// directly.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    public EventSystem? eventSystem { get; }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public SceneObject? pointerEnter;
    public SceneObject? pointerPress;
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public SceneObject? pointerClick;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public double clickTime;
    public InputButton button;
    public bool used;

    /// <summary>Objects the pointer is over, from the entered object up through its parents.</summary>
    public readonly List<SceneObject> hovered = new();

    /// <summary>The current ray-cast object, or, when there is none, the object being dragged.</summary>
    public SceneObject? CurrentOrDragObject => pointerCurrentRaycast.gameObject ?? pointerDrag;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public void Use() => used = true;

    public void Reset() => used = false;
}
