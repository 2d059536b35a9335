namespace Engine.Routines;

/// <summary>
/// Yield values that step routines understand. Wait objects are immutable and may be shared by any number of
/// routines at once: the scheduler copies what it needs into the waiting routine's own state.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Scaled game seconds; zero or less resumes on the next frame.</summary>
    public float Seconds { get; }
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes in the end-of-frame phase of the current frame (or the next, when yielded from that phase).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next fixed step's hooks.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes on the first frame the predicate returns true (checked once a frame, in the routine phase).</summary>
public sealed class WaitUntil : IAsyncWait
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public bool IsDone => _predicate();
}
