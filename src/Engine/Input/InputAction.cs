using System.Numerics;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// A named action over one or more bindings (keys, mouse buttons, 2D composites of four keys), raising
/// <see cref="started"/>, <see cref="performed"/> and <see cref="canceled"/> as its value changes:
/// <list type="bullet">
/// <item>a <see cref="InputActionType.Value"/> action is started and performed when its value leaves zero,
/// performed on each later change, and cancelled when it comes back to zero;</item>
/// <item>a <see cref="InputActionType.Button"/> action is started and performed when pressed (a value of at least
/// <see cref="PressPoint"/>), and cancelled when released.</item>
/// </list>
/// Where several bindings are active, the first in binding order counts (every control reads zero or full size).
/// <para>
/// Timing: enabled actions update once a frame in the input stage, after the backend filled the
/// <see cref="InputState"/> and before any first-frame or per-frame hook, in the order they were enabled; each
/// raises its notices there, handlers in subscription order. A handler that throws is reported to the engine log
/// and the others still run. <see cref="Disable"/> cancels an action in progress at once. Handlers are subscribed
/// in code. Main thread only; an update allocates nothing.
/// </para>
/// </summary>
public sealed class InputAction
{
    /// <summary>The value size from which a control counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    private readonly List<InputBinding> _bindings = new();
    private InputState? _input;
    private Vector2 _value;
    private bool _inProgress;

    public InputAction(string name, InputActionType type = InputActionType.Value)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.type = type;
    }

    public string name { get; }

    public InputActionType type { get; }

    public IReadOnlyList<InputBinding> bindings => _bindings;

    public bool enabled => _input != null;

    /// <summary><see cref="InputActionPhase.Disabled"/>, <see cref="InputActionPhase.Waiting"/>, or <see cref="InputActionPhase.Performed"/> while in progress.</summary>
    public InputActionPhase phase =>
        _input == null ? InputActionPhase.Disabled : _inProgress ? InputActionPhase.Performed : InputActionPhase.Waiting;

    public event Action<InputActionContext>? started;

    public event Action<InputActionContext>? performed;

    public event Action<InputActionContext>? canceled;

    public InputAction AddBinding(KeyCode key) => AddBinding(InputBinding.ForKey(key));

    public InputAction AddBinding(InputBinding binding)
    {
        _bindings.Add(binding);
        return this;
    }

    /// <summary>Adds a 2D composite binding of four keys.</summary>
    public InputAction AddCompositeBinding(KeyCode up, KeyCode down, KeyCode left, KeyCode right) =>
        AddBinding(InputBinding.Composite2D(up, down, left, right));

    /// <summary>The value of this frame (zero while disabled).</summary>
    public T ReadValue<T>() where T : struct => new InputActionContext(this, phase, _value).ReadValue<T>();

    public bool IsPressed() => _inProgress && _value.LengthSquared() >= PressPoint * PressPoint;

    /// <summary>Starts updating with the input of the current loop.</summary>
    public void Enable() => Enable(EngineLoop.RequireCurrent().Input);

    /// <summary>Starts updating with <paramref name="input"/>; already enabled, nothing changes.</summary>
    public void Enable(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (_input != null) return;
        _input = input;
        _value = Vector2.Zero;
        _inProgress = false;
        input.AddAction(this);
    }

    /// <summary>Stops updating; an action in progress is cancelled first, with a zero value.</summary>
    public void Disable()
    {
        var input = _input;
        if (input == null) return;
        input.RemoveAction(this);
        var wasInProgress = _inProgress;
        _inProgress = false;
        _value = Vector2.Zero;
        if (wasInProgress) Raise(canceled, InputActionPhase.Canceled);
        _input = null;
    }

    /// <summary>Reads the bindings and raises this frame's notices; called by the input state.</summary>
    internal void Update()
    {
        var input = _input;
        if (input == null) return;
        var value = Read(input);
        if (type == InputActionType.Button)
        {
            var pressed = value.LengthSquared() >= PressPoint * PressPoint;
            _value = value;
            if (pressed && !_inProgress)
            {
                _inProgress = true;
                Raise(started, InputActionPhase.Started);
                if (_inProgress) Raise(performed, InputActionPhase.Performed);
            }
            else if (!pressed && _inProgress)
            {
                _inProgress = false;
                Raise(canceled, InputActionPhase.Canceled);
            }
            return;
        }

        if (value == _value) return;
        _value = value;
        if (!_inProgress)
        {
            _inProgress = true;
            Raise(started, InputActionPhase.Started);
            if (_inProgress) Raise(performed, InputActionPhase.Performed);
        }
        else if (value == Vector2.Zero)
        {
            _inProgress = false;
            Raise(canceled, InputActionPhase.Canceled);
        }
        else
        {
            Raise(performed, InputActionPhase.Performed);
        }
    }

    private Vector2 Read(InputState input)
    {
        // Every control reads zero or full size (1 for keys and buttons, a composite normalised to length 1), so
        // the first binding that reads anything has the largest value.
        foreach (ref readonly var b in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bindings))
        {
            switch (b.Kind)
            {
                case InputBindingKind.Key:
                    if (input.GetKey(b.Key)) return Vector2.UnitX;
                    break;
                case InputBindingKind.MouseButton:
                    if (input.GetMouseButton(b.MouseButton) || input.GetMouseButtonDown(b.MouseButton)) return Vector2.UnitX;
                    break;
                default:
                    var v = new Vector2(Held(input, b.Right) - Held(input, b.Left), Held(input, b.Up) - Held(input, b.Down));
                    var size = v.LengthSquared();
                    if (size > 1) return v / MathF.Sqrt(size);
                    if (size > 0) return v;
                    break;
            }
        }
        return Vector2.Zero;
    }

    private static float Held(InputState input, KeyCode key) => input.GetKey(key) ? 1f : 0f;

    private void Raise(Action<InputActionContext>? handlers, InputActionPhase notice)
    {
        if (handlers == null) return;
        var context = new InputActionContext(this, notice, _value);
        if (handlers.HasSingleTarget)
        {
            Call(handlers, context);
            return;
        }
        foreach (var d in Delegate.EnumerateInvocationList(handlers)) Call(d, context);
    }

    private static void Call(Action<InputActionContext> handler, in InputActionContext context)
    {
        try
        {
            handler(context);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    public override string ToString() => $"{name} ({type}, {phase})";
}
