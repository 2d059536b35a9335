using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The root component of a launcher form. When created it takes the canvas of its object and initialises, once,
/// every <see cref="NativeUIComponent"/> of its object and all descendants (depth first, children in order, an
/// object's components before its children), before those components' own creation hooks run.
/// </summary>
public sealed class NativeUIForm : Component
{
    public string formPath = "";
    [TemplateField] private bool m_isInitialized;
    [TemplateField] private Canvas? m_canvas;

    public Canvas? Canvas => m_canvas;

    public bool IsInitialized => m_isInitialized;

    /// <summary>Stores the path; puts the canvas in front of <paramref name="camera"/> (overlay when null), pixel perfect, at <paramref name="order"/>.</summary>
    public void Open(string inFormPath, Camera? camera, int order)
    {
        formPath = inFormPath;
        if (m_canvas == null) return;
        m_canvas.worldCamera = camera;
        m_canvas.renderMode = camera != null ? RenderMode.ScreenSpaceCamera : RenderMode.ScreenSpaceOverlay;
        m_canvas.pixelPerfect = true;
        m_canvas.sortingOrder = order;
    }

    public void InitializeCanvas() => m_canvas = GetComponent<Canvas>();

    public void Initialize()
    {
        if (m_isInitialized) return;
        m_isInitialized = true;
        InitializeComponent(SceneObject);
    }

    private void InitializeComponent(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is NativeUIComponent component) component.Initialize(this);
        for (var i = 0; i < obj.Transform.ChildCount; i++) InitializeComponent(obj.Transform.GetChild(i).SceneObject);
    }

    protected override void OnCreate()
    {
        InitializeCanvas();
        Initialize();
    }
}
