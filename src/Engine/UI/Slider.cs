/*
 * Keeps one number within two bounds and mirrors it in the anchors of a fill and a handle
 * rectangle. Presses and drags are turned into a 0 to 1 share of the track, which the
 * normalizedValue setter maps onto the bounds. That path and the value and bound setters all end
 * in Set, which stores the number, refreshes the visuals and then raises the event if asked.
 */
using System.Numerics;
using Engine.UI.Events;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 by default), always held in
/// range, shown by stretching <see cref="fillRect"/> and moving <see cref="handleRect"/>. Pressing or dragging
/// sets the value from the pointer when interactable.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    [TemplateField] private float _value;
    [TemplateField] private float _min;
    [TemplateField] private float _max = 1f;
    [TemplateField] private bool _wholeNumbers;
    [TemplateField] private SliderDirection _direction;
    [TemplateField] private RectTransform? _fillRect;
    [TemplateField] private RectTransform? _handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Moving a bound clamps the stored value again and may raise the event: with value 0.8,
    /// setting the maximum to 0.5 stores and reports 0.5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }

    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // A range of almost no width reads as 0 instead of dividing by zero.
        get => Math.Abs(_max - _min) < 1e-9f ? 0 : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == InputButton.Left && IsActiveAndInteractable) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left && IsActiveAndInteractable) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The track is the fill's parent, or the slider's own rectangle when there is no fill; the
        // handle plays no part.
        var area = _fillRect?.ParentRect ?? GetComponent<RectTransform>();
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (area == null || canvas == null) return;
        var s = canvas.scaleFactor;
        var r = area.WorldRect;
        // With scale 2, screen X 300, track X 100 and width 200, t is (150 - 100) / 200 = 0.25, or
        // 0.75 from right to left.
        var t = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (screen.X / s - r.X) / Math.Max(1e-6f, r.Width)
            : (screen.Y / s - r.Y) / Math.Max(1e-6f, r.Height);
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        normalizedValue = Math.Clamp(t, 0, 1);
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted to
        // allow a minimum above the maximum.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need a new place: 0.5 sits halfway in 0 to 1 but a quarter
        // along in 0 to 2.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(normalizedValue, 0, 1);
        var vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (vertical) { if (reverse) min.Y = 1 - n; else max.Y = n; }
            else { if (reverse) min.X = 1 - n; else max.X = n; }
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect != null)
        {
            var p = reverse ? 1 - n : n;
            // Both anchors meet at p along the axis and stretch across the other, so the value
            // moves the handle without resizing it.
            _handleRect.anchorMin = vertical ? new Vector2(0, p) : new Vector2(p, 0);
            _handleRect.anchorMax = vertical ? new Vector2(1, p) : new Vector2(p, 1);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateVisuals();
    }
}
