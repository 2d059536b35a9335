using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// The trigger pairs of one physics scene and their changes between evaluations (see <see cref="ITriggerListener"/>).
/// Each evaluation collects the pairs overlapping now through the broad phase, sorts them by ids and walks them
/// against the last sorted list; it allocates nothing once its lists have grown. Main thread.
/// </summary>
internal sealed class TriggerPairs
{
    private List<Pair> _current = new();
    private List<Pair> _next = new();
    private readonly List<Pair> _exits = new();
    private readonly List<Pair> _enters = new();

    /// <summary>Pairs overlapping as of the last evaluation.</summary>
    public int Count => _current.Count;

    /// <summary>Starts an evaluation.</summary>
    public void Begin() => _next.Clear();

    public void Add(Collider trigger, Collider other) => _next.Add(new Pair(trigger, other));

    /// <summary>Ends an evaluation: the pairs gone are reported as exits, then the new ones as enters.</summary>
    public void Finish(Action<Exception> report)
    {
        _next.Sort(PairOrder.ByIds);
        // The same pair seen twice (a body and a character on one object) counts once.
        var kept = 0;
        for (var r = 0; r < _next.Count; r++)
            if (kept == 0 || PairOrder.Compare(_next[r], _next[kept - 1]) != 0) _next[kept++] = _next[r];
        _next.RemoveRange(kept, _next.Count - kept);

        _exits.Clear();
        _enters.Clear();
        int i = 0, j = 0;
        while (i < _current.Count || j < _next.Count)
        {
            var order = i >= _current.Count ? 1 : j >= _next.Count ? -1 : PairOrder.Compare(_current[i], _next[j]);
            if (order < 0) _exits.Add(_current[i++]);
            else if (order > 0) _enters.Add(_next[j++]);
            else
            {
                i++;
                j++;
            }
        }
        (_current, _next) = (_next, _current);
        for (var k = 0; k < _exits.Count; k++) Notify(_exits[k], entered: false, report);
        for (var k = 0; k < _enters.Count; k++) Notify(_enters[k], entered: true, report);
        _exits.Clear();
        _enters.Clear();
    }

    private static void Notify(in Pair pair, bool entered, Action<Exception> report)
    {
        Tell(pair.Trigger.SceneObject, pair.Other, entered, report);
        Tell(pair.Other.SceneObject, pair.Trigger, entered, report);
    }

    private static void Tell(SceneObject target, Collider other, bool entered, Action<Exception> report)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !Component.IsAlive(components[i])) continue;
            try
            {
                if (entered) listener.OnTriggerEntered(other);
                else listener.OnTriggerExited(other);
            }
            catch (Exception ex)
            {
                report(ex);
            }
        }
    }

    private readonly struct Pair
    {
        public readonly Collider Trigger;
        public readonly Collider Other;

        public Pair(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
        }
    }

    private static class PairOrder
    {
        /// <summary>The order as a delegate made once: sorting with it allocates nothing.</summary>
        public static readonly Comparison<Pair> ByIds = static (a, b) => Compare(a, b);

        public static int Compare(in Pair a, in Pair b)
        {
            var byTrigger = a.Trigger.InstanceId.CompareTo(b.Trigger.InstanceId);
            return byTrigger != 0 ? byTrigger : a.Other.InstanceId.CompareTo(b.Other.InstanceId);
        }
    }
}
