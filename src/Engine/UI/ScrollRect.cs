using System.Numerics;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A scroll view: drags and the wheel move <see cref="content"/> inside <see cref="viewport"/> (its own rectangle
/// when none; clipping comes from a <see cref="RectMask2D"/> on the viewport) along the enabled axes. After a
/// release the content keeps <see cref="velocity"/> (units per second) when <see cref="inertia"/> is on, slowing by
/// <see cref="decelerationRate"/>^dt; <see cref="movementType"/> decides what happens at the edges. The bound
/// scroll bars show and set the normalised positions (0 at the left and bottom, 1 at the right and top).
/// <para>The pointer handlers are public and may be called directly (lists forward drags to them); a disabled view
/// ignores them. Motion runs in the late per-frame hooks on unscaled time; <see cref="onValueChanged"/> fires there
/// (and on direct position changes) when the content moved. A view at rest does a few comparisons per frame and
/// allocates nothing.</para>
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [TemplateField] private RectTransform? _content;
    [TemplateField] private Scrollbar? _horizontalScrollbar;
    [TemplateField] private Scrollbar? _verticalScrollbar;
    private readonly Action<float> _onHorizontalBar;
    private readonly Action<float> _onVerticalBar;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _prevPosition;
    private Vector2 _prevContentSize;
    private Vector2 _prevViewSize;
    private bool _hasPrev;

    public ScrollRect()
    {
        _onHorizontalBar = SetHorizontalNormalizedPosition;
        _onVerticalBar = SetVerticalNormalizedPosition;
    }

    public RectTransform? content { get => _content; set { _content = value; _hasPrev = false; } }

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to settle (roughly).</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Content units per wheel step.</summary>
    public float scrollSensitivity = 1f;

    /// <summary>Fires with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _horizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalBar);
            _horizontalScrollbar = value;
            _horizontalScrollbar?.onValueChanged.AddListener(_onHorizontalBar);
            _hasPrev = false;
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar?.onValueChanged.RemoveListener(_onVerticalBar);
            _verticalScrollbar = value;
            _verticalScrollbar?.onValueChanged.AddListener(_onVerticalBar);
            _hasPrev = false;
        }
    }

    /// <summary>Units per second the content moves by inertia.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>True between a begin-drag and its end-drag.</summary>
    public bool IsDragging => _dragging;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }

    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    private RectTransform? View => viewport ?? GetComponent<RectTransform>();

    /// <summary>Stops inertial motion.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActiveAndEnabled) return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !IsActiveAndEnabled || _content == null) return;
        _pointerStart = PointerInContent(eventData.position);
        _contentStart = _content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != InputButton.Left || !IsActiveAndEnabled || _content == null) return;
        var delta = PointerInContent(eventData.position) - _pointerStart;
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = ViewSize();
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        _dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || _content == null) return;
        var delta = data.scrollDelta;
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = _content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content along the enabled axes (a disabled axis keeps its place).</summary>
    public void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        var current = _content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) _content.anchoredPosition = position;
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    private float GetNormalizedPosition(int axis)
    {
        if (!Bounds(out var cMin, out var cSize, out var vMin, out var vSize)) return 0f;
        var c = axis == 0 ? cMin.X : cMin.Y;
        var cs = axis == 0 ? cSize.X : cSize.Y;
        var v = axis == 0 ? vMin.X : vMin.Y;
        var vs = axis == 0 ? vSize.X : vSize.Y;
        if (cs <= vs) return v > c ? 1f : 0f;
        return (v - c) / (cs - vs);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null || !Bounds(out var cMin, out var cSize, out var vMin, out var vSize)) return;
        var hidden = axis == 0 ? cSize.X - vSize.X : cSize.Y - vSize.Y;
        var wantedMin = (axis == 0 ? vMin.X : vMin.Y) - value * hidden;
        var shift = (wantedMin - (axis == 0 ? cMin.X : cMin.Y)) / ParentScale(axis);
        if (Math.Abs(shift) <= 0.01f) return;
        var p = _content.anchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        _content.anchoredPosition = p;
        _velocity = Vector2.Zero;
        Notify();
    }

    /// <summary>
    /// Content and view bounds in root-canvas units. Content smaller than the view is padded to the view's size
    /// about its pivot, so it rests where its pivot puts it.
    /// </summary>
    private bool Bounds(out Vector2 contentMin, out Vector2 contentSize, out Vector2 viewMin, out Vector2 viewSize)
    {
        contentMin = contentSize = viewMin = viewSize = default;
        var view = View;
        if (_content == null || view == null) return false;
        var v = view.WorldRect;
        var c = _content.WorldRect;
        viewMin = new Vector2(v.X, v.Y);
        viewSize = new Vector2(v.Width, v.Height);
        contentMin = new Vector2(c.X, c.Y);
        contentSize = new Vector2(c.Width, c.Height);
        var pivot = _content.pivot;
        if (contentSize.X < viewSize.X)
        {
            contentMin.X -= (viewSize.X - contentSize.X) * pivot.X;
            contentSize.X = viewSize.X;
        }
        if (contentSize.Y < viewSize.Y)
        {
            contentMin.Y -= (viewSize.Y - contentSize.Y) * pivot.Y;
            contentSize.Y = viewSize.Y;
        }
        return true;
    }

    private Vector2 ViewSize()
    {
        var view = View;
        return view == null ? Vector2.One : view.WorldRect.Size;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>, in its parent's units) must move back to meet the edges; zero when unrestricted.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || !Bounds(out var cMin, out var cSize, out var vMin, out var vSize)) return offset;
        var sx = ParentScale(0);
        var sy = ParentScale(1);
        var min = cMin + new Vector2(delta.X * sx, delta.Y * sy);
        var max = min + cSize;
        var vMax = vMin + vSize;
        if (horizontal)
        {
            if (min.X > vMin.X) offset.X = vMin.X - min.X;
            else if (max.X < vMax.X) offset.X = vMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < vMax.Y) offset.Y = vMax.Y - max.Y;
            else if (min.Y > vMin.Y) offset.Y = vMin.Y - min.Y;
        }
        return new Vector2(offset.X / sx, offset.Y / sy);
    }

    /// <summary>Root-canvas units per unit of the content's parent along an axis.</summary>
    private float ParentScale(int axis)
    {
        var parent = _content?.ParentRect;
        if (parent == null) return 1f;
        _ = parent.WorldRect;
        var s = axis == 0 ? parent.WorldScale.X : parent.WorldScale.Y;
        return s == 0 ? 1f : s;
    }

    /// <summary>A screen point (pixels, y up) in the units of the content's parent.</summary>
    private Vector2 PointerInContent(Vector2 screen)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas?.scaleFactor ?? 1f;
        var p = screen / scale;
        return new Vector2(p.X / ParentScale(0), p.Y / ParentScale(1));
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1e-3f) + 1)) * viewSize * Math.Sign(overStretching);

    /// <summary>A copy made by cloning carries the bars but not their listeners.</summary>
    protected override void OnCreate()
    {
        _horizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalBar);
        _horizontalScrollbar?.onValueChanged.AddListener(_onHorizontalBar);
        _verticalScrollbar?.onValueChanged.RemoveListener(_onVerticalBar);
        _verticalScrollbar?.onValueChanged.AddListener(_onVerticalBar);
    }

    protected override void OnLateUpdate()
    {
        if (_content == null) return;
        var dt = Time.UnscaledDeltaTime;
        var position = _content.anchoredPosition;
        if (!_dragging && (_velocity != Vector2.Zero || movementType != MovementType.Unrestricted))
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || _velocity != Vector2.Zero)
            {
                for (var axis = 0; axis < 2; axis++)
                {
                    ref var p = ref axis == 0 ? ref position.X : ref position.Y;
                    ref var v = ref axis == 0 ? ref _velocity.X : ref _velocity.Y;
                    var o = axis == 0 ? offset.X : offset.Y;
                    if (movementType == MovementType.Elastic && o != 0)
                    {
                        p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                        if (Math.Abs(v) < 1) v = 0;
                    }
                    else if (inertia)
                    {
                        v *= MathF.Pow(decelerationRate, dt);
                        if (Math.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                }
                if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
                SetContentAnchoredPosition(position);
            }
        }
        if (_dragging && inertia && dt > 0)
        {
            var moved = (_content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, Math.Min(1f, dt * 10));
        }
        if (!_hasPrev || _content.anchoredPosition != _prevPosition || BoundsChanged()) Notify();
    }

    private bool BoundsChanged()
    {
        Bounds(out _, out var cSize, out _, out var vSize);
        return cSize != _prevContentSize || vSize != _prevViewSize;
    }

    /// <summary>Refreshes the bars and raises <see cref="onValueChanged"/>, then records the state compared next frame.</summary>
    private void Notify()
    {
        if (_content == null) return;
        Bounds(out _, out var cSize, out _, out var vSize);
        var offset = CalculateOffset(Vector2.Zero);
        if (_horizontalScrollbar != null)
        {
            _horizontalScrollbar.size = cSize.X > 0 ? Math.Clamp((vSize.X - Math.Abs(offset.X)) / cSize.X, 0f, 1f) : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar != null)
        {
            _verticalScrollbar.size = cSize.Y > 0 ? Math.Clamp((vSize.Y - Math.Abs(offset.Y)) / cSize.Y, 0f, 1f) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
        var first = !_hasPrev;
        _hasPrev = true;
        _prevPosition = _content.anchoredPosition;
        _prevContentSize = cSize;
        _prevViewSize = vSize;
        if (!first) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Critically damped approach of <paramref name="target"/> (the spring of an elastic edge).</summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            currentVelocity = (output - target) / Math.Max(deltaTime, 1e-6f);
        }
        return output;
    }
}
