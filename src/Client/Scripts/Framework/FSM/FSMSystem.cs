namespace Client.Framework;

/// <summary>
/// A finite state machine over an owner of type <typeparamref name="T"/> and state ids of type <typeparamref name="E"/>.
/// It starts in the null-state id, falls back to it when asked for an unregistered id, and does nothing while in it.
/// It never ticks itself: the owner calls <see cref="Update"/> from its per-frame or fixed-step work and
/// <see cref="ChangeState"/> for transitions, from one thread.
/// </summary>
public class FSMSystem<T, E> where E : notnull
{
    private readonly Dictionary<E, FSMState<T, E>?> _states = new(EqualityComparer<E>.Default);
    private FSMState<T, E>? _currentState;
    private E _currentStateId;
    private readonly T _owner;
    private E _previousStateId;
    private readonly E _nullStateId;

    public FSMSystem(T owner, E nullStateId)
    {
        _owner = owner;
        _nullStateId = nullStateId;
        _states.Add(nullStateId, null);
        _currentStateId = nullStateId;
        _previousStateId = nullStateId;
    }

    public FSMState<T, E>? CurrentState => _currentState;

    public E CurrentStateId => _currentStateId;

    public E PreviousStateId => _previousStateId;

    /// <summary>
    /// Registers a state under its id: true for a new id; false for an id that already has a state (nothing changes)
    /// and false for the null-state id's empty placeholder, which the state then fills.
    /// </summary>
    public bool AddState(FSMState<T, E> state)
    {
        var key = state.StateId;
        if (!_states.TryGetValue(key, out var existing))
        {
            _states.Add(key, state);
            return true;
        }

        if (existing == null) _states[key] = state;
        return false;
    }

    /// <summary>Sets the starting state without entering it; an unregistered id leaves the machine in the null state.</summary>
    public void SeInitState(E stateId)
    {
        (_currentStateId, _currentState) = GetStateById(stateId);
    }

    public void Update(float deltaTime, bool isFixed)
    {
        if (_currentState != null && !_currentState.Compare(_nullStateId))
            _currentState.Execute(_owner, deltaTime, isFixed);
    }

    /// <summary>
    /// Re-enters the current state when its own id is asked for; otherwise leaves it, remembers its id as the
    /// previous one and enters the asked-for state, or stays in the null state when that id is unregistered.
    /// </summary>
    public void ChangeState(E stateId, object[]? userData)
    {
        if (IsSame(stateId, _currentStateId))
        {
            if (_currentState != null)
            {
                _currentState.ReEnter(_owner, userData);
                return;
            }

            _currentState = GetStateById(stateId).state;
            _currentState?.Enter(_owner, _currentStateId, userData);
            return;
        }

        _previousStateId = _currentStateId;
        if (!IsSame(_currentStateId, _nullStateId)) _currentState?.Leave(_owner, stateId);
        (_currentStateId, _currentState) = GetStateById(stateId);
        if (IsSame(_currentStateId, _nullStateId)) return;
        _currentState!.Enter(_owner, _previousStateId, userData);
    }

    public void RevertToPreviousState(object[]? userData) => ChangeState(_previousStateId, userData);

    private (E id, FSMState<T, E>? state) GetStateById(E stateId) =>
        _states.TryGetValue(stateId, out var state) ? (stateId, state) : (_nullStateId, null);

    private static bool IsSame(E a, E b) => EqualityComparer<E>.Default.Equals(a, b);
}
