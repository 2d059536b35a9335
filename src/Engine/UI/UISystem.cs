using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Geometry;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The canvases of one frame loop and the pass that prepares them for drawing. The pass runs in the loop's
/// <see cref="FrameStage.Layout"/> stage (and whenever code reads a dirty rectangle or calls <see cref="ForceUpdate"/>), in this order:
/// <list type="number">
/// <item>canvas order and per-canvas draw lists, when the hierarchy, cameras, sorting or enabled graphics changed;</item>
/// <item>scale factors and root rectangles from the screen size; layout groups and size fitters when layout is dirty;</item>
/// <item>dirty rectangles and their subtrees, with canvas-group alpha and mask clipping;</item>
/// <item>geometry of graphics whose rectangle changed or that were marked dirty.</item>
/// </list>
/// A frame in which nothing changed does no work beyond a few flag tests and allocates nothing.
/// The draw order is <see cref="DrawOrder"/>; hit tests use the same order reversed. Main thread only.
/// </summary>
public sealed class UISystem
{
    private static readonly ConditionalWeakTable<EngineLoop, UISystem> Systems = new();

    private readonly EngineLoop _loop;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<Graphic> _queued = new();
    private readonly List<Graphic> _queuedWork = new();
    private List<Graphic> _redraw = new();
    private List<Graphic> _redrawWork = new();
    private Vector2 _screenSize;
    private Vector2? _fixedSize;
    private ITextMeasurer _measurer = new FixedAdvanceTextMeasurer();
    private bool _structureDirty = true;
    private bool _rectsDirty = true;
    private bool _layoutDirty = true;
    private bool _inPass;
    private int _seenHierarchy = -1;
    private int _seenCameras = -1;
    private int _registrations;
    private int _drawListsShape;
    private int _drawListsBuilt = -1;

    private UISystem(EngineLoop loop)
    {
        _loop = loop;
        _screenSize = Clamp(loop.SurfaceSize);
        loop.Attach(FrameStage.Layout, Update);
    }

    /// <summary>The UI system of a loop, made on first use.</summary>
    public static UISystem For(EngineLoop loop) => Systems.GetValue(loop, static l => new UISystem(l));

    /// <summary>The UI system of a loop if one was made; null otherwise.</summary>
    public static UISystem? Find(EngineLoop loop) => Systems.TryGetValue(loop, out var ui) ? ui : null;

    /// <summary>The UI system of the current loop.</summary>
    public static UISystem Current => For(EngineLoop.RequireCurrent());

    public EngineLoop Loop => _loop;

    /// <summary>
    /// Screen size in pixels the canvases lay out on: the loop's <see cref="EngineLoop.SurfaceSize"/> (at least 1
    /// on each side), read at every pass, until <see cref="SetScreenSize"/> fixes a size of the UI's own (tests,
    /// off-screen rendering); cameras keep projecting onto the loop's surface.
    /// </summary>
    public Vector2 ScreenSize => _screenSize;

