using Engine.Logging;

namespace Engine.Input;

/// <summary>
/// The named input axes of one <see cref="InputState"/>, read with <see cref="GetAxis"/> and <see cref="GetAxisRaw"/>:
/// <list type="bullet">
/// <item>"Horizontal" (A and Left −1, D and Right +1) and "Vertical" (S and Down −1, W and Up +1). The raw value is
/// −1, 0 or 1 (opposite keys together give 0); the smoothed value moves toward it at <see cref="KeySensitivity"/>
/// units per second and back to 0 at the same rate, and on a reversal it first snaps to 0;</item>
/// <item>"Mouse X" and "Mouse Y": the pointer movement of this frame in window pixels × <see cref="MouseSensitivity"/>,
/// y up (the window's pixel rows run down);</item>
/// <item>"Mouse ScrollWheel": <see cref="ScrollPerNotch"/> per wheel notch of this frame.</item>
/// </list>
/// The pointer and wheel axes are not smoothed. Values update once a frame in the input stage, after the backend
/// filled the state and before any first-frame or per-frame hook, on unscaled time (a paused game still steers).
/// An unknown name logs one error per name and reads 0. Main thread only; reads allocate nothing.
/// </summary>
public sealed class InputAxes
{
    /// <summary>Units per second at which the key axes follow their keys.</summary>
    public const float KeySensitivity = 3f;

    /// <summary>Axis units per pixel of pointer movement.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>Axis units per wheel notch.</summary>
    public const float ScrollPerNotch = 0.1f;

    private const int Horizontal = 0;
    private const int Vertical = 1;
    private const int MouseX = 2;
    private const int MouseY = 3;
    private const int Scroll = 4;

    private static readonly Dictionary<string, int> Names = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = Horizontal,
        ["Vertical"] = Vertical,
        ["Mouse X"] = MouseX,
        ["Mouse Y"] = MouseY,
        ["Mouse ScrollWheel"] = Scroll,
    };

    private readonly InputState _state;
    private readonly float[] _raw = new float[Names.Count];
    private readonly float[] _smooth = new float[Names.Count];
    private HashSet<string>? _reportedUnknown;

    internal InputAxes(InputState state) => _state = state;

    /// <summary>The smoothed value of the axis; for the pointer and wheel axes the same as the raw value.</summary>
    public float GetAxis(string axisName) => Index(axisName) is var i and >= 0 ? _smooth[i] : 0f;

    /// <summary>The unsmoothed value of the axis: −1, 0 or 1 for the key axes.</summary>
    public float GetAxisRaw(string axisName) => Index(axisName) is var i and >= 0 ? _raw[i] : 0f;

    /// <summary>Reads this frame's keys, pointer and wheel; called by the input state at the start of each frame.</summary>
    internal void Update(float deltaTime)
    {
        var step = KeySensitivity * MathF.Max(0f, deltaTime);
        UpdateKeyAxis(Horizontal, Pressed(KeyCode.D, KeyCode.Right) - Pressed(KeyCode.A, KeyCode.Left), step);
        UpdateKeyAxis(Vertical, Pressed(KeyCode.W, KeyCode.Up) - Pressed(KeyCode.S, KeyCode.Down), step);

        var delta = _state.MousePresent ? _state.MouseDelta : default;
        SetDirect(MouseX, delta.X * MouseSensitivity);
        SetDirect(MouseY, -delta.Y * MouseSensitivity);
        SetDirect(Scroll, _state.WheelDelta * ScrollPerNotch);
    }

    private void UpdateKeyAxis(int axis, float raw, float step)
    {
        _raw[axis] = raw;
        var value = _smooth[axis];
        if (raw * value < 0) value = 0; // a reversal starts again from zero
        value = raw > value ? MathF.Min(raw, value + step) : MathF.Max(raw, value - step);
        _smooth[axis] = value;
    }

    private void SetDirect(int axis, float value)
    {
        _raw[axis] = value;
        _smooth[axis] = value;
    }

    private float Pressed(KeyCode a, KeyCode b) => _state.GetKey(a) || _state.GetKey(b) ? 1f : 0f;

    private int Index(string axisName)
    {
        if (axisName != null && Names.TryGetValue(axisName, out var index)) return index;
        _reportedUnknown ??= new HashSet<string>(StringComparer.Ordinal);
        var key = axisName ?? "";
        if (_reportedUnknown.Add(key))
            EngineLog.Error($"Input axis \"{key}\" is not set up; it reads 0");
        return -1;
    }
}
