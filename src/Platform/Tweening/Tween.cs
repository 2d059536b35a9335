using Engine.Animation;
using Engine.Logging;

namespace Platform.Tweening;

/// <summary>
/// A running animation: a <see cref="Tweener"/> (one property from its current value to an end value) or a
/// <see cref="Sequence"/> of tweens. A new tween plays from the next frame of its <see cref="UpdateType"/> (see
/// <see cref="TweenManager"/> for the phases); it waits <see cref="Delay"/> seconds, then runs its loops, firing
/// <c>OnPlay</c> when it starts, <c>OnUpdate</c> after each step and <c>OnComplete</c> at the end, and is killed
/// when it finishes unless auto-kill is off. A killed tween is inactive for good; the manager pools it and hands
/// the same instance out again later, so a holder that keeps one past its kill compares <see cref="UseCount"/>.
/// A tween inside a sequence is driven by it: its own play, pause, kill and update settings are ignored.
/// A tween whose target or subject object is destroyed is killed at its next step, without callbacks.
/// Callbacks that throw are logged and the tween goes on. Main thread only.
/// </summary>
public abstract class Tween
{
    internal TweenManager Manager = null!;
    internal Sequence? Parent;
    internal bool Killed;
    internal bool Pooled;
    internal UpdateType ListedIn;

