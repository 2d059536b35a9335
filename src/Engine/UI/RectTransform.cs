using System.Numerics;
using Engine.Geometry;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, with the standard anchor rules (y up):
/// size = parent size × (anchorMax − anchorMin) + sizeDelta, and <see cref="anchoredPosition"/> is the pivot's
/// offset from the anchor reference point (the anchors' rectangle interpolated at the pivot). The object's
/// <see cref="Transform.LocalScale"/> scales it and its children about the pivot (rotation is not applied to UI).
/// Every change marks this rectangle, its subtree and the canvas geometry dirty; the UI system recomputes dirty
/// rectangles before drawing, and <see cref="rect"/> and <see cref="WorldRect"/> read the values of that pass
/// (or compute at once when read while dirty).
/// </summary>
public sealed class RectTransform : Component
{
    [TemplateField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _pivot = new(0.5f, 0.5f);
    [TemplateField] private Vector2 _anchoredPosition;
    [TemplateField] private float _z;
    [TemplateField] private Vector2 _sizeDelta = new(100, 100);

    internal bool Dirty = true;
    /// <summary>The placement changed since the UI pass last rebuilt this rectangle's graphics.</summary>
    internal bool Moved = true;
    internal Rect LocalRect;
    internal Vector2 WorldOrigin;
    internal Vector2 WorldScale = Vector2.One;
    /// <summary>Set by the canvas for its root rectangle: the size comes from the screen, not from a parent.</summary>
    internal bool IsCanvasRoot;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }

    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }

    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkDirty(); } } }

    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            _z = value.Z;
            anchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in its own space: its corner is at −pivot × size from the pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return LocalRect;
        }
    }

    /// <summary>The rectangle in its root canvas's units (origin at the canvas's lower-left corner).</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            return new Rect(WorldOrigin.X + LocalRect.X * WorldScale.X, WorldOrigin.Y + LocalRect.Y * WorldScale.Y,
                LocalRect.Width * WorldScale.X, LocalRect.Height * WorldScale.Y);
        }
    }

    /// <summary>The parent's rectangle transform, or null at a hierarchy root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis, keeping the anchors: sizeDelta = size − parent size × anchor span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.rect.Size ?? Vector2.Zero;
        var i = (int)axis;
        var span = i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        var s = _sizeDelta;
        if (i == 0) s.X = size - parentSize.X * span;
        else s.Y = size - parentSize.Y * span;
        sizeDelta = s;
    }

    /// <summary>Marks this rectangle and the UI geometry dirty; the next UI pass recomputes it and its subtree.</summary>
    public void MarkDirty()
    {
        Dirty = true;
        if (!CreatedHere) return;
        Transform.hasChanged = true;
        UI.MarkRectsDirty();
    }

    private bool CreatedHere => SceneObject != null;

    private UISystem? _ui;

    private UISystem UI => _ui ??= UISystem.For(Loop);

    private void Refresh()
    {
        if (SceneObject == null) return;
        var ui = UI;
        if (Dirty || ui.IsDirty || AncestorDirty()) ui.RefreshRect(this);
    }

    private bool AncestorDirty()
    {
        for (var p = ParentRect; p != null; p = p.ParentRect)
            if (p.Dirty) return true;
        return false;
    }

    /// <summary>Computes local and world placement from the parent's (already computed) values; true when anything changed.</summary>
    internal bool Compute(RectTransform? parent)
    {
        Rect local;
        Vector2 origin, scale;
        var s3 = Transform.LocalScale;
        var own = new Vector2(s3.X, s3.Y);
        if (parent == null || IsCanvasRoot)
        {
            local = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            origin = _anchoredPosition;
            scale = IsCanvasRoot ? Vector2.One : own;
        }
        else
        {
            var pr = parent.LocalRect;
            var aMin = new Vector2(pr.X + pr.Width * _anchorMin.X, pr.Y + pr.Height * _anchorMin.Y);
            var aMax = new Vector2(pr.X + pr.Width * _anchorMax.X, pr.Y + pr.Height * _anchorMax.Y);
            var size = aMax - aMin + _sizeDelta;
            local = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var reference = aMin + (aMax - aMin) * _pivot;
            var pivotInParent = reference + _anchoredPosition;
            origin = parent.WorldOrigin + pivotInParent * parent.WorldScale;
            scale = parent.WorldScale * own;
        }
        Dirty = false;
        if (local == LocalRect && origin == WorldOrigin && scale == WorldScale) return false;
        LocalRect = local;
        WorldOrigin = origin;
        WorldScale = scale;
        Moved = true;
        return true;
    }

    protected override void OnEnable()
    {
        MarkDirty();
        if (LayoutRebuilder.IsLayoutDriven(Transform)) UI.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        UI.MarkStructureDirty();
        if (LayoutRebuilder.IsLayoutDriven(Transform)) UI.MarkLayoutDirty();
    }
}
