namespace Assets.Scripts;

/// <summary>How fast a walking character moves on the ground.</summary>
public enum LocalMotionState
{
    Idle = 0,
    Walk = 1,
    Run = 2,
}
