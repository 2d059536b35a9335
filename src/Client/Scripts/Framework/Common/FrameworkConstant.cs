using Engine.Routines;

namespace Client.Framework;

/// <summary>
/// Wait objects made once and shared by every step routine that yields them; they never change after creation.
/// </summary>
public static class FrameworkConstant
{
    public static readonly WaitEndOfFrame waitForEndOfFrame = WaitEndOfFrame.Instance;
    public static readonly WaitSeconds wait1s = new(1f);
    public static readonly WaitSeconds wait2s = new(2f);
    public static readonly WaitSeconds wait3s = new(3f);
    public static readonly WaitSeconds wait5s = new(5f);
    public static readonly WaitSeconds wait1dot1s = new(1.1f);
    public static readonly WaitSeconds wait0dot5s = new(0.5f);
    public static readonly WaitSeconds wait0dot2s = new(0.2f);
    public static readonly WaitSeconds wait0dot1s = new(0.1f);

    /// <summary>Zero seconds: resumes on a later frame, never in the frame it was yielded in.</summary>
    public static readonly WaitSeconds wait0s = new(0f);

    public static readonly WaitFixedStep waitForFixedStep = WaitFixedStep.Instance;
}
