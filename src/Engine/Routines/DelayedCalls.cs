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
/// delegate; scheduling and running allocate nothing once the list has grown. Main thread.
/// </summary>
public sealed class DelayedCalls
{
    /// <summary>A call counts as due within this many seconds of its time, as routine waits do.</summary>
    private const double TimeTolerance = 1e-6;

    private static readonly Dictionary<(Type, string), Action<Component>?> Methods = new();

    private readonly EngineLoop _loop;
    private Entry[] _entries = new Entry[16];
    private int _count;
    private long _nextSequence;
    private bool _running;
    private bool _needsCompact;
    private int _walk;
    private Type? _lastType;
    private string? _lastName;
    private Action<Component>? _lastCall;

    internal DelayedCalls(EngineLoop loop) => _loop = loop;

    private struct Entry
    {
        public double Due;
        public long Sequence;
        public Component? Owner;
        public string Name;
        public Action<Component> Call;
    }

    /// <summary>Calls waiting to run.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
                if (_entries[i].Owner != null) n++;
            return n;
        }
    }

    /// <summary>Schedules <paramref name="methodName"/> of <paramref name="owner"/> in <paramref name="seconds"/> (negative counts as 0); an unknown name logs one error and schedules nothing.</summary>
    public void Schedule(Component owner, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(methodName);
        if (!Component.IsAlive(owner)) return;
        var type = owner.GetType();
        Action<Component>? call;
        if (ReferenceEquals(type, _lastType) && ReferenceEquals(methodName, _lastName)) call = _lastCall;
        else
        {
            call = Lookup(type, methodName);
            (_lastType, _lastName, _lastCall) = (type, methodName, call);
        }
        if (call == null)
        {
            EngineLog.Error($"Invoke: {owner.GetType().Name} has no parameterless method '{methodName}' ({owner.SceneObject.Name})");
            return;
        }
        var due = _loop.Time.GameTime + Math.Max(0f, float.IsNaN(seconds) ? 0f : seconds);
        var entry = new Entry { Due = due, Sequence = _nextSequence++, Owner = owner, Name = methodName, Call = call };
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        // Keep the list sorted by due time; a new call sorts after every call of the same time.
        var at = _count;
        while (at > 0 && _entries[at - 1].Due > due) at--;
        if (at < _count) Array.Copy(_entries, at, _entries, at + 1, _count - at);
        if (_running && at < _walk) _needsCompact = true;
        _entries[at] = entry;
        _count++;
        owner.PendingInvokes++;
    }

    /// <summary>Whether a call of this name (any name when null) is pending on the component.</summary>
    public bool IsPending(Component owner, string? methodName)
    {
        if (owner.PendingInvokes == 0) return false;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (ReferenceEquals(e.Owner, owner) && (methodName == null || e.Name == methodName)) return true;
        }
        return false;
    }

    /// <summary>Drops the component's pending calls of this name (all of them when null).</summary>
    public void Cancel(Component owner, string? methodName)
    {
        if (owner.PendingInvokes == 0) return;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!ReferenceEquals(e.Owner, owner) || (methodName != null && e.Name != methodName)) continue;
            e.Owner = null;
            owner.PendingInvokes--;
            _needsCompact = true;
        }
        if (!_running) Compact();
    }

    internal void CancelAll(Component owner) => Cancel(owner, null);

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
                var owner = e.Owner;
                if (owner == null) continue;
                if (e.Sequence >= limit)
                {
                    _needsCompact = true;
                    continue;
                }
                e.Owner = null;
                owner.PendingInvokes--;
                if (!Component.IsAlive(owner)) continue;
                try
                {
                    e.Call(owner);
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
            Array.Clear(_entries, _count - done, done);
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
            if (_entries[i].Owner == null) continue;
            if (keep != i) _entries[keep] = _entries[i];
            keep++;
        }
        Array.Clear(_entries, keep, _count - keep);
        _count = keep;
        _needsCompact = false;
    }

    private static Action<Component>? Lookup(Type type, string name)
    {
        if (Methods.TryGetValue((type, name), out var call)) return call;
        MethodInfo? method = null;
        for (var t = type; t != null && method == null && t != typeof(object); t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method != null && !method.ContainsGenericParameters)
        {
            var p = Expression.Parameter(typeof(Component), "c");
            call = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, type), method), p).Compile();
        }
        Methods[(type, name)] = call;
        return call;
    }
}
