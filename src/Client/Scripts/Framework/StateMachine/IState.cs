namespace Client.Framework;

/// <summary>
/// A state of a <see cref="StateMachine"/>. The machine calls the hooks on the main thread as the state enters,
/// leaves, is covered by a pushed state or becomes the top again after a pop.
/// </summary>
public interface IState
{
    /// <summary>The name the state is registered under.</summary>
    string name { get; }

    /// <summary>True keeps the state out of registration by attribute.</summary>
    bool IsDeprecated();

    /// <summary>The state became the top of the stack by a change or a push.</summary>
    void OnStateEnter();

    /// <summary>The state was removed from the stack.</summary>
    void OnStateLeave();

    /// <summary>Another state was pushed over this one.</summary>
    void OnStateOverride();

    /// <summary>This state became the top again after the one above it was popped.</summary>
    void OnStateResume();
}
