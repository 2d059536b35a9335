using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// The UI's input hub, one per UI. <see cref="current"/> is the last enabled one; its input module processes
/// pointer input in the per-frame hooks, so deactivating its object switches all UI input off. Besides the real
/// mouse it takes injected pointer actions (<see cref="InjectClick"/>, <see cref="ClickPath"/>), any number per
/// frame, processed in order before the mouse at its next update.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The ray casters and event systems of one loop.</summary>
    private sealed class LoopEvents
    {
        public readonly List<GraphicRaycaster> Raycasters = new();
        public readonly List<EventSystem> Systems = new();
        public EventSystem? Current;
    }

    private static readonly LoopLocal<LoopEvents> Registry = new(static _ => new LoopEvents());

    internal readonly Queue<InjectedPointer> Injected = new();
    private SceneObject? _selected;

    /// <summary>The active event system of the current loop, or null.</summary>
    public static EventSystem? current => Registry.Current?.Current;

    /// <summary>The active event system of <paramref name="loop"/>, or null.</summary>
    public static EventSystem? CurrentOf(EngineLoop loop) => Registry.Find(loop)?.Current;

    /// <summary>Movement in pixels beyond which a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    public SceneObject? currentSelectedGameObject => SceneObject.IsAlive(_selected) ? _selected : null;

    public void SetSelectedGameObject(SceneObject? obj) => _selected = obj;

    /// <summary>All hits from all enabled ray casters at the event's position, front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = Registry.For(Loop).Raycasters;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (r.IsActiveAndEnabled) r.Raycast(eventData, results);
        }
        // Insertion sort by depth, front-most (highest draw index) first; no allocation.
        for (var i = 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].depth < item.depth)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    /// <summary>True when the real pointer is over a UI graphic that can be hit.</summary>
    public bool IsPointerOverGameObject() => GetComponent<StandaloneInputModule>()?.IsPointerOverUI ?? false;

    /// <summary>Queues a press and a release at a screen point (pixels, y up).</summary>
    public void InjectClick(Vector2 screenPoint, InputButton button = InputButton.Left)
    {
        Injected.Enqueue(new InjectedPointer(InjectedKind.Down, screenPoint, button, Vector2.Zero));
        Injected.Enqueue(new InjectedPointer(InjectedKind.Up, screenPoint, button, Vector2.Zero));
    }

    public void InjectPointerDown(Vector2 screenPoint, InputButton button = InputButton.Left) =>
        Injected.Enqueue(new InjectedPointer(InjectedKind.Down, screenPoint, button, Vector2.Zero));

    public void InjectPointerUp(Vector2 screenPoint, InputButton button = InputButton.Left) =>
        Injected.Enqueue(new InjectedPointer(InjectedKind.Up, screenPoint, button, Vector2.Zero));

    public void InjectMove(Vector2 screenPoint) =>
        Injected.Enqueue(new InjectedPointer(InjectedKind.Move, screenPoint, InputButton.Left, Vector2.Zero));

    public void InjectScroll(Vector2 screenPoint, Vector2 delta) =>
        Injected.Enqueue(new InjectedPointer(InjectedKind.Scroll, screenPoint, InputButton.Left, delta));

    /// <summary>
    /// Queues a click at the centre of the object found by a "/"-separated path ("Content/btnGroup/Button_Confirm"):
    /// the path may start at any object of the loaded scenes. False (logged) when no active object with a
    /// rectangle matches. The click goes through ray casting like a real one, so a covered button is not hit.
    /// </summary>
    public bool ClickPath(string path)
    {
        var obj = UIQuery.FindByPath(Loop, path);
        if (obj == null)
        {
            EngineLog.Warning($"ClickPath: no active object at '{path}'");
            return false;
        }
        var graphic = obj.GetComponent<Graphic>();
        UISystem.For(Loop).ForceUpdate();
        Rect r;
        if (graphic != null && graphic.canvas != null) r = graphic.ScreenRect;
        else
        {
            var rt = obj.GetComponent<RectTransform>();
            var canvas = obj.GetComponentInParent<Canvas>();
            if (rt == null || canvas == null)
            {
                EngineLog.Warning($"ClickPath: '{path}' has no rectangle on a canvas");
                return false;
            }
            var w = rt.WorldRect;
            var s = canvas.scaleFactor;
            r = new Rect(w.X * s, w.Y * s, w.Width * s, w.Height * s);
        }
        InjectClick(r.Center);
        return true;
    }

    internal static void RegisterRaycaster(GraphicRaycaster r)
    {
        var raycasters = Registry.For(r.Loop).Raycasters;
        if (!raycasters.Contains(r)) raycasters.Add(r);
    }

    internal static void UnregisterRaycaster(GraphicRaycaster r) => Registry.Find(r.Loop)?.Raycasters.Remove(r);

    protected override void OnEnable()
    {
        var events = Registry.For(Loop);
        events.Systems.Add(this);
        events.Current = this;
    }

    protected override void OnDisable()
    {
        var events = Registry.For(Loop);
        events.Systems.Remove(this);
        if (ReferenceEquals(events.Current, this)) events.Current = events.Systems.Count > 0 ? events.Systems[^1] : null;
    }

    protected override void OnUpdate()
    {
        if (!ReferenceEquals(CurrentOf(Loop), this)) return;
        var module = GetComponent<StandaloneInputModule>();
        if (module != null && module.IsActiveAndEnabled) module.Process();
    }
}
