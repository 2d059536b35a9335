using System.Numerics;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// Turns pointer input into UI events, with the standard semantics:
/// <list type="bullet">
/// <item>press: ray cast, take the top hit; down goes to the down handler found upward, which becomes the press
/// object (or the click handler found upward when there is none); the drag handler found upward gets
/// initialise-potential-drag and becomes the drag object;</item>
/// <item>drag: begins once the pointer moved beyond the event system's drag threshold from the press; when the
/// press object is not the drag object it gets up and the click is cancelled; drag follows on every move;</item>
/// <item>release: up to the press object; click when the click handler found upward from the release hit is
/// the press object and the click is still eligible; then end-drag when dragging;</item>
/// <item>scroll: to the scroll handler found upward; enter and exit as the pointer enters and leaves subtrees.</item>
/// </list>
/// Injected actions are processed first, in order, with their own pointer; then the real mouse (left, right,
/// middle). Mouse coordinates (origin top-left) are flipped to the UI's y-up screen space. Allocation-free.
/// </summary>
public sealed class StandaloneInputModule : Component
{
    private readonly PointerEventData[] _mouse = new PointerEventData[3];
    private readonly List<RaycastResult> _results = new();
    private PointerEventData? _injected;
    private EventSystem? _system;

    /// <summary>True when the real pointer was over a UI graphic in the last update.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>Whether the real mouse is read (tests that only inject switch it off).</summary>
    public bool readMouse = true;

    internal void Process()
    {
        _system ??= GetComponent<EventSystem>();
        if (_system == null) return;
        _injected ??= new PointerEventData(_system) { pointerId = -100 };
        var queue = _system.Injected;
        while (queue.Count > 0)
        {
            var action = queue.Dequeue();
            _injected.button = action.Button;
            switch (action.Kind)
            {
                case InjectedKind.Down:
                    Track(_injected, action.Position, Vector2.Zero, true);
                    Press(_injected);
                    break;
                case InjectedKind.Up:
                    Track(_injected, action.Position, Vector2.Zero, true);
                    Release(_injected);
                    break;
                case InjectedKind.Move:
                    Track(_injected, action.Position, Vector2.Zero, true);
                    Drag(_injected, held: _injected.pointerPress != null || _injected.pointerDrag != null);
                    break;
                case InjectedKind.Scroll:
                    Track(_injected, action.Position, action.Scroll, true);
                    Scroll(_injected);
                    break;
            }
        }
        if (readMouse) ProcessMouse();
    }

    private void ProcessMouse()
    {
        var input = Loop.Input;
        if (!input.MousePresent) return;
        var screen = UISystem.For(Loop).ScreenSize;
        var mp = input.MousePosition;
        var pos = new Vector2(mp.X, screen.Y - mp.Y);
        var left = _mouse[0] ??= new PointerEventData(_system) { pointerId = -1, button = InputButton.Left };
        var wheel = input.WheelDelta;
        var moved = left.position != pos;
        var anyButton = input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)
                        || input.GetMouseButtonUp(0) || input.GetMouseButtonUp(1) || input.GetMouseButtonUp(2);
        if (!moved && !anyButton && wheel == 0 && left.pointerEnter == null && left.pointerCurrentRaycast.gameObject == null) return;
        Track(left, pos, new Vector2(0, wheel), hover: true);
        IsPointerOverUI = left.pointerCurrentRaycast.gameObject != null;
        for (var b = 0; b < 3; b++)
        {
            var data = b == 0 ? left : (_mouse[b] ??= new PointerEventData(_system) { pointerId = -1 - b, button = (InputButton)b });
            if (b > 0)
            {
                data.delta = pos - data.position;
                data.position = pos;
                data.pointerCurrentRaycast = left.pointerCurrentRaycast;
            }
            if (input.GetMouseButtonDown(b)) Press(data);
            if (input.GetMouseButtonUp(b)) Release(data);
            Drag(data, input.GetMouseButton(b));
        }
        if (wheel != 0) Scroll(left);
    }

    private void Track(PointerEventData data, Vector2 pos, Vector2 scroll, bool hover)
    {
        data.delta = pos - data.position;
        data.position = pos;
        data.scrollDelta = scroll;
        _system!.RaycastAll(data, _results);
        data.pointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        if (hover) EnterExit(data, data.pointerCurrentRaycast.gameObject);
    }

    private void Press(PointerEventData data)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        var hit = data.pointerCurrentRaycast.gameObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.pointerPress = pressed;
        data.rawPointerPress = hit;
        data.clickTime = Time.RealtimeSinceStartup;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        _system!.SetSelectedGameObject(SelectableOf(pressed ?? hit));
    }

    private static SceneObject? SelectableOf(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() != null) return t.SceneObject;
        return null;
    }

    private void Release(PointerEventData data)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerCurrentRaycast.gameObject);
        if (data.pointerPress != null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
        {
            data.pointerClick = clickHandler;
            data.clickCount++;
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        if (data.pointerDrag != null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void Drag(PointerEventData data, bool held)
    {
        if (!held || data.pointerDrag == null) return;
        if (!data.dragging)
        {
            var threshold = _system!.pixelDragThreshold;
            if (data.useDragThreshold && (data.position - data.pressPosition).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.pointerPress != null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.IsPointerMoving()) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static void Scroll(PointerEventData data)
    {
        var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
        if (handler != null) ExecuteEvents.Execute(handler, data, ExecuteEvents.scrollHandler);
    }

    private static void EnterExit(PointerEventData data, SceneObject? target)
    {
        if (target == null || data.pointerEnter == null || !SceneObject.IsAlive(data.pointerEnter))
        {
            for (var i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target == null) return;
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.SceneObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var t1 = a.Transform; t1 != null; t1 = t1.Parent)
            for (var t2 = b.Transform; t2 != null; t2 = t2.Parent)
                if (ReferenceEquals(t1, t2)) return t1;
        return null;
    }
}
