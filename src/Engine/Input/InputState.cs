using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player did this frame: pointer position and buttons, keys, wheel and typed text. A backend writes the
/// held state before the frame runs (a test writes it between frames); "down" and "up" compare with the state at
/// the end of the previous frame, so each is true for exactly one frame. A backend that sees a press and a release
/// of one mouse button between two frames (a quick tap) reports the edges with <see cref="PressMouseButton"/> and
/// <see cref="ReleaseMouseButton"/>: that frame then has both "down" and "up", press first. Pointer position is in
/// screen pixels, origin top left.
/// <para>
/// In the loop's input stage, after the backend filled the state, the pointer movement is measured, then the named
/// <see cref="Axes"/> and the enabled <see cref="InputAction"/>s update (the actions in the order they were enabled,
/// raising their notices there), all before the first-frame hooks.
/// </para>
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mousePrev = new bool[MouseButtons];
    private readonly bool[] _mousePressed = new bool[MouseButtons];
    private readonly bool[] _mouseReleased = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPrev = new bool[KeyCount];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<InputAction?> _actions = new();
    private int _removedActions;
    private bool _updatingActions;

    public InputState() => Axes = new InputAxes(this);

    /// <summary>The named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel").</summary>
    public InputAxes Axes { get; }

    /// <inheritdoc cref="InputAxes.GetAxis"/>
    public float GetAxis(string axisName) => Axes.GetAxis(axisName);

    /// <inheritdoc cref="InputAxes.GetAxisRaw"/>
    public float GetAxisRaw(string axisName) => Axes.GetAxisRaw(axisName);

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; private set; }

    public float WheelDelta { get; set; }

    public bool MousePresent { get; set; } = true;

    /// <summary>Text typed this frame.</summary>
    public string TypedText => _typed.ToString();

    private Vector2 _prevMouse;

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtons) _mouseHeld[button] = held;
    }

    /// <summary>Latches a press edge of this frame; the button counts as held until a release.</summary>
    public void PressMouseButton(int button)
    {
        if ((uint)button >= MouseButtons) return;
        _mousePressed[button] = true;
        _mouseHeld[button] = true;
    }

    /// <summary>
    /// Latches a release edge of this frame. After a press latched in the same frame, "down" and "up" are both
    /// true in this frame and the button is not held afterwards.
    /// </summary>
    public void ReleaseMouseButton(int button)
    {
        if ((uint)button >= MouseButtons) return;
        _mouseReleased[button] = true;
        _mouseHeld[button] = false;
    }

    public void SetKey(KeyCode key, bool held) => _keyHeld[(int)key] = held;

    public void AddTypedText(string text) => _typed.Append(text);

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) =>
        (uint)button < MouseButtons && ((_mouseHeld[button] && !_mousePrev[button]) || (_mousePressed[button] && !_mousePrev[button]));

    public bool GetMouseButtonUp(int button) =>
        (uint)button < MouseButtons && ((!_mouseHeld[button] && _mousePrev[button]) || (_mouseReleased[button] && _mousePressed[button] && !_mousePrev[button]));

    public bool GetKey(KeyCode key) => _keyHeld[(int)key];

    public bool GetKeyDown(KeyCode key) => _keyHeld[(int)key] && !_keyPrev[(int)key];

    public bool GetKeyUp(KeyCode key) => !_keyHeld[(int)key] && _keyPrev[(int)key];

    public bool AnyKey
    {
        get
        {
            foreach (var k in _keyHeld) if (k) return true;
            foreach (var m in _mouseHeld) if (m) return true;
            return false;
        }
    }

    /// <summary>The loop's own work in its input stage: the pointer movement since the last frame.</summary>
    internal void BeginFrame()
    {
        MouseDelta = MousePosition - _prevMouse;
    }

    /// <summary>
    /// Attached to the loop's input stage, right after <see cref="BeginFrame"/>, with the frame's unscaled delta
    /// time: the axes, then the enabled actions.
    /// </summary>
    internal void UpdateAxesAndActions(float deltaTime)
    {
        Axes.Update(deltaTime);
        UpdateActions();
    }

    internal void AddAction(InputAction action) => _actions.Add(action);

    internal void RemoveAction(InputAction action)
    {
        var i = _actions.IndexOf(action);
        if (i < 0) return;
        if (_updatingActions)
        {
            // A handler disabled an action mid-walk: leave a hole, closed once the walk ends.
            _actions[i] = null;
            _removedActions++;
        }
        else
        {
            _actions.RemoveAt(i);
        }
    }

    private void UpdateActions()
    {
        if (_actions.Count == 0) return;
        _updatingActions = true;
        try
        {
            // Actions enabled by a handler during the walk start next frame.
            var count = _actions.Count;
            for (var i = 0; i < count; i++) _actions[i]?.Update();
        }
        finally
        {
            _updatingActions = false;
            if (_removedActions > 0)
            {
                _actions.RemoveAll(static a => a == null);
                _removedActions = 0;
            }
        }
    }

    /// <summary>Called by the loop at the end of each frame: this frame's state becomes the one "down" and "up" compare with.</summary>
    internal void EndFrame()
    {
        Array.Copy(_mouseHeld, _mousePrev, MouseButtons);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        Array.Copy(_keyHeld, _keyPrev, KeyCount);
        _typed.Clear();
        WheelDelta = 0;
        _prevMouse = MousePosition;
    }
}
