using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;

namespace Client.Framework;

/// <summary>
/// A list of tween steps (<see cref="m_Sequence"/>) built into one tween sequence of the engine loop's
/// <see cref="TweenManager"/>: forward, reversed (steps last to first, each keeping its own <see cref="AddType"/>),
/// or paused. Building sets every step's target to its start value at once. At creation the steps that start from
/// a given value show it (<see cref="InitTween"/>), and the sequence plays when <see cref="m_PlayOnAwake"/>; when
/// enabled it restarts when <see cref="m_PlayOnEnable"/>. A step that cannot be built is skipped with an error
/// line. The sequence last built is kept in <see cref="m_Tween"/> until it is killed or finishes. Main thread.
/// </summary>
public class TweenSequence : Component
{
    public SequenceAnimation[] m_Sequence = Array.Empty<SequenceAnimation>();
    public bool m_PlayOnAwake;
    public bool m_PlayOnEnable;
    public float m_Delay;
    public Ease m_Ease = Ease.OutQuad;
    public int m_Loops = 1;
    public LoopType m_LoopType = LoopType.Restart;
    public UpdateType m_UpdateType = UpdateType.Normal;
    public bool m_IgnoreTimeScale;
    public UIEvent m_OnPlay = new();
    public UIEvent m_OnUpdate = new();
    public UIEvent m_OnComplete = new();

    /// <summary>The sequence last built, or null; read it through the operations, which tell a finished one from a live one.</summary>
    public Sequence? m_Tween;

    private int _tweenUse;
    private Action? _invokePlay;
    private Action? _invokeUpdate;
    private Action? _invokeComplete;

    /// <summary>Builds the sequence forward, keeps it and plays it; null when there are no steps.</summary>
    public Sequence? TweenPlay()
    {
        Keep(CreateTween(false));
        m_Tween?.Play();
        return m_Tween;
    }

    /// <summary>Builds the sequence reversed, keeps it and plays it; null when there are no steps.</summary>
    public Sequence? TweenRewind()
    {
        Keep(CreateTween(true));
        m_Tween?.Play();
        return m_Tween;
    }

    /// <summary>Builds the sequence forward and keeps it paused (its targets still take their start values).</summary>
    public Sequence? TweenPause()
    {
        Keep(CreateTween(false));
        m_Tween?.Pause();
        return m_Tween;
    }

    public void TweenComplete(bool withCallback)
    {
        if (IsTweenActive) m_Tween!.Complete(withCallback);
    }

    /// <summary>Kills the kept sequence without completing it and forgets it.</summary>
    public void TweenKill()
    {
        if (IsTweenActive) m_Tween!.Kill();
        m_Tween = null;
    }

    public void Play()
    {
        TweenKill();
        TweenPlay();
    }

    /// <summary>Moves the kept sequence to its start without playing; one that is gone (killed, finished) is rebuilt first.</summary>
    public void TweenGoto()
    {
        if (!IsTweenActive)
        {
            TweenKill();
            TweenPlay();
        }
        m_Tween?.Goto(0f, false);
    }

    /// <summary>True while the kept sequence is live (not killed, not finished, not handed to someone else by the pool).</summary>
    public bool IsTweenActive => m_Tween != null && m_Tween.UseCount == _tweenUse && m_Tween.IsActive();

    /// <summary>
    /// Shows the start state: every step with a from-value sets its target to it. Then plays when
    /// <see cref="m_PlayOnAwake"/>. Runs at creation; code that fills <see cref="m_Sequence"/> after adding the
    /// component calls it itself.
    /// </summary>
    public void InitTween()
    {
        foreach (var step in m_Sequence ?? Array.Empty<SequenceAnimation>()) step?.ApplyFromValue();
        if (m_PlayOnAwake) TweenPlay();
    }

    /// <summary>Builds a new sequence from the steps (null when there are none) with this component's settings.</summary>
    public Sequence? CreateTween(bool reverse)
    {
        var steps = m_Sequence;
        if (steps == null || steps.Length == 0) return null;
        var sequence = TweenManager.For(Loop).Sequence();
        for (var k = 0; k < steps.Length; k++)
        {
            var index = reverse ? steps.Length - 1 - k : k;
            var step = steps[index];
            var tween = step?.CreateTween(reverse);
            if (tween == null)
            {
                EngineLog.Error(string.Format("Tweener is null. Index:{0}, Animation Type:{1}, Component Type:{2}",
                    index, step?.AnimationType.ToString() ?? "null", step?.Target?.GetType().Name ?? "null"));
                continue;
            }
            if (step!.AddType == AddType.Join) sequence.Join(tween);
            else sequence.Append(tween);
        }
        sequence.SetEase(m_Ease);
        sequence.SetUpdate(m_UpdateType, m_IgnoreTimeScale);
        sequence.SetLoops(m_Loops, m_LoopType);
        sequence.SetDelay(m_Delay);
        sequence.OnPlay(_invokePlay ??= () => m_OnPlay.Invoke());
        sequence.OnUpdate(_invokeUpdate ??= () => m_OnUpdate.Invoke());
        sequence.OnComplete(_invokeComplete ??= () => m_OnComplete.Invoke());
        sequence.SetAutoKill(true);
        return sequence;
    }

    protected override void OnCreate() => InitTween();

    protected override void OnEnable()
    {
        if (!m_PlayOnEnable) return;
        TweenKill();
        TweenPlay();
    }

    private void Keep(Sequence? sequence)
    {
        m_Tween = sequence;
        _tweenUse = sequence?.UseCount ?? 0;
    }
}
