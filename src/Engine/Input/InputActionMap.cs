using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// A named set of <see cref="InputAction"/>s enabled and disabled together. <see cref="CreateDefault"/> gives the
/// default map of the world's controllers:
/// <list type="bullet">
/// <item>"Move": a value of W/A/S/D or the arrow keys as 2D composites (x sideways, y forward; a diagonal has length 1);</item>
/// <item>"Run": a button on Left Shift (the vehicle's normal speed reads the same action);</item>
/// <item>"Jump": a button on Space.</item>
/// </list>
/// Actions update in the order they were enabled (<see cref="Enable()"/> enables them in map order). Main thread only.
/// </summary>
public sealed class InputActionMap
{
    public const string DefaultMapName = "Player";
    public const string Move = "Move";
    public const string Run = "Run";
    public const string Jump = "Jump";

    private readonly List<InputAction> _actions = new();

    public InputActionMap(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    public string name { get; }

    public IReadOnlyList<InputAction> actions => _actions;

    /// <summary>The action of that name (ordinal), or null.</summary>
    public InputAction? FindAction(string actionName)
    {
        foreach (var a in _actions)
            if (a.name == actionName) return a;
        return null;
    }

    /// <summary>The action of that name; a missing one is a programming error and throws.</summary>
    public InputAction this[string actionName] =>
        FindAction(actionName) ?? throw new KeyNotFoundException($"input action map '{name}' has no action '{actionName}'");

    /// <summary>Adds a new action; a second action of one name is a programming error and throws.</summary>
    public InputAction AddAction(string actionName, InputActionType type = InputActionType.Value)
    {
        if (FindAction(actionName) != null)
            throw new ArgumentException($"input action map '{name}' already has an action '{actionName}'", nameof(actionName));
        var action = new InputAction(actionName, type);
        _actions.Add(action);
        return action;
    }

    public void Enable() => Enable(EngineLoop.RequireCurrent().Input);

    public void Enable(InputState input)
    {
        foreach (var a in _actions) a.Enable(input);
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }

    /// <summary>A new map with the default actions, not yet enabled.</summary>
    public static InputActionMap CreateDefault()
    {
        var map = new InputActionMap(DefaultMapName);
        map.AddAction(Move)
            .AddCompositeBinding(KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D)
            .AddCompositeBinding(KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right);
        map.AddAction(Run, InputActionType.Button).AddBinding(KeyCode.LeftShift);
        map.AddAction(Jump, InputActionType.Button).AddBinding(KeyCode.Space);
        return map;
    }
}
