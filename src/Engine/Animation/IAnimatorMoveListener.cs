namespace Engine.Animation;

/// <summary>
/// A component that takes over its object's root motion. Right after the object's <see cref="Animator"/> evaluates
/// (in the animation stage, before the late hooks), every enabled such component on the same object runs
/// <see cref="OnAnimatorMove"/> in component order and reads <see cref="Animator.deltaPosition"/> and
/// <see cref="Animator.deltaRotation"/>; while one exists the animator moves nothing itself, whatever
/// <see cref="Animator.applyRootMotion"/> says. Main thread.
/// </summary>
public interface IAnimatorMoveListener
{
    void OnAnimatorMove();
}
