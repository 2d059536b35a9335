using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Input;

/// <summary>
/// What an <see cref="InputAction"/> callback receives: the action, the notice's <see cref="phase"/> and the value
/// at that moment. A plain value, valid after the callback returns.
/// </summary>
public readonly struct InputActionContext
{
    private readonly Vector2 _value;

    internal InputActionContext(InputAction action, InputActionPhase phase, Vector2 value)
    {
        this.action = action;
        this.phase = phase;
        _value = value;
    }

    public InputAction action { get; }

    /// <summary><see cref="InputActionPhase.Started"/>, <see cref="InputActionPhase.Performed"/> or <see cref="InputActionPhase.Canceled"/>.</summary>
    public InputActionPhase phase { get; }

    public bool started => phase == InputActionPhase.Started;

    public bool performed => phase == InputActionPhase.Performed;

    public bool canceled => phase == InputActionPhase.Canceled;

    /// <summary>
    /// The value as a <see cref="Vector2"/> (a one-dimensional value in x) or a <see cref="float"/> (a 2D value's
    /// length). Other types are a programming error and throw.
    /// </summary>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            var v = _value;
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            var f = _value.Y == 0 ? _value.X : _value.Length();
            return Unsafe.As<float, T>(ref f);
        }
        throw new InvalidOperationException($"input action '{action?.name}' reads as Vector2 or float, not {typeof(T).Name}");
    }

    /// <summary>True while the action is pressed (its value's size is at least half).</summary>
    public bool ReadValueAsButton() => _value.LengthSquared() >= InputAction.PressPoint * InputAction.PressPoint;
}
