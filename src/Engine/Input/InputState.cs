using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player did this frame: pointer position and buttons, keys, wheel and typed text. A backend writes the
/// held state before the frame runs (a test writes it between frames); "down" and "up" compare with the state at
/// the end of the previous frame, so each is true for exactly one frame. Pointer position is in screen pixels, origin top left.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mousePrev = new bool[MouseButtons];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPrev = new bool[KeyCount];
    private readonly System.Text.StringBuilder _typed = new();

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

    public void SetKey(KeyCode key, bool held) => _keyHeld[(int)key] = held;

    public void AddTypedText(string text) => _typed.Append(text);

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseHeld[button] && !_mousePrev[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !_mouseHeld[button] && _mousePrev[button];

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

    /// <summary>Called by the loop at the end of each frame: this frame's state becomes the one "down" and "up" compare with.</summary>
    internal void EndFrame()
    {
        Array.Copy(_mouseHeld, _mousePrev, MouseButtons);
        Array.Copy(_keyHeld, _keyPrev, KeyCount);
        _typed.Clear();
        WheelDelta = 0;
        _prevMouse = MousePosition;
    }
}
