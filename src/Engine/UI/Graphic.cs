using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws. The final colour is <see cref="color"/> × <see cref="StateTint"/> (the control-state
/// multiplier a <see cref="Selectable"/> sets, kept apart so code that writes <see cref="color"/> does not fight
/// it) × the product of the alphas of the canvas groups above. Geometry (screen rectangle, text glyphs) is
/// rebuilt in the UI pass only when marked dirty: by a change of the graphic, its rectangle or the screen.
/// Subclasses override <see cref="OnGeometryMarkedForRebuild"/> and <see cref="OnGeometryBuilt"/> to act at
/// those two points. Every graphic draws itself: its canvas records the calls of <see cref="Draw"/>, which each
/// kind of graphic must implement, and re-issues them in every frame until the colour, the geometry, the
/// inherited alpha or the clip changes (see <see cref="RedrawsEveryFrame"/> for drawing that reads other state).
/// </summary>
public abstract class Graphic : Component
{
    [TemplateField] private Color _color = Color.White;
    private Color _stateTint = Color.White;
    private RectTransform? _rect;
    private bool _queued;

    internal float InheritedAlpha = 1f;
    internal bool InheritedBlocksRaycasts = true;
    internal bool InheritedInteractable = true;
    internal Rect ClipRect;
    internal bool HasClip;
    internal Canvas? OwnerCanvas;
    internal int DrawIndex;
    internal float ScreenScale = 1f;
    internal Rect ScreenRectValue;
    internal Matrix3x2 ScreenMatrixValue = Matrix3x2.Identity;
    internal Rect LocalRectValue;
    internal bool IsRotatedValue;
    internal bool GeometryDirty = true;
    internal int DrawSlot = -1;
    internal bool RedrawQueued;
    private UISystem? _system;

    public Color color { get => _color; set { if (_color != value) { _color = value; ColorChanged(); } } }

    /// <summary>The control-state tint, multiplied into the final colour.</summary>
    public Color StateTint => _stateTint;

    public bool raycastTarget = true;

    public Material? material;

    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>The canvas that draws this graphic; valid after a UI pass.</summary>
    public Canvas? canvas => OwnerCanvas;

    /// <summary>Screen rectangle in pixels (y up) from the last UI pass.</summary>
    public Rect ScreenRect => ScreenRectValue;

    /// <summary>True when the graphic is turned (by its own rectangle or a parent's); <see cref="ScreenRect"/> is then its bounds.</summary>
    public bool IsRotated => IsRotatedValue;

    /// <summary>Maps points of the rectangle (relative to its pivot, canvas units) to screen pixels, as of the last UI pass.</summary>
    public Matrix3x2 ScreenMatrix => ScreenMatrixValue;

    /// <summary>The rectangle relative to its pivot, in canvas units, as of the last UI pass.</summary>
    public Rect LocalRect => LocalRectValue;

    /// <summary>Clip rectangle in screen pixels when a <see cref="RectMask2D"/> is above, from the last UI pass.</summary>
    public Rect? Clip => HasClip ? ClipRect : null;

    /// <summary>Final colour: colour × state tint × inherited group alpha.</summary>
    public Color FinalColor
    {
        get
        {
            var c = _color * _stateTint;
            return new Color(c.R, c.G, c.B, c.A * InheritedAlpha);
        }
    }

    /// <summary>Whether the graphic can be hit by pointer events right now (ignoring its position).</summary>
    public bool CanBeHit => raycastTarget && IsActiveAndEnabled && InheritedBlocksRaycasts && OwnerCanvas != null;

    public void SetStateTint(Color tint)
    {
        if (_stateTint == tint) return;
        _stateTint = tint;
        ColorChanged();
    }

    /// <summary>Marks the geometry for rebuilding in the next UI pass.</summary>
    public void SetVerticesDirty()
    {
        GeometryDirty = true;
        OnGeometryMarkedForRebuild();
        if (SceneObject == null || _queued) return;
        _queued = true;
        UISystem.For(Loop).QueueGraphic(this);
    }

    /// <summary>Marks this graphic's layout contribution (preferred size) changed.</summary>
    public void SetLayoutDirty()
    {
        if (SceneObject == null) return;
        if (LayoutRebuilder.IsLayoutDriven(Transform)) UISystem.For(Loop).MarkLayoutDirty();
    }

    /// <summary>Whether a screen point (pixels, y up) lies on this graphic, clip included.</summary>
    public virtual bool ContainsScreenPoint(Vector2 point)
    {
        if (!ScreenRectValue.Contains(point) || (HasClip && !ClipRect.Contains(point))) return false;
        if (!IsRotatedValue) return true;
        return Matrix3x2.Invert(ScreenMatrixValue, out var inverse) && LocalRectValue.Contains(Vector2.Transform(point, inverse));
    }

    /// <summary>Runs after the geometry was marked dirty.</summary>
    protected virtual void OnGeometryMarkedForRebuild() { }

    /// <summary>Runs after the geometry was rebuilt in a UI pass.</summary>
    protected virtual void OnGeometryBuilt() { }

    /// <summary>Rebuilds derived geometry from <see cref="ScreenRect"/>; <see cref="ScreenScale"/> is canvas units to pixels.</summary>
    protected virtual void BuildGeometry() { }

    /// <summary>
    /// Sends this graphic to <paramref name="target"/> in <paramref name="color"/> (its <see cref="FinalColor"/>)
    /// and returns the number of draw calls issued. Called in the UI draw of a frame, after a change of the colour,
    /// the geometry, the inherited alpha or the clip, with a target that records the calls for the canvas to
    /// re-issue in later frames; so it reads only what the last geometry build prepared (and the colour passed), and
    /// allocates nothing.
    /// </summary>
    protected abstract int Draw(IUIDrawTarget target, Color color);

    /// <summary>
    /// True for a graphic whose <see cref="Draw"/> reads state that changes without telling the canvas (focus,
    /// time, another object's fields): it is asked to draw straight to the frame's target in every frame instead of
    /// being recorded once. False by default.
    /// </summary>
    protected virtual bool RedrawsEveryFrame => false;

    internal bool DrawsEveryFrame => RedrawsEveryFrame;

    internal int DrawTo(IUIDrawTarget target, Color color) => Draw(target, color);

    internal void RebuildGeometry()
    {
        _queued = false;
        GeometryDirty = false;
        BuildGeometry();
        OnGeometryBuilt();
        QueueRedraw();
    }

    /// <summary>Has the canvas record this graphic's calls again in its next draw.</summary>
    internal void QueueRedraw()
    {
        if (RedrawQueued || SceneObject == null) return;
        RedrawQueued = true;
        Ui.QueueRedraw(this);
    }

    private UISystem Ui => _system ??= UISystem.For(Loop);

    internal void Dequeued() => _queued = false;

    private void ColorChanged()
    {
        if (SceneObject == null) return;
        Ui.MarkDrawDirty();
        QueueRedraw();
    }

    protected override void OnEnable()
    {
        var ui = UISystem.For(Loop);
        ui.MarkStructureDirty();
        SetVerticesDirty();
    }

    protected override void OnDisable() => UISystem.For(Loop).MarkStructureDirty();
}
