using System.Numerics;
using Engine.UI.Events;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A bar with a handle whose length shows <see cref="size"/> (the visible share, 0 to 1) and whose place shows
/// <see cref="value"/> (0 to 1, along <see cref="direction"/>). Dragging the handle sets the value from the
/// pointer when interactable; a press on the bar beside the handle moves the value one page (one handle length)
/// towards the press. The handle is placed through its anchors inside its parent, so the bar lays it out with no
/// per-frame work.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    [TemplateField] private float _value;
    [TemplateField] private float _size = 0.2f;
    [TemplateField] private int _numberOfSteps;
    [TemplateField] private ScrollbarDirection _direction;
    [TemplateField] private RectTransform? _handleRect;
    private Vector2 _grabOffset;
    private bool _dragging;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public ScrollbarDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>The place of the handle, 0 to 1 (snapped to the steps when <see cref="numberOfSteps"/> is above 1).</summary>
    public float value { get => _value; set => Set(value, true); }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float size
    {
        get => _size;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _size) return;
            _size = v;
            UpdateVisuals();
        }
    }

    /// <summary>Distinct values the bar snaps to; 0 or 1 for a continuous bar.</summary>
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = Math.Max(0, value); Set(_value, true); } }

    private bool Vertical => _direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable || _handleRect == null) return;
        if (HandleContains(eventData.position)) return;
        var p = ToContainer(eventData.position);
        var c = HandleCentre();
        var step = _size > 0 ? _size : 0.1f;
        var towardsLarger = (Vertical ? p.Y > c.Y : p.X > c.X) != Reversed;
        Set(_value + (towardsLarger ? step : -step), true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (eventData.button != InputButton.Left || !IsActiveAndInteractable || _handleRect == null) return;
        _dragging = true;
        _grabOffset = HandleContains(eventData.position) ? ToContainer(eventData.position) - HandleCentre() : Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != InputButton.Left || !IsActiveAndInteractable || _handleRect == null) return;
        var container = _handleRect.ParentRect;
        if (container == null) return;
        var local = ToContainer(eventData.position) - _grabOffset;
        var r = container.WorldRect;
        var axis = Vertical ? 1 : 0;
        var length = axis == 0 ? r.Width : r.Height;
        var free = length * (1 - _size);
        if (free <= 0) return;
        var start = (axis == 0 ? local.X - r.X : local.Y - r.Y) - length * _size * 0.5f;
        var t = Math.Clamp(start / free, 0f, 1f);
        Set(Reversed ? 1 - t : t, true);
    }

    private bool HandleContains(Vector2 screen)
    {
        if (_handleRect == null) return false;
        var p = ToContainer(screen);
        var r = _handleRect.WorldRect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    private Vector2 HandleCentre()
    {
        var r = _handleRect!.WorldRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>A screen point (pixels, y up) in root-canvas units.</summary>
    private Vector2 ToContainer(Vector2 screen)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var s = canvas?.scaleFactor ?? 1f;
        return screen / s;
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (_handleRect == null) return;
        var size = _size;
        var movement = Math.Clamp(_value, 0f, 1f) * (1 - size);
        float lo, hi;
        if (Reversed)
        {
            lo = 1 - movement - size;
            hi = 1 - movement;
        }
        else
        {
            lo = movement;
            hi = movement + size;
        }
        _handleRect.anchorMin = Vertical ? new Vector2(0, lo) : new Vector2(lo, 0);
        _handleRect.anchorMax = Vertical ? new Vector2(1, hi) : new Vector2(hi, 1);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }
}
