namespace Client.Framework;

/// <summary>
/// A state of <see cref="FSMSystem{T,E}"/> for an owner of type <typeparamref name="T"/>, identified by a fixed
/// <see cref="StateId"/>. The machine calls <see cref="Enter"/> on arrival, <see cref="ReEnter"/> when its own id is
/// asked for again, <see cref="Execute"/> from the owner's frame or fixed-step update and <see cref="Leave"/> on departure.
/// </summary>
public abstract class FSMState<T, E>
{
    protected static readonly IEqualityComparer<E> comparer = EqualityComparer<E>.Default;

    public abstract E StateId { get; }

    public virtual void Enter(T owner, E previousState, object[]? userData)
    {
    }

    public virtual void ReEnter(T owner, object[]? userData)
    {
    }

    /// <summary><paramref name="deltaTime"/> in seconds; <paramref name="isFixed"/> is true from the fixed-step update.</summary>
    public virtual void Execute(T owner, float deltaTime, bool isFixed)
    {
    }

    public virtual void Leave(T owner, E nextState)
    {
    }

    public bool Compare(E other) => comparer.Equals(StateId, other);
}
