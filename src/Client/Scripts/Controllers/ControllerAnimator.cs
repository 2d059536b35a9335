using Engine.Animation;

namespace Assets.Scripts;

/// <summary>
/// How the world's controllers reach their animator: float parameters (none without an animator), and whether
/// the animator calls their move step from its move hook this frame (an enabled one does, after it evaluates;
/// otherwise the controller calls it itself after its per-frame step). Main thread.
/// </summary>
internal static class ControllerAnimator
{
    public static bool HasMoveHook(Animator? animator) => animator != null && animator.IsActiveAndEnabled;

    public static void SetFloat(Animator? animator, int id, float value) => animator?.SetFloat(id, value);

    public static void SetFloat(Animator? animator, int id, float value, float dampTime, float deltaTime) =>
        animator?.SetFloat(id, value, dampTime, deltaTime);
}
