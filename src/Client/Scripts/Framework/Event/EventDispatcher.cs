using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// The string-keyed event bus. Each event name holds one handler chain whose signature (no argument, or one to
/// three typed arguments) is fixed by the handlers in it; handlers and dispatches of another signature are refused
/// with a warning in the engine log, never with an exception. Dispatch is synchronous on the calling thread and
/// allocates nothing; a chain is an immutable delegate value, so handlers added or removed during a dispatch take
/// effect from the next one. Main thread only; not synchronised.
/// </summary>
public sealed class EventDispatcher : Singleton<EventDispatcher>
{
    /// <summary>Event name to its entry; an entry whose chain is null is a registered name with no handler.</summary>
    private readonly Dictionary<string, Entry> allEvents = new(StringComparer.Ordinal);

    /// <summary>
    /// Direct-mapped cache from name instance to entry. Event names are almost always the same constant string
    /// objects, so a reference hit skips hashing the text; a miss falls back to the ordinal map. It holds at most
    /// <see cref="CacheSize"/> names and is cleared with the map.
    /// </summary>
    private readonly string?[] _cacheNames = new string?[CacheSize];
    private readonly Entry?[] _cacheEntries = new Entry?[CacheSize];
    private const int CacheSize = 128;

    private sealed class Entry
    {
        public Delegate? Chain;
    }

    public void AddEventHandler(string eventType, Action handler) => Add(eventType, handler);

    public void AddEventHandler<T>(string eventType, Action<T> handler) => Add(eventType, handler);

    public void AddEventHandler<T1, T2>(string eventType, Action<T1, T2> handler) => Add(eventType, handler);

    public void AddEventHandler<T1, T2, T3>(string eventType, Action<T1, T2, T3> handler) => Add(eventType, handler);

    public void RemoveEventHandler(string eventType, Action handler) => Remove(eventType, handler);

    public void RemoveEventHandler<T>(string eventType, Action<T> handler) => Remove(eventType, handler);

    public void RemoveEventHandler<T1, T2>(string eventType, Action<T1, T2> handler) => Remove(eventType, handler);

    public void RemoveEventHandler<T1, T2, T3>(string eventType, Action<T1, T2, T3> handler) => Remove(eventType, handler);

    public void DispatchEvent(string eventType)
    {
        var entry = Find(eventType);
        if (entry == null) return;
        if (entry.Chain is Action action) action();
        else WarnNoHandler(eventType);
    }

    public void DispatchEvent<T>(string eventType, T arg)
    {
        var entry = Find(eventType);
        if (entry == null) return;
        if (entry.Chain is Action<T> action) action(arg);
        else WarnNoHandler(eventType);
    }

    public void DispatchEvent<T1, T2>(string eventType, T1 arg1, T2 arg2)
    {
        var entry = Find(eventType);
        if (entry == null) return;
        if (entry.Chain is Action<T1, T2> action) action(arg1, arg2);
        else WarnNoHandler(eventType);
    }

    public void DispatchEvent<T1, T2, T3>(string eventType, T1 arg1, T2 arg2, T3 arg3)
    {
        var entry = Find(eventType);
        if (entry == null) return;
        if (entry.Chain is Action<T1, T2, T3> action) action(arg1, arg2, arg3);
        else WarnNoHandler(eventType);
    }

    /// <summary>
    /// True when <paramref name="handler"/> may join the chain of <paramref name="eventType"/>: the entry is empty or
    /// its chain has the handler's signature. Registers an unknown name with an empty entry; warns when refusing.
    /// </summary>
    public bool CanHandleAdd(string eventType, Delegate handler)
    {
        if (!allEvents.TryGetValue(eventType, out var entry))
        {
            allEvents.Add(eventType, new Entry());
            return true;
        }

        var chain = entry.Chain;
        if (chain == null || SameSignature(chain, handler)) return true;
        EngineLog.Warning("Can't add handler of type [" + TypeName(handler) + "] to event [" + eventType + "]!");
        return false;
    }

    /// <summary>True when the chain of <paramref name="eventType"/> exists, is not empty and has the handler's signature; warns otherwise.</summary>
    public bool CanHandleRemove(string eventType, Delegate handler)
    {
        if (!allEvents.TryGetValue(eventType, out var entry))
        {
            EngineLog.Warning("Can't remove handler of type [ " + TypeName(handler) + "], event [" + eventType + "] was not found!");
            return false;
        }

        var chain = entry.Chain;
        if (chain == null)
        {
            EngineLog.Warning("Can't remove handler of type [" + TypeName(handler) + "] which was not found!");
            return false;
        }

        if (SameSignature(chain, handler)) return true;
        EngineLog.Warning("Can't remove handler of type [" + TypeName(handler) + "] for event [" + eventType + "] ");
        return false;
    }

    /// <summary>True when the name is registered, whether or not it holds handlers.</summary>
    public bool CanDispatch(string eventType) => allEvents.ContainsKey(eventType);

    /// <summary>Forgets every name and chain; dispatches of any name are silent afterwards.</summary>
    public void ClearAll()
    {
        allEvents.Clear();
        Array.Clear(_cacheNames);
        Array.Clear(_cacheEntries);
    }

    public override void UnInit()
    {
        base.UnInit();
        ClearAll();
    }

    private void Add(string eventType, Delegate handler)
    {
        if (!CanHandleAdd(eventType, handler)) return;
        var entry = allEvents[eventType];
        entry.Chain = Delegate.Combine(entry.Chain, handler);
    }

    private void Remove(string eventType, Delegate handler)
    {
        if (!CanHandleRemove(eventType, handler)) return;
        var entry = allEvents[eventType];
        entry.Chain = Delegate.Remove(entry.Chain, handler);
    }

    private Entry? Find(string eventType)
    {
        var slot = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(eventType) & (CacheSize - 1);
        if (ReferenceEquals(_cacheNames[slot], eventType)) return _cacheEntries[slot];
        if (!allEvents.TryGetValue(eventType, out var entry)) return null;
        _cacheNames[slot] = eventType;
        _cacheEntries[slot] = entry;
        return entry;
    }

    private static bool SameSignature(Delegate chain, Delegate? handler) => handler != null && chain.GetType() == handler.GetType();

    private static string TypeName(Delegate? handler) => handler?.GetType().Name ?? "null";

    private static void WarnNoHandler(string eventType) => EngineLog.Warning("No handler registered for event [" + eventType + "]!");
}
