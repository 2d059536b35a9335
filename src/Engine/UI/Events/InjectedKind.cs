namespace Engine.UI.Events;

/// <summary>Kinds of injected pointer actions.</summary>
public enum InjectedKind
{
    Down,
    Up,
    Move,
    Scroll,
}
