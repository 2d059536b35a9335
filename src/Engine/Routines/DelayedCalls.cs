using System.Linq.Expressions;
using System.Reflection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// Calls of a component's parameterless method by name after a delay in scaled game time
/// (<see cref="Component.Invoke"/>). They run in the loop's <see cref="FrameStage.Routines"/> stage, right after
/// the step routines resume, in due order and, for equal due times, in scheduling order. A call scheduled while
/// the calls run (a 0 s delay included) runs in a later frame's pass, never inside the pass that scheduled it.
/// Pending calls survive disabling and deactivation and are dropped when their component is destroyed. The method
/// is looked up once per type and name (any access, declared on the type or a base) and called through a compiled
/// delegate; scheduling and running allocate nothing once the lists have grown. Main thread.
/// </summary>
public sealed class DelayedCalls
{
    /// <summary>A call counts as due within this many seconds of its time, as routine waits do.</summary>
    private const double TimeTolerance = 1e-6;

    private static readonly Dictionary<(Type, string), int> MethodIndex = new();
    private static string[] _methodNames = new string[16];
    private static Action<Component>[] _methodCalls = new Action<Component>[16];
    private static int _methodCount;

    private readonly EngineLoop _loop;

    // Entries sorted by due time, then scheduling order. They hold no references (a component is named by the slot
    // it keeps in _owners until it is destroyed, a method by its index), so moving them is a plain copy.
    private Entry[] _entries = new Entry[16];
    private int _count;
    private Component?[] _owners = new Component?[16];
    private int _ownerCount;
    private readonly Stack<int> _freeSlots = new();
    private long _nextSequence;
    private bool _running;
    private bool _needsCompact;
    private int _walk;
    private Type? _lastType;
    private string? _lastName;
    private int _lastMethod = -1;

    internal DelayedCalls(EngineLoop loop) => _loop = loop;

    private struct Entry
    {
        public double Due;
        public long Sequence;
        /// <summary>The owner's slot; -1 once the call ran or was cancelled.</summary>
        public int Owner;
        public int Method;
    }