    private float _delayElapsed;
    private float _elapsed;
    private bool _playing;
    private bool _started;
    private bool _complete;
    private bool _rendered;
    private int _renderedLoop;
    private float _renderedPosition;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>How many loops; -1 loops forever (inside a sequence, once).</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }

    public UpdateType UpdateType { get; internal set; }

    /// <summary>Advanced by real (unscaled) time instead of game time.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Killed as soon as it completes (true for a new tween).</summary>
    public bool AutoKill { get; internal set; } = true;

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>When set, eases by this curve (over progress 0 to 1 mapped onto the curve's time span) instead of <see cref="Ease"/>.</summary>
    public AnimationCurve? EaseCurve { get; internal set; }

    /// <summary>The object this tween belongs to, for <see cref="TweenManager.Kill(object, bool)"/>; a destroyed one kills it.</summary>
    public object? Target { get; internal set; }

    /// <summary>How many times the pool has handed this instance out; it changes when a killed tween is reused.</summary>
    public int UseCount { get; internal set; }

    internal Action? PlayCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;

    /// <summary>Seconds of all loops (infinite when looping forever), without the delay.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => _elapsed;

    public int CompletedLoops => Duration <= 0 ? (_complete ? Math.Max(Loops, 1) : 0) : (int)(_elapsed / Duration);

    /// <summary>True until the tween is killed (by hand, by its target's destruction, or on completion with auto-kill).</summary>
    public bool IsActive() => !Killed;

    public bool IsPlaying() => !Killed && _playing;

    public bool IsComplete() => _complete;

    /// <summary>Plays (or resumes) the tween; fires <c>OnPlay</c> when it was paused and has started.</summary>
    public void Play()
    {
        if (Killed || Parent != null || _playing) return;
        _playing = true;
        if (_started && !_complete) Invoke(PlayCallback);
    }

    public void Pause()
    {
        if (Killed || Parent != null) return;
        _playing = false;
    }

    /// <summary>Kills the tween, first sending it to its end with callbacks when <paramref name="complete"/>. No effect inside a sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed || Parent != null) return;
        if (complete) Complete(true);
        MarkKilled();
    }

    /// <summary>Sends the tween to its end (no effect when it loops forever), firing its callbacks when asked.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Killed || Parent != null || Loops < 0) return;
        if (!IsAlive())
        {
            MarkKilled();
            return;
        }
        _delayElapsed = Delay;
        StartIfNeeded(withCallbacks);
        MoveTo(FullDuration, withCallbacks);
        if (_complete && AutoKill) MarkKilled();
    }

    /// <summary>Moves to <paramref name="position"/> seconds (delay skipped, loops counted), then plays or stays paused. Fires no callbacks.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (Killed || Parent != null) return;
        if (!IsAlive())
        {
            MarkKilled();
            return;
        }
        _delayElapsed = Delay;
        _started = true;
        if (Loops >= 0) position = Math.Min(position, FullDuration);
        MoveTo(Math.Max(0f, position), false);
        _playing = andPlay && !_complete;
        if (_complete && AutoKill && andPlay) MarkKilled();
    }

    /// <summary>Restarts from the beginning (delay included) and plays.</summary>
    public void Restart()
    {
        if (Killed || Parent != null) return;
        MoveTo(0f, false);
        _delayElapsed = 0f;
        _started = false;
        _complete = false;
        _playing = true;
    }

    /// <summary>One step of a top-level tween by the phase's delta time.</summary>
    internal void Step(float dt)
    {
        if (!_playing || _complete) return;
        if (!IsAlive())
        {
            MarkKilled();
            return;
        }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        StartIfNeeded(true);
        MoveTo(_elapsed + dt, true);
        if (_complete)
        {
            _playing = false;
            if (AutoKill && !Killed) MarkKilled();
        }
    }

    /// <summary>A sequence places this nested tween at <paramref name="localTime"/> seconds since its insertion point (delay included).</summary>
    internal void PlaceInParent(float localTime, bool callbacks)
    {
        if (!IsAlive()) return;
        var e = localTime - Delay;
        if (e < 0f)
        {
            if (!_started) return;
            e = 0f;
        }
        StartIfNeeded(callbacks);
        MoveTo(Math.Min(e, FullDuration), callbacks);
    }

    /// <summary>The span this tween takes inside a sequence: its delay plus its loops.</summary>
    internal float SpanInParent => Delay + FullDuration;

    internal virtual bool IsAlive() => TweenProperty.IsAlive(Target);

    private void StartIfNeeded(bool callbacks)
    {
        if (_started) return;
        _started = true;
        _playing = Parent == null ? _playing : true;
        if (callbacks) Invoke(PlayCallback);
    }

    private void MoveTo(float elapsed, bool callbacks)
    {
        var full = FullDuration;
        var complete = Loops >= 0 && elapsed >= full;
        if (complete) elapsed = full;
        int loop;
        float position;
        if (Duration <= 0f)
        {
            loop = complete ? Math.Max(Loops, 1) - 1 : 0;
            position = complete ? Duration : 0f;
        }
        else if (complete)
        {
            loop = Math.Max(Loops, 1) - 1;
            position = Duration;
        }
        else
        {
            loop = (int)(elapsed / Duration);
            position = elapsed - loop * Duration;
        }
        var wasComplete = _complete;
        _elapsed = elapsed;
        _complete = complete;
        Render(_rendered ? _renderedLoop : loop, _rendered ? _renderedPosition : position, loop, position, !_rendered, callbacks);
        _rendered = true;
        _renderedLoop = loop;
        _renderedPosition = position;
        if (callbacks) Invoke(UpdateCallback);
        if (complete && !wasComplete && callbacks) Invoke(CompleteCallback);
    }

    /// <summary>
    /// Shows the tween at <paramref name="position"/> seconds into loop <paramref name="loop"/>, coming from where it was
    /// last shown (<paramref name="first"/> when never).
    /// </summary>
    protected abstract void Render(int fromLoop, float fromPosition, int loop, float position, bool first, bool callbacks);

    /// <summary>Progress 0 to 1 through a loop at <paramref name="position"/>, mirrored on the backward loops of a yoyo, then eased.</summary>
    protected float EasedProgress(int loop, float position)
    {
        var t = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return ApplyEase(t);
    }

    protected float ApplyEase(float t)
    {
        var curve = EaseCurve;
        if (curve == null) return EaseFunctions.Evaluate(Ease, t);
        if (curve.length == 0) return t;
        var first = curve[0].time;
        return curve.Evaluate(first + t * curve.Duration);
    }

    internal void MarkKilled()
    {
        if (Killed) return;
        Killed = true;
        _playing = false;
        Manager.NoteKilled(this);
    }

    /// <summary>Back to the state of a new tween, ready to be handed out again.</summary>
    internal virtual void Reset()
    {
        Parent = null;
        Killed = false;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        UpdateType = UpdateType.Normal;
        ListedIn = UpdateType.Normal;
        IgnoreTimeScale = false;
        AutoKill = true;
        Ease = Ease.OutQuad;
        EaseCurve = null;
        Target = null;
        PlayCallback = UpdateCallback = CompleteCallback = null;
        _delayElapsed = 0f;
        _elapsed = 0f;
        _playing = true;
        _started = false;
        _complete = false;
        _rendered = false;
        _renderedLoop = 0;
        _renderedPosition = 0f;
    }

    private static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
