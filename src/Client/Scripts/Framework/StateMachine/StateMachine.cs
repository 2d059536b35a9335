using System.Reflection;

namespace Client.Framework;

/// <summary>
/// A stack of named states; the top is the current state. States are registered under a name (ordinal,
/// case-sensitive; the first registration of a name stays) and changed, pushed and popped by name or by object.
/// Unknown or null names are ignored without a log line. Main thread only.
/// </summary>
public class StateMachine
{
    private readonly Dictionary<string, IState> m_registedState = new(StringComparer.Ordinal);
    private readonly Stack<IState> m_stateStack = new();

    /// <summary>The state most recently passed to a successful change.</summary>
    public IState? tarState { get; private set; }

    /// <summary>Raised when a state becomes the top by a change or a push, just before its <see cref="IState.OnStateEnter"/>.</summary>
    public event Action<IState>? StateEntered;

    /// <summary>Number of states on the stack.</summary>
    public int Count => m_stateStack.Count;

    public void RegisterState(string? name, IState? state)
    {
        if (name == null || state == null) return;
        m_registedState.TryAdd(name, state);
    }

    public void RegisterState<T>(T state, string name) where T : IState => RegisterState(name, state);

    /// <summary>Registers one new object of every class of <paramref name="inAssembly"/> marked with
    /// <typeparamref name="TAttribute"/> that implements <see cref="IState"/>, leaving out deprecated ones.</summary>
    public ClassEnumerator RegisterStateByAttributes<TAttribute>(Assembly inAssembly) where TAttribute : AutoRegisterAttribute
    {
        var classes = new ClassEnumerator(typeof(TAttribute), typeof(IState), inAssembly, true, false, false);
        foreach (var type in classes.results)
        {
            var state = (IState)Activator.CreateInstance(type)!;
            if (!state.IsDeprecated()) RegisterState(state.name, state);
        }
        return classes;
    }

    /// <summary>As <see cref="RegisterStateByAttributes{TAttribute}(Assembly)"/>, constructing each state with
    /// <paramref name="args"/> and registering deprecated ones too.</summary>
    public ClassEnumerator RegisterStateByAttributes<TAttribute>(Assembly inAssembly, params object[] args) where TAttribute : AutoRegisterAttribute
    {
        var classes = new ClassEnumerator(typeof(TAttribute), typeof(IState), inAssembly, true, false, false);
        foreach (var type in classes.results)
        {
            var state = (IState)Activator.CreateInstance(type, args)!;
            RegisterState(state.name, state);
        }
        return classes;
    }

    public IState? UnregisterState(string? name)
    {
        if (name == null) return null;
        return m_registedState.Remove(name, out var state) ? state : null;
    }

    public IState? GetState(string? name) => name != null && m_registedState.TryGetValue(name, out var state) ? state : null;

    /// <summary>The first name registered for this very object, or null.</summary>
    public string? GetStateName(IState? state)
    {
        if (state == null) return null;
        foreach (var pair in m_registedState)
            if (ReferenceEquals(pair.Value, state)) return pair.Key;
        return null;
    }

    /// <summary>Changes to the state registered under <paramref name="name"/>; null and no effect when there is none.</summary>
    public IState? ChangeState(string? name)
    {
        var state = GetState(name);
        return state == null ? null : ChangeState(state);
    }

    /// <summary>Replaces the top state (which leaves) with <paramref name="state"/> (which enters); returns the
    /// state that was left, or null.</summary>
    public IState? ChangeState(IState? state)
    {
        if (state == null) return null;
        tarState = state;
        IState? left = null;
        if (m_stateStack.Count > 0)
        {
            left = m_stateStack.Pop();
            left.OnStateLeave();
        }
        m_stateStack.Push(state);
        StateEntered?.Invoke(state);
        state.OnStateEnter();
        return left;
    }

    public void Push(IState? state)
    {
        if (state == null) return;
        if (m_stateStack.Count > 0) m_stateStack.Peek().OnStateOverride();
        m_stateStack.Push(state);
        StateEntered?.Invoke(state);
        state.OnStateEnter();
    }

    public void Push(string? name) => Push(GetState(name));

    /// <summary>Removes the top state (which leaves) and resumes the one below it; null on an empty stack.</summary>
    public IState? PopState()
    {
        if (m_stateStack.Count == 0) return null;
        var state = m_stateStack.Pop();
        state.OnStateLeave();
        if (m_stateStack.Count > 0) m_stateStack.Peek().OnStateResume();
        return state;
    }

    public IState? TopState() => m_stateStack.Count > 0 ? m_stateStack.Peek() : null;

    public string? TopStateName() => m_stateStack.Count > 0 ? GetStateName(m_stateStack.Peek()) : null;

    /// <summary>Pops every state; each leaves, none resumes.</summary>
    public void Clear()
    {
        while (m_stateStack.Count > 0) m_stateStack.Pop().OnStateLeave();
    }
}
