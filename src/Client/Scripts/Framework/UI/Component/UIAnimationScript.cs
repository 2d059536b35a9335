/*
 * Tracks at most one clip of the Animation component on the same object, and its state, elapsed
 * time and callbacks are shared by all the methods here. Initialize adopts a clip that plays
 * automatically, while PlayAnimation replaces whatever is tracked. From there OnUpdate adds up the
 * time until the clip's length is reached, or StopAnimation ends it early. UIFormScript starts its
 * fades with PlayAnimation and polls IsAnimationStopped to learn when they are over.
 */
using Engine.Animation;

namespace Client.Framework;

/// <summary>
/// A form component over the clip player on its own object: plays one tracked clip, counts its time on scaled
/// delta time (ignoring the clip's speed) and reports its start and end once each through the one-shot
/// callbacks. Only once-clips end: loop, ping-pong and clamp-forever clips never count time. The form uses it
/// for its <see cref="enFormFadeAnimationType.Animation"/> fades. Per frame, in the per-frame hooks.
/// </summary>
public sealed class UIAnimationScript : UIComponent
{
    private Animation? m_animation;
    private AnimationState? m_currentAnimationState;
    private float m_currentAnimationTime;
    public Action<string>? animationStartCallBack;
    public Action<string>? animationEndCallBack;

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
        m_animation = GetComponent<Animation>();
        if (m_animation != null && m_animation.playAutomatically && m_animation.clip != null)
        {
            m_currentAnimationState = m_animation[m_animation.clip.name];
            m_currentAnimationTime = 0;
            if (m_currentAnimationState != null) RunStart(m_currentAnimationState.name);
        }
    }

    public override void OnComponentDestroy()
    {
        m_animation = null;
        m_currentAnimationState = null;
        animationStartCallBack = null;
        animationEndCallBack = null;
        base.OnComponentDestroy();
    }

    /// <summary>
    /// A replaced clip gets no end report: a pending end callback stays set and later receives the
    /// new clip's name. An unknown name still stops the old clip, then leaves nothing tracked.
    /// </summary>
    public void PlayAnimation(string animName, bool forceRewind)
    {
        if (m_currentAnimationState != null && m_currentAnimationState.name == animName && !forceRewind) return;
        if (m_currentAnimationState != null)
        {
            m_animation?.Stop(m_currentAnimationState.name);
            m_currentAnimationState = null;
        }
        m_currentAnimationTime = 0;
        m_currentAnimationState = m_animation?[animName];
        if (m_currentAnimationState == null) return;
        m_animation!.Play(animName);
        RunStart(animName);
    }

    public void StopAnimation(string animName)
    {
        if (m_currentAnimationState == null || m_currentAnimationState.name != animName) return;
        m_animation?.Stop(animName);
        RunEnd(animName);
        m_currentAnimationState = null;
        m_currentAnimationTime = 0;
    }

    public string? GetCurrentAnimation() => m_currentAnimationState?.name;

    public bool IsAnimationStopped(string animationName)
    {
        // Zero time counts as stopped, so a clip reads as playing only once OnUpdate has added
        // time to it.
        if (string.IsNullOrEmpty(animationName) || m_currentAnimationState == null || m_currentAnimationTime == 0) return true;
        return m_currentAnimationState.name != animationName;
    }

    public void SetAnimationSpeed(string animName, float speed)
    {
        var state = m_animation?[animName];
        if (state != null) state.speed = speed;
    }

    protected override void OnUpdate()
    {
        // A form that is fading out is not closed yet, so its fade clip keeps counting.
        if (belongedFormScript != null && belongedFormScript.IsClosed()) return;
        var state = m_currentAnimationState;
        if (state == null || state.wrapMode is WrapMode.Loop or WrapMode.PingPong or WrapMode.ClampForever) return;
        // Tested before adding, so the end comes one update after the length is reached: a 1 s
        // clip at 0.25 s per frame reaches 1 on the fourth update and ends on the fifth.
        if (m_currentAnimationTime >= state.length)
        {
            RunEnd(state.name);
            m_currentAnimationState = null;
            m_currentAnimationTime = 0;
        }
        else m_currentAnimationTime += Time.DeltaTime;
    }

    private void RunStart(string name)
    {
        var callback = animationStartCallBack;
        // Cleared before the call, so the callback can register a successor without it being
        // wiped.
        animationStartCallBack = null;
        callback?.Invoke(name);
    }

    private void RunEnd(string name)
    {
        var callback = animationEndCallBack;
        animationEndCallBack = null;
        callback?.Invoke(name);
    }
}
