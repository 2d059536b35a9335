/*
 * Calls handlers with one value, merging persistent and code-added listeners into a single array.
 * Adding or removing edits the lists and sets a dirty flag; the next Invoke rebuilds the array
 * from them.
 */
using System.Reflection;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>An event with one argument; same rules as <see cref="UIEvent"/>. Persistent methods take the argument or nothing.</summary>
public class UIEvent<T> : IPersistentEvent
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes one matching entry, so a listener added twice needs two removals.
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public int GetPersistentEventCount() => _persistent.Count;

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _persistent.Concat(_listeners).ToArray();
            _dirty = false;
        }
        // The loop holds on to this array, so listeners may edit the lists, or even invoke the
        // event again, without disturbing the running pass.
        foreach (var l in _snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    public bool AddPersistentListener(Component target, string methodName)
    {
        var type = target.GetType();
        // The overload taking the argument wins. One that returns a value is passed over, and the
        // parameterless overload is tried next.
        var withArg = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(T) });
        if (withArg != null && withArg.ReturnType == typeof(void))
        {
            _persistent.Add((Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, withArg));
            _dirty = true;
            return true;
        }
        var noArg = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (noArg != null && noArg.ReturnType == typeof(void))
        {
            var action = (Action)Delegate.CreateDelegate(typeof(Action), target, noArg);
            // The wrapper drops the value so that a parameterless method fits the list's delegate
            // type.
            _persistent.Add(_ => action());
            _dirty = true;
            return true;
        }
        EngineLog.Error($"persistent listener: {type.Name} has no public method '{methodName}' taking {typeof(T).Name} or nothing");
        return false;
    }
}
