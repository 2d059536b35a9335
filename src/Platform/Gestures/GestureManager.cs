using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Platform.Gestures;

/// <summary>
/// The touch-gesture service of one loop: the recognisers registered with it are stepped once a frame in the input
/// stage, after the host filled the pointer state, with the mouse as the touch. <see cref="CaptureTest"/> decides
/// whether the scene object under a press is captured (a captured press starts no gesture); the object under the
/// pointer is the front-most UI element hit by the event system's ray casts. Main thread.
/// </summary>
public sealed class GestureManager
{
    private static readonly ConditionalWeakTable<EngineLoop, GestureManager> Managers = new();
    private readonly EngineLoop _loop;
    private readonly List<TapGesture> _gestures = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly Action _step;
    private PointerEventData? _probe;

    private GestureManager(EngineLoop loop)
    {
        _loop = loop;
        _step = Step;
        loop.Attach(FrameStage.Input, _step, order: 100);
    }

    /// <summary>The manager of <paramref name="loop"/>, made and attached on first use.</summary>
    public static GestureManager For(EngineLoop loop) => Managers.GetValue(loop, l => new GestureManager(l));

    /// <summary>Whether a press on this scene object is captured (and so starts no gesture); none captures nothing.</summary>
    public Func<SceneObject, bool>? CaptureTest { get; set; }

    public int Count => _gestures.Count;

    public void Add(TapGesture gesture)
    {
        if (!_gestures.Contains(gesture)) _gestures.Add(gesture);
    }

    public bool Remove(TapGesture gesture) => _gestures.Remove(gesture);

    /// <summary>A window point (origin top left) in the canvas's own units: the canvas's space before its scale factor.</summary>
    public static Vector2 ScreenToCanvasPoint(Canvas canvas, Vector2 screen)
    {
        var scale = canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        return screen / scale;
    }

    private void Step()
    {
        if (_gestures.Count == 0) return;
        var input = _loop.Input;
        var down = input.GetMouseButtonDown(0);
        var up = input.GetMouseButtonUp(0);
        var captured = down && IsCaptured(input.MousePosition);
        var delta = _loop.Time.UnscaledDeltaTime;
        for (var i = 0; i < _gestures.Count; i++) _gestures[i].Step(down, up, input.MousePosition, delta, captured);
    }

    private bool IsCaptured(Vector2 pointer)
    {
        if (CaptureTest == null) return false;
        var events = EventSystem.current;
        if (events == null) return false;
        var screen = UISystem.For(_loop).ScreenSize;
        _probe ??= new PointerEventData(events);
        _probe.position = new Vector2(pointer.X, screen.Y - pointer.Y);
        events.RaycastAll(_probe, _hits);
        return _hits.Count > 0 && _hits[0].gameObject is { } hit && CaptureTest(hit);
    }
}
