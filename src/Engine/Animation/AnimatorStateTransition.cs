namespace Engine.Animation;

/// <summary>
/// A way from one state to another: taken at the first evaluation in which every condition holds (and, with
/// <see cref="hasExitTime"/>, the source state's normalised time has reached <see cref="exitTime"/>: within each
/// cycle for a looping state). The target starts at normalised time <see cref="offset"/> and fades in over
/// <see cref="duration"/> seconds of scaled animator time while the source fades out. A transition whose
/// <see cref="from"/> is empty leaves any state (except its own target). Triggers among its conditions are cleared
/// when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>The source state's name; empty for any state.</summary>
    public string from = "";

    public string to = "";

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration = 0.25f;

    /// <summary>Normalised time the target starts at.</summary>
    public float offset;

    public bool hasExitTime;

    public float exitTime = 1f;

    public List<AnimatorCondition> conditions = new();
}