    /// <summary>Text metrics for layout; setting it lays every label out again.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(_measurer, value)) return;
            _measurer = value;
            foreach (var c in _canvases)
                foreach (var t in c.SceneObject.GetComponentsInChildren<Text>(true)) t.MeasurerChanged();
            _layoutDirty = true;
        }
    }

    /// <summary>Canvases drawn separately, in draw order (back to front), as of the last pass.</summary>
    public IReadOnlyList<Canvas> DrawOrder => _drawOrder;

    /// <summary>Enabled canvases in enable order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts completed passes that did work; tests read it to see that idle frames do nothing.</summary>
    public int PassesWithWork { get; private set; }

    /// <summary>Graphics whose geometry was rebuilt in the last pass with work.</summary>
    public int LastRebuiltGraphics { get; private set; }

    /// <summary>True when something changed since the last pass.</summary>
    public bool IsDirty => _structureDirty || _rectsDirty || _layoutDirty || _queued.Count > 0 || _seenHierarchy != _loop.World.HierarchyVersion || _seenCameras != Camera.VersionOf(_loop);

    /// <summary>Grows when colours or geometry changed; a backend that caches draw data compares it.</summary>
    public int DrawVersion { get; private set; }

    public void SetScreenSize(float width, float height)
    {
        _fixedSize = Clamp(new Vector2(width, height));
        FollowSurface();
    }

    private static Vector2 Clamp(Vector2 size) => new(Math.Max(1, size.X), Math.Max(1, size.Y));

    private void FollowSurface()
    {
        var size = _fixedSize ?? Clamp(_loop.SurfaceSize);
        if (size == _screenSize) return;
        _screenSize = size;
        _rectsDirty = true;
        _layoutDirty = true;
    }

    /// <summary>Runs the UI pass now if anything is dirty.</summary>
    public void ForceUpdate() => Update();

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void MarkRectsDirty() => _rectsDirty = true;

    internal void MarkLayoutDirty() => _layoutDirty = true;

    internal void MarkDrawDirty() => DrawVersion++;

    internal void QueueGraphic(Graphic g) => _queued.Add(g);

    internal void QueueRedraw(Graphic g) => _redraw.Add(g);

    /// <summary>
    /// Brings the canvases' retained draw lists up to date with what the last pass prepared: all of them when the
    /// draw order or a canvas's graphics changed, else the segments of the graphics queued since the last draw.
    /// Called by <see cref="UIRenderer"/> before it replays them.
    /// </summary>
    internal void PrepareDrawLists()
    {
        if (_drawListsBuilt != _drawListsShape)
        {
            _drawListsBuilt = _drawListsShape;
            foreach (var g in _redraw) g.RedrawQueued = false;
            _redraw.Clear();
            foreach (var c in _drawOrder) c.DrawCommands.Rebuild(c.Graphics);
            return;
        }
        if (_redraw.Count == 0) return;
        (_redraw, _redrawWork) = (_redrawWork, _redraw);
        foreach (var g in _redrawWork)
        {
            g.RedrawQueued = false;
            g.OwnerCanvas?.DrawCommands.Rerecord(g);
        }
        _redrawWork.Clear();
        foreach (var c in _drawOrder)
            if (c.DrawCommands.NeedsPacking) c.DrawCommands.Rebuild(c.Graphics);
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
        _structureDirty = true;
        _rectsDirty = true;
        _layoutDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        canvas.Graphics.Clear();
        canvas.DrawCommands.Clear();
        _drawListsShape++;
        canvas.DrawPosition = -1;
        _structureDirty = true;
        _rectsDirty = true;
    }

    /// <summary>Brings a rectangle and its parent chain up to date (reading a rectangle between passes or during layout).</summary>
    internal void RefreshRect(RectTransform rt)
    {
        if (!_inPass) Update();
        RefreshChain(rt);
    }

    private bool RefreshChain(RectTransform rt)
    {
        var parent = rt.ParentRect;
        var parentChanged = parent != null && RefreshChain(parent);
        if (!rt.Dirty && !parentChanged) return false;
        if (!rt.Compute(parent)) return false;
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null) child.Dirty = true;
        }
        _rectsDirty = true;
        return true;
    }

    private void Update()
    {
        FollowSurface();
        if (_inPass || !IsDirty) return;
        _inPass = true;
        try
        {
            var hierarchyChanged = _seenHierarchy != _loop.World.HierarchyVersion;
            if (_structureDirty || hierarchyChanged || _seenCameras != Camera.VersionOf(_loop))
            {
                _seenHierarchy = _loop.World.HierarchyVersion;
                _seenCameras = Camera.VersionOf(_loop);
                RebuildOrder();
                _structureDirty = false;
                _rectsDirty = true;
                if (hierarchyChanged) _layoutDirty = true;
            }
            var rebuilt = 0;
            if (_rectsDirty || _layoutDirty)
            {
                _rectsDirty = false;
                rebuilt += WalkAll(forceAll: hierarchyChanged);
                if (_layoutDirty)
                {
                    _layoutDirty = false;
                    foreach (var c in _canvases)
                        if (c.isRootCanvas) LayoutRebuilder.RunControllers(c.Transform);
                    _rectsDirty = false;
                    rebuilt += WalkAll(forceAll: false);
                    _layoutDirty = false;
                }
            }
            if (_queued.Count > 0)
            {
                _queuedWork.Clear();
                _queuedWork.AddRange(_queued);
                _queued.Clear();
                foreach (var g in _queuedWork)
                {
                    if (!g.GeometryDirty || !Component.IsAlive(g)) { g.Dequeued(); continue; }
                    g.RebuildGeometry();
                    rebuilt++;
                }
            }
            LastRebuiltGraphics = rebuilt;
            PassesWithWork++;
            DrawVersion++;
        }
        finally
        {
            _inPass = false;
        }
    }

    private void RebuildOrder()
    {
        _drawOrder.Clear();
        foreach (var c in _canvases) c.DrawPosition = -1;
        Camera.GetDrawOrder(_loop, _cameraOrder);
        foreach (var cam in _cameraOrder) AddCanvases(cam);
        AddCanvases(null);
        var index = 0;
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            c.DrawPosition = i;
            c.Graphics.Clear();
            Collect(c.Transform, c, rootLevel: true);
            foreach (var g in c.Graphics) g.DrawIndex = index++;
        }
        foreach (var c in _canvases)
            if (c.DrawPosition < 0)
            {
                c.Graphics.Clear();
                c.DrawCommands.Clear();
            }
        _drawListsShape++;
    }

    private void AddCanvases(Camera? camera)
    {
        var start = _drawOrder.Count;
        foreach (var c in _canvases)
        {
            if (!c.DrawsSeparately || !c.IsActiveAndEnabled) continue;
            var root = c.rootCanvas;
            if (root.renderMode == RenderMode.WorldSpace) continue;
            if (camera == null ? !c.IsOverlay : c.IsOverlay || !ReferenceEquals(c.DrawCamera, camera)) continue;
            _drawOrder.Add(c);
        }
        // Stable insertion sort by sorting order (ties keep enable order).
        for (var i = start + 1; i < _drawOrder.Count; i++)
        {
            var item = _drawOrder[i];
            var j = i - 1;
            while (j >= start && Key(_drawOrder[j]) > Key(item))
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = item;
        }
    }

    private static long Key(Canvas c) => ((long)c.sortingOrder << 32) + c.RegistrationOrder;

    private static void Collect(Transform t, Canvas drawCanvas, bool rootLevel)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (!rootLevel)
        {
            var nested = obj.GetComponent<Canvas>();
            if (nested != null && nested.IsActiveAndEnabled && nested.overrideSorting) return;
        }
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                drawCanvas.Graphics.Add(g);
                g.OwnerCanvas = drawCanvas;
            }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), drawCanvas, false);
    }

    private int WalkAll(bool forceAll)
    {
        var rebuilt = 0;
        foreach (var c in _canvases)
        {
            if (!c.isRootCanvas) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.IsActiveAndEnabled) c.SetScaleFactorFromScaler(scaler.ComputeScaleFactor(_screenSize));
            var scale = c.scaleFactor;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.IsCanvasRoot = true;
            var size = _screenSize / scale;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = size;
            rt.anchoredPosition = size * 0.5f;
            var state = new WalkState(1f, true, true, default, false, scale);
            rebuilt += Walk(c.Transform, null, forceAll, state);
        }
        return rebuilt;
    }

    private readonly record struct WalkState(float Alpha, bool Blocks, bool Interactable, Rect Clip, bool HasClip, float Scale);

    private int Walk(Transform t, RectTransform? parentRt, bool parentChanged, WalkState state)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return 0;
        var rebuilt = 0;
        var rt = obj.GetComponent<RectTransform>();
        var changed = parentChanged;
        if (rt != null)
        {
            if (rt.Dirty || parentChanged) rt.Compute(parentRt);
            changed = rt.Moved || parentChanged;
            rt.Moved = false;
        }
        else rt = parentRt;

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    state = g.ignoreParentGroups
                        ? state with { Alpha = g.alpha, Blocks = g.blocksRaycasts, Interactable = g.interactable }
                        : state with { Alpha = state.Alpha * g.alpha, Blocks = state.Blocks && g.blocksRaycasts, Interactable = state.Interactable && g.interactable };
                    break;
                case RectMask2D m when m.IsActiveAndEnabled && rt != null:
                    var mask = ToScreen(rt, state.Scale);
                    state = state with { Clip = state.HasClip ? state.Clip.Intersect(mask) : mask, HasClip = true };
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (g.InheritedAlpha != state.Alpha || g.HasClip != state.HasClip || (state.HasClip && g.ClipRect != state.Clip)) g.QueueRedraw();
            g.InheritedAlpha = state.Alpha;
            g.InheritedBlocksRaycasts = state.Blocks;
            g.InheritedInteractable = state.Interactable;
            g.HasClip = state.HasClip;
            g.ClipRect = state.Clip;
            var screenScale = rt != null ? state.Scale * rt.WorldScale.X : state.Scale;
            if (rt != null && (changed || g.GeometryDirty || g.ScreenScale != screenScale))
            {
                g.ScreenScale = screenScale;
                g.IsRotatedValue = rt.WorldRotatedValue;
                g.LocalRectValue = rt.LocalRect;
                g.ScreenMatrixValue = rt.WorldMatrixValue * Matrix3x2.CreateScale(state.Scale);
                g.ScreenRectValue = rt.WorldRotatedValue ? BoundsOnScreen(rt.LocalRect, g.ScreenMatrixValue) : ToScreen(rt, state.Scale);
                g.RebuildGeometry();
                rebuilt++;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) rebuilt += Walk(t.GetChild(i), rt, changed, state);
        return rebuilt;
    }

    /// <summary>The axis-aligned bounds of a rectangle mapped by <paramref name="m"/>.</summary>
    internal static Rect BoundsOnScreen(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    private static Rect ToScreen(RectTransform rt, float scale)
    {
        var r = rt.LocalRect;
        var s = rt.WorldScale;
        var o = rt.WorldOrigin;
        return new Rect((o.X + r.X * s.X) * scale, (o.Y + r.Y * s.Y) * scale, r.Width * s.X * scale, r.Height * s.Y * scale);
    }

    /// <summary>
    /// Graphics under a screen point (pixels, y up) that can be hit, front-most first, from the canvases for
    /// which <paramref name="include"/> is true (all when null). Honours canvas groups, mask clipping, camera
    /// layer culling and <see cref="ICanvasRaycastFilter"/>s on the graphic's object and its ancestors.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<Graphic> results, Func<Canvas, bool>? include = null)
    {
        Update();
        for (var ci = _drawOrder.Count - 1; ci >= 0; ci--)
        {
            var canvas = _drawOrder[ci];
            if (include != null && !include(canvas)) continue;
            var camera = canvas.DrawCamera;
            var list = canvas.Graphics;
            for (var gi = list.Count - 1; gi >= 0; gi--)
            {
                var g = list[gi];
                if (!g.CanBeHit || !g.ContainsScreenPoint(screenPoint)) continue;
                if (camera != null && camera.CullsLayer(g.SceneObject.Layer)) continue;
                if (!PassesFilters(g, screenPoint, camera)) continue;
                results.Add(g);
            }
        }
    }

    private static bool PassesFilters(Graphic g, Vector2 point, Camera? camera)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is ICanvasRaycastFilter f && comps[i].IsActiveAndEnabled && !f.IsRaycastLocationValid(point, camera)) return false;
        }
        return true;
    }
}
