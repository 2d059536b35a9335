namespace Engine.Input;

/// <summary>Where an <see cref="InputAction"/> stands, and which notice a callback context carries.</summary>
public enum InputActionPhase
{
    /// <summary>The action is not enabled.</summary>
    Disabled,

    /// <summary>Enabled and at rest (zero, or not pressed).</summary>
    Waiting,

    /// <summary>The notice raised as the action leaves rest.</summary>
    Started,

    /// <summary>In progress: the notice raised on the press and on each change of value.</summary>
    Performed,

    /// <summary>The notice raised as the action comes back to rest or is disabled in progress.</summary>
    Canceled,
}
