using System.Numerics;
using Engine.Loop;

namespace Platform.Tweening;

/// <summary>
/// The tweens of one engine loop: it makes them (from its pools), advances them and takes them back. Tweens of
/// <see cref="UpdateType.Normal"/> step in <see cref="FrameStage.Animation"/>, <see cref="UpdateType.Late"/> after
/// the late hooks (<see cref="FrameStage.LateUpdate"/>), <see cref="UpdateType.Fixed"/> in each fixed step after the
/// fixed hooks; by the frame's delta time, or the unscaled one for tweens that ignore the time scale, and the
/// fixed step length. In each phase the top-level tweens step in the order made; a tween made during a phase
/// first steps in its next run. Killed tweens leave their list at the end of the phase that sees them (or of the
/// next phase run, when killed between phases) and go back to the pool with their nested tweens, so a steady
/// frame allocates nothing. Main thread only.
/// </summary>
public sealed class TweenManager
{
    private static readonly LoopLocal<TweenManager> PerLoop = new(loop => new TweenManager(loop));

    private readonly EngineLoop _loop;
    private readonly List<Tween>[] _lists = { new(), new(), new() };
    private readonly Stack<Tweener> _tweenerPool = new();
    private readonly Stack<Sequence> _sequencePool = new();
    private int _live;

    private TweenManager(EngineLoop loop)
    {
        _loop = loop;
        loop.Attach(FrameStage.Animation, () => Run(UpdateType.Normal, loop.Time.DeltaTime, loop.Time.UnscaledDeltaTime));
        loop.Attach(FrameStage.LateUpdate, () => Run(UpdateType.Late, loop.Time.DeltaTime, loop.Time.UnscaledDeltaTime), 100);
        loop.Attach(FrameStage.FixedUpdate, () => Run(UpdateType.Fixed, loop.Time.FixedDeltaTime, loop.Time.FixedDeltaTime), 100);
    }

    /// <summary>The manager of <paramref name="loop"/>, made (and attached to its frame) on first use.</summary>
    public static TweenManager For(EngineLoop loop) => PerLoop.For(loop);

    /// <summary>The manager of the current loop; throws when no loop is running.</summary>
    public static TweenManager Current => PerLoop.ForCurrent();

    public EngineLoop Loop => _loop;

    /// <summary>Tweens handed out and not yet killed, nested ones included.</summary>
    public int LiveCount => _live;

    /// <summary>Killed tweens waiting in the pools.</summary>
    public int PooledCount => _tweenerPool.Count + _sequencePool.Count;

    /// <summary>A new, empty sequence, playing from the next frame.</summary>
    public Sequence Sequence()
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new Sequence();
        HandOut(s);
        return s;
    }

    /// <summary>A tweener of <paramref name="property"/> of <paramref name="subject"/> to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public Tweener To(TweenProperty property, object subject, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(subject);
        if (!property.Accepts(subject))
            throw new ArgumentException($"{property.Name} does not belong to a {subject.GetType().Name}", nameof(subject));
        var t = _tweenerPool.Count > 0 ? _tweenerPool.Pop() : new Tweener();
        HandOut(t);
        t.Setup(property, subject, end, duration);
        return t;
    }

    /// <summary>A tweener of a float reached through <paramref name="getter"/> and <paramref name="setter"/>.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(ValueProperties.Float, new ValueSubject<float>(getter, setter), new Vector4(end, 0, 0, 0), duration);

    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(ValueProperties.Vector2, new ValueSubject<Vector2>(getter, setter), new Vector4(end, 0, 0), duration);

    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(ValueProperties.Vector3, new ValueSubject<Vector3>(getter, setter), new Vector4(end, 0), duration);

    public Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(ValueProperties.Vector4, new ValueSubject<Vector4>(getter, setter), end, duration);

    public Tweener To(Func<Engine.Rendering.Color> getter, Action<Engine.Rendering.Color> setter, Engine.Rendering.Color end, float duration) =>
        To(ValueProperties.Color, new ValueSubject<Engine.Rendering.Color>(getter, setter), end.ToVector4(), duration);

    /// <summary>
    /// Kills every top-level tween whose target is <paramref name="target"/> (completing it first when
    /// <paramref name="complete"/>); returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        foreach (var list in _lists)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.Killed || t.Parent != null || !Equals(t.Target, target)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every top-level tween of this loop without completing it.</summary>
    public void KillAll()
    {
        foreach (var list in _lists)
            for (var i = 0; i < list.Count; i++)
                if (list[i].Parent == null) list[i].Kill();
    }

    internal void NoteKilled(Tween tween) => _live -= tween is Sequence s ? 1 + CountNested(s) : 1;

    private static int CountNested(Sequence s)
    {
        var n = 0;
        foreach (var t in s.Nested) n += t is Sequence inner ? 1 + CountNested(inner) : 1;
        return n;
    }

    private void HandOut(Tween t)
    {
        t.Reset();
        t.Manager = this;
        t.Pooled = false;
        t.UseCount++;
        _live++;
        _lists[(int)UpdateType.Normal].Add(t);
    }

    /// <summary>Steps the tweens of <paramref name="phase"/> once, as the frame does.</summary>
    internal void Run(UpdateType phase, float scaledDt, float unscaledDt)
    {
        var list = _lists[(int)phase];
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.Killed || t.Parent != null || t.UpdateType != phase) continue;
            try
            {
                t.Step(t.IgnoreTimeScale ? unscaledDt : scaledDt);
            }
            catch (Exception ex)
            {
                _loop.Report(ex);
                t.MarkKilled();
            }
        }
        Sweep(list, phase);
    }

    private void Sweep(List<Tween> list, UpdateType phase)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var t = list[read];
            if (t.Killed)
            {
                if (t.Parent == null) Recycle(t);
                continue;
            }
            if (t.Parent != null) continue;
            if (t.UpdateType != phase)
            {
                _lists[(int)t.UpdateType].Add(t);
                continue;
            }
            list[write++] = t;
        }
        list.RemoveRange(write, list.Count - write);
    }

    private void Recycle(Tween t)
    {
        if (t.Pooled) return;
        t.Pooled = true;
        if (t is Sequence s)
        {
            foreach (var nested in s.Nested)
            {
                nested.Killed = true;
                nested.Parent = null;
                Recycle(nested);
            }
            s.Nested.Clear();
            _sequencePool.Push(s);
        }
        else
        {
            _tweenerPool.Push((Tweener)t);
        }
    }
}
