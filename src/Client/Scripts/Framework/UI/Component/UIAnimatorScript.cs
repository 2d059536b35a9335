using Engine.Animation;

namespace Client.Framework;

/// <summary>
/// A form component over the animator on its own object: plays one tracked state and reports, once, when a full
/// cycle has passed since it started (the whole part of the normalised time grew past its value at the start),
/// then stops the animator's playback. The form uses it for its <see cref="enFormFadeAnimationType.Animator"/>
/// fades. Per frame, in the per-frame hooks.
/// </summary>
public sealed class UIAnimatorScript : UIComponent
{
    private Animator? m_animator;
    private int m_currentAnimatorStateCounter;
    private bool m_isEnableBeHide = true;
    private bool m_isEnableAnimatorBeHide = true;
    public Action<string>? animatorStartCallBack;
    public Action<string>? animatorEndCallBack;

    /// <summary>The tracked state, or null.</summary>
    public string? m_currentAnimatorStateName { get; private set; }

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
        m_animator = GetComponent<Animator>();
        m_isEnableBeHide = Enabled;
        m_isEnableAnimatorBeHide = m_animator?.Enabled ?? true;
    }

    public override void OnComponentDestroy()
    {
        m_animator = null;
        m_currentAnimatorStateName = null;
        animatorStartCallBack = null;
        animatorEndCallBack = null;
        base.OnComponentDestroy();
    }

    public void PlayAnimator(string stateName)
    {
        m_animator ??= GetComponent<Animator>();
        if (m_animator == null) return;
        if (!m_animator.Enabled) m_animator.Enabled = true;
        m_animator.Play(stateName, 0, 0f);
        m_currentAnimatorStateName = stateName;
        m_animator.Update(0);
        m_animator.Update(0);
        var normalized = m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        m_currentAnimatorStateCounter = float.IsInfinity(normalized) ? int.MaxValue : (int)normalized;
        var callback = animatorStartCallBack;
        animatorStartCallBack = null;
        callback?.Invoke(stateName);
    }

    public bool IsAnimationStopped(string animationName) =>
        string.IsNullOrEmpty(animationName) || m_currentAnimatorStateName != animationName;

    public void SetBool(string name, bool value) => m_animator?.SetBool(name, value);

    public void SetInteger(string name, int value) => m_animator?.SetInteger(name, value);

    public void SetAnimatorEnable(bool isEnable)
    {
        if (m_animator == null) return;
        m_animator.Enabled = isEnable;
        Enabled = isEnable;
    }

    public void StopAnimator()
    {
    }

    protected override void OnUpdate()
    {
        if (belongedFormScript != null && belongedFormScript.IsClosed()) return;
        if (m_currentAnimatorStateName == null || m_animator == null) return;
        var normalized = m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        if (float.IsInfinity(normalized) || float.IsNaN(normalized) || (int)normalized <= m_currentAnimatorStateCounter) return;
        m_animator.StopPlayback();
        var name = m_currentAnimatorStateName;
        m_currentAnimatorStateName = null;
        m_currentAnimatorStateCounter = 0;
        var callback = animatorEndCallBack;
        animatorEndCallBack = null;
        callback?.Invoke(name);
    }
}
