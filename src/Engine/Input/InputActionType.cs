namespace Engine.Input;

/// <summary>How an <see cref="InputAction"/> reports its bindings.</summary>
public enum InputActionType
{
    /// <summary>A continuous value: started when it leaves zero, performed on each change, cancelled at zero.</summary>
    Value,

    /// <summary>A press: started and performed when pressed, cancelled when released.</summary>
    Button,
}
