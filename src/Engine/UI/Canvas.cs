using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a piece of UI that is drawn together. A root canvas (no enabled canvas above it) takes the screen:
/// its rectangle is screen size ÷ <see cref="scaleFactor"/>. A nested canvas with <see cref="overrideSorting"/>
/// is drawn as its own canvas at its own <see cref="sortingOrder"/>; any other nested canvas is drawn as part of
/// its parent's. Draw order: per drawing camera (see <see cref="Camera"/>), its canvases by sorting order, then
/// all overlay canvases by sorting order; inside a canvas, depth first in hierarchy order, later siblings on top.
/// "Overlay" means overlay mode or any mode without a camera. World-space canvases are not drawn by this kit.
/// </summary>
public sealed class Canvas : Component
{
    [TemplateField] private RenderMode _renderMode;
    [TemplateField] private Camera? _worldCamera;
    [TemplateField] private int _sortingOrder;
    [TemplateField] private bool _overrideSorting;
    private float _scaleFactor = 1f;

    internal readonly List<Graphic> Graphics = new();
    internal readonly CanvasDrawList DrawCommands = new();
    internal int DrawPosition = -1;
    internal int RegistrationOrder;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; Changed(); } }

    public Camera? worldCamera { get => _worldCamera; set { _worldCamera = value; Changed(); } }

    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder != value) { _sortingOrder = value; Changed(); } } }

    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting != value) { _overrideSorting = value; Changed(); } } }

    public bool pixelPerfect;

    public float planeDistance = 100f;

    /// <summary>Canvas units to screen pixels; a <see cref="CanvasScaler"/> on a root canvas sets it each pass.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            if (value <= 0 || Math.Abs(_scaleFactor - value) < 1e-7f) return;
            _scaleFactor = value;
            UISystem.For(Loop).MarkRectsDirty();
        }
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => ParentCanvas == null;

    /// <summary>The top-most enabled canvas of this one's chain (itself when root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Overlay mode, or any mode without a camera; decided by the root canvas.</summary>
    public bool IsOverlay
    {
        get
        {
            var root = rootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceOverlay || (root._renderMode == RenderMode.ScreenSpaceCamera && !IsAlive(root._worldCamera));
        }
    }

    /// <summary>The camera this canvas draws with: the root canvas's camera in camera mode, else null.</summary>
    public Camera? DrawCamera => IsOverlay ? null : rootCanvas._worldCamera;

    /// <summary>Drawn as a canvas of its own (root, or nested with override sorting).</summary>
    public bool DrawsSeparately => isRootCanvas || _overrideSorting;

    /// <summary>The canvas whose draw list holds this canvas's graphics.</summary>
    public Canvas DrawCanvas
    {
        get
        {
            var c = this;
            while (!c.DrawsSeparately) c = c.ParentCanvas!;
            return c;
        }
    }

    /// <summary>Graphics drawn by this canvas, back to front; valid after the UI pass of the frame.</summary>
    public IReadOnlyList<Graphic> DrawList => Graphics;

    /// <summary>Screen size in pixels.</summary>
    public System.Numerics.Vector2 ScreenSize => UISystem.For(Loop).ScreenSize;

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    internal void SetScaleFactorFromScaler(float value)
    {
        if (value > 0) scaleFactor = value;
    }

    private void Changed()
    {
        if (SceneObject != null) UISystem.For(Loop).MarkStructureDirty();
    }

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
    }

    protected override void OnEnable() => UISystem.For(Loop).Register(this);

    protected override void OnDisable() => UISystem.For(Loop).Unregister(this);
}
