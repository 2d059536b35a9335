using Engine.Scene;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// Hit tests the graphics of its canvas, and of nested canvases without a ray caster of their own, with that
/// canvas's camera. Results are front-most first (the draw order reversed). Registered while enabled.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    private readonly Func<Canvas, bool> _covers;
    private readonly List<Graphic> _hits = new();
    private Canvas? _canvas;

    public GraphicRaycaster()
    {
        _covers = Covers;
    }

    public bool ignoreReversedGraphics = true;

    public Canvas? canvas => _canvas ??= GetComponent<Canvas>();

    /// <summary>Appends the hits at the event's position.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (canvas == null || !canvas.IsActiveAndEnabled) return;
        _hits.Clear();
        UISystem.For(Loop).Raycast(eventData.position, _hits, _covers);
        foreach (var g in _hits)
        {
            results.Add(new RaycastResult
            {
                gameObject = g.SceneObject,
                module = this,
                graphic = g,
                depth = g.DrawIndex,
                sortingOrder = g.canvas?.sortingOrder ?? 0,
                screenPosition = eventData.position,
            });
        }
    }

    private bool Covers(Canvas drawn)
    {
        for (Canvas? c = drawn; c != null; c = c.ParentCanvas)
        {
            var r = c.GetComponent<GraphicRaycaster>();
            if (r != null && r.IsActiveAndEnabled) return ReferenceEquals(r, this);
        }
        return false;
    }

    protected override void OnEnable() => EventSystem.RegisterRaycaster(this);

    protected override void OnDisable() => EventSystem.UnregisterRaycaster(this);
}
