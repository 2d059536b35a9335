namespace Engine.Input;

/// <summary>The kind of control an <see cref="InputBinding"/> reads.</summary>
public enum InputBindingKind
{
    Key,
    MouseButton,
    Composite2D,
}
