using System.Reflection;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;

namespace Engine.UI;

/// <summary>
/// An event without arguments: persistent listeners (named in templates: a component and one of its methods)
/// run first, then the listeners added in code, in the order added. A listener's exception goes to the engine
/// log and the others still run. Listeners added or removed during an invoke take effect from the next invoke.
/// </summary>
public class UIEvent : IPersistentEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    /// <summary>Removes the listeners added in code; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public int GetPersistentEventCount() => _persistent.Count;

    /// <summary>Listeners added in code.</summary>
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _persistent.Concat(_listeners).ToArray();
            _dirty = false;
        }
        foreach (var l in _snapshot)
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    public bool AddPersistentListener(Component target, string methodName)
    {
        var m = target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void))
        {
            EngineLog.Error($"persistent listener: {target.GetType().Name} has no public method '{methodName}()'");
            return false;
        }
        _persistent.Add((Action)Delegate.CreateDelegate(typeof(Action), target, m));
        _dirty = true;
        return true;
    }
}
