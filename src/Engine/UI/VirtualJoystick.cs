using System.Numerics;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// An on-screen stick: a knob (<see cref="knob"/>, anchored at the ring's centre) dragged inside the ring that is
/// this object's rectangle. A press inside the ring raises <see cref="onJoystickStart"/>, each drag
/// <see cref="onJoystickMove"/> and the release <see cref="onJoystickEnd"/>, each with the knob's offset divided
/// by the ring's radius (half its shorter side), so a vector of length at most 1 (x right, y up); after the
/// release the knob is back at the centre and <see cref="value"/> is zero. The object needs a raycast-target
/// graphic (the ring's image) to receive the pointer. Events run on the main thread, in the event system's step.
/// </summary>
public class VirtualJoystick : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? knob;

    public UIEvent<Vector2> onJoystickStart { get; } = new();

    public UIEvent<Vector2> onJoystickMove { get; } = new();

    public UIEvent<Vector2> onJoystickEnd { get; } = new();

    /// <summary>The current normalised offset; zero while not held.</summary>
    public Vector2 value { get; private set; }

    /// <summary>Whether a pointer holds the knob.</summary>
    public bool isHeld { get; private set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable) return;
        isHeld = true;
        Follow(eventData.position);
        onJoystickStart.Invoke(value);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!isHeld || eventData.button != InputButton.Left) return;
        Follow(eventData.position);
        onJoystickMove.Invoke(value);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!isHeld || eventData.button != InputButton.Left) return;
        isHeld = false;
        Follow(eventData.position);
        var last = value;
        value = Vector2.Zero;
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
        onJoystickEnd.Invoke(last);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!isHeld) return;
        isHeld = false;
        value = Vector2.Zero;
        if (knob != null) knob.anchoredPosition = Vector2.Zero;
        onJoystickEnd.Invoke(Vector2.Zero);
    }

    private void Follow(Vector2 screen)
    {
        var area = GetComponent<RectTransform>();
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (area == null || canvas == null) return;
        var r = area.WorldRect;
        var radius = MathF.Max(1e-3f, MathF.Min(r.Width, r.Height) * 0.5f);
        var offset = (screen / canvas.scaleFactor - r.Center) / radius;
        var length = offset.Length();
        value = length > 1f ? offset / length : offset;
        if (knob != null) knob.anchoredPosition = value * radius;
    }
}
