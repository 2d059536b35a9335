using System.Collections;
using Engine.Routines;

namespace Client.Framework;

/// <summary>
/// Runs step routines for code that owns no component: each waits for one thing, then calls its callback.
/// A routine started under a non-empty name can be stopped by that name. Completion and callbacks happen in the
/// frame loop's routine phase, never inside <see cref="YieldAndCallback"/>. Main thread only.
/// </summary>
public sealed class CorotineManager : SceneSingleton<CorotineManager>
{
    private readonly Dictionary<string, RoutineHandle> corotineMap = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts a routine that waits for <paramref name="to_yield"/> (null = one frame, a wait object, an
    /// asynchronous operation, or a step-routine body started as a routine of its own) and then calls
    /// <paramref name="callback"/>.
    /// </summary>
    public void YieldAndCallback(object? to_yield, Action? callback, string? corotineName)
    {
        var body = new CallbackRoutine(this, to_yield, callback, corotineName);
        var handle = StartRoutine(body);
        body.Handle = handle;
        if (string.IsNullOrEmpty(corotineName)) return;
        if (corotineMap.ContainsKey(corotineName))
        {
            Log.Error(corotineName + "：corotineMap中当前已经存在该key");
            return;
        }
        Log.Error("开始运行协程：" + corotineName);
        corotineMap[corotineName] = handle;
    }

    /// <summary>Stops the routine registered under the name (its callback never runs) and forgets the name.</summary>
    public void StopCorotine(string? corotineName)
    {
        Log.Error("手动开始移除协程：" + corotineName);
        if (corotineName == null || !corotineMap.Remove(corotineName, out var handle)) return;
        StopRoutine(handle);
    }

    /// <summary>Stops every routine running on this manager, callbacks included, and forgets all names.</summary>
    public void StopAllCorotine()
    {
        StopAllRoutines();
        corotineMap.Clear();
    }

    /// <summary>Names currently registered (for diagnostics and tests).</summary>
    public int RegisteredCount => corotineMap.Count;

    protected override void OnComponentDestroy()
    {
        base.OnComponentDestroy();
        corotineMap.Clear();
    }

    private void Completed(CallbackRoutine routine)
    {
        var name = routine.Name;
        if (!string.IsNullOrEmpty(name))
        {
            Log.Error("自动移除协程：" + name);
            // Only the routine that owns the entry may remove it; a later routine under the same name keeps its own.
            if (corotineMap.TryGetValue(name, out var registered) && ReferenceEquals(registered, routine.Handle))
                corotineMap.Remove(name);
        }
        routine.Callback?.Invoke();
    }

    /// <summary>The two-step body: wait, then complete. Not restartable.</summary>
    private sealed class CallbackRoutine : IEnumerator
    {
        private readonly CorotineManager _manager;
        private readonly object? _toYield;
        private int _step;

        public CallbackRoutine(CorotineManager manager, object? toYield, Action? callback, string? name)
        {
            _manager = manager;
            _toYield = toYield;
            Callback = callback;
            Name = name;
        }

        public Action? Callback { get; }

        public string? Name { get; }

        public RoutineHandle? Handle { get; set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = _toYield is IEnumerator nested ? _manager.StartRoutine(nested) : _toYield;
                    return true;
                case 1:
                    Current = null;
                    _manager.Completed(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("a callback routine runs once");
    }
}
