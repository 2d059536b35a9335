using Engine.Animation;

namespace Assets.Scripts;

/// <summary>
/// How the world's controllers reach their animator: float parameters, and whether the animator calls their move
/// step from its move hook (otherwise the controller calls it itself after its per-frame step). Main thread.
/// </summary>
internal static class ControllerAnimator
{
    /// <summary>Whether <paramref name="animator"/> will call the object's move step this frame.</summary>
    public static bool HasMoveHook(Animator? animator) => false;

    public static void SetFloat(Animator? animator, int id, float value)
    {
    }

    public static void SetFloat(Animator? animator, int id, float value, float dampTime, float deltaTime)
    {
    }
}
