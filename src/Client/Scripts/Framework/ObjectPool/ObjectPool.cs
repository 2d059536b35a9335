using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// A stack of reusable plain objects with optional actions on get and on release. An element released while it is
/// already idle is refused with an error line (no release action, not pushed again). Main thread only.
/// </summary>
public sealed class ObjectPool<T> where T : class, new()
{
    private readonly Stack<T> _stack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    /// <summary>The number of idle elements.</summary>
    public int InactiveCount => _stack.Count;

    public T Get()
    {
        T element;
        if (_stack.Count == 0)
        {
            element = new T();
        }
        else
        {
            element = _stack.Pop();
            _idle.Remove(element);
        }
        _actionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (_idle.Contains(element))
        {
            EngineLog.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        _actionOnRelease?.Invoke(element);
        _stack.Push(element);
        _idle.Add(element);
    }
}