    /// <summary>Calls waiting to run.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
                if (_entries[i].Owner >= 0) n++;
            return n;
        }
    }

    /// <summary>Schedules <paramref name="methodName"/> of <paramref name="owner"/> in <paramref name="seconds"/> (negative counts as 0); an unknown name logs one error and schedules nothing.</summary>
    public void Schedule(Component owner, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(methodName);
        // A destroyed object marks every component of it destroyed, so the flag alone answers.
        if (owner.DestroyedFlag) return;
        var type = owner.GetType();
        int method;
        if (ReferenceEquals(type, _lastType) && ReferenceEquals(methodName, _lastName)) method = _lastMethod;
        else
        {
            method = Lookup(type, methodName);
            (_lastType, _lastName, _lastMethod) = (type, methodName, method);
        }
        if (method < 0)
        {
            ReportUnknown(owner, methodName);
            return;
        }
        if (owner.InvokeSlot < 0) owner.InvokeSlot = TakeSlot(owner);
        var due = _loop.Time.GameTime + (seconds > 0f ? seconds : 0f);
        if (_count == _entries.Length) Grow();
        // A new call sorts after every call of the same time.
        var at = _count;
        while (at > 0 && _entries[at - 1].Due > due) at--;
        if (at < _count) Array.Copy(_entries, at, _entries, at + 1, _count - at);
        if (_running && at < _walk) _needsCompact = true;
        _entries[at] = new Entry { Due = due, Sequence = _nextSequence++, Owner = owner.InvokeSlot, Method = method };
        _count++;
        owner.PendingInvokes++;
    }

    /// <summary>Whether a call of this name (any name when null) is pending on the component.</summary>
    public bool IsPending(Component owner, string? methodName)
    {
        if (owner.PendingInvokes == 0) return false;
        var slot = owner.InvokeSlot;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Owner == slot && (methodName == null || _methodNames[e.Method] == methodName)) return true;
        }
        return false;
    }

    /// <summary>Drops the component's pending calls of this name (all of them when null).</summary>
    public void Cancel(Component owner, string? methodName)
    {
        if (owner.PendingInvokes == 0) return;
        var slot = owner.InvokeSlot;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Owner != slot || (methodName != null && _methodNames[e.Method] != methodName)) continue;
            e.Owner = -1;
            owner.PendingInvokes--;
            _needsCompact = true;
        }
        if (!_running) Compact();
    }

    /// <summary>Drops every pending call of a component being destroyed and frees its slot.</summary>
    internal void CancelAll(Component owner)
    {
        if (owner.InvokeSlot < 0) return;
        Cancel(owner, null);
        _owners[owner.InvokeSlot] = null;
        _freeSlots.Push(owner.InvokeSlot);
        owner.InvokeSlot = -1;
    }

    /// <summary>Runs the due calls that were scheduled before this pass began.</summary>
    internal void RunDue()
    {
        if (_count == 0) return;
        var now = _loop.Time.GameTime + TimeTolerance;
        var limit = _nextSequence;
        _running = true;
        var done = 0;
        try
        {
            // A call scheduled during the walk may be inserted before the walk's index; it only shifts entries
            // already run (now empty) under the index, and calls newer than the pass are passed over.
            while (done < _count)
            {
                ref var e = ref _entries[done];
                if (e.Due > now) break;
                _walk = ++done;
                if (e.Owner < 0) continue;
                if (e.Sequence >= limit)
                {
                    _needsCompact = true;
                    continue;
                }
                var owner = _owners[e.Owner]!;
                var call = _methodCalls[e.Method];
                e.Owner = -1;
                owner.PendingInvokes--;
                if (owner.DestroyedFlag) continue;
                try
                {
                    call(owner);
                }
                catch (Exception ex)
                {
                    _loop.Report(ex);
                }
            }
        }
        finally
        {
            _running = false;
            _walk = 0;
        }
        if (_needsCompact) Compact();
        else if (done > 0)
        {
            // Nothing was cancelled or slipped under the walk: the walked prefix is exactly the calls that ran.
            Array.Copy(_entries, done, _entries, 0, _count - done);
            _count -= done;
        }
    }

    /// <summary>Removes the entries that ran or were cancelled.</summary>
    private void Compact()
    {
        if (!_needsCompact) return;
        var keep = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Owner < 0) continue;
            if (keep != i) _entries[keep] = _entries[i];
            keep++;
        }
        _count = keep;
        _needsCompact = false;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ReportUnknown(Component owner, string methodName) =>
        EngineLog.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}' ({owner.SceneObject.Name})");

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Grow() => Array.Resize(ref _entries, _entries.Length * 2);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int TakeSlot(Component owner)
    {
        if (!_freeSlots.TryPop(out var slot))
        {
            if (_ownerCount == _owners.Length) Array.Resize(ref _owners, _ownerCount * 2);
            slot = _ownerCount++;
        }
        _owners[slot] = owner;
        return slot;
    }

    /// <summary>The index of the type's parameterless method of that name in the method table; -1 when there is none.</summary>
    private static int Lookup(Type type, string name)
    {
        if (MethodIndex.TryGetValue((type, name), out var index)) return index;
        MethodInfo? method = null;
        for (var t = type; t != null && method == null && t != typeof(object); t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        index = -1;
        if (method != null && !method.ContainsGenericParameters)
        {
            // One compiled call with the cast inside; a returned value is dropped.
            var p = Expression.Parameter(typeof(Component), "c");
            var call = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, type), method), p).Compile();
            if (_methodCount == _methodNames.Length)
            {
                Array.Resize(ref _methodNames, _methodCount * 2);
                Array.Resize(ref _methodCalls, _methodCount * 2);
            }
            _methodNames[_methodCount] = name;
            _methodCalls[_methodCount] = call;
            index = _methodCount++;
        }
        MethodIndex[(type, name)] = index;
        return index;
    }
}
