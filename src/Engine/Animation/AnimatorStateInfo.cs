namespace Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> layer is playing as of its last update: the state's name hash, its length, its
/// loop flag and its normalised time (seconds played ÷ length: it grows past 1 with every cycle and is infinite
/// for a zero-length state).
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, float length, bool loop, float normalizedTime)
    {
        this.shortNameHash = shortNameHash;
        this.length = length;
        this.loop = loop;
        this.normalizedTime = normalizedTime;
    }

    public int shortNameHash { get; }

    public float length { get; }

    public bool loop { get; }

    public float normalizedTime { get; }

    /// <summary>Whether the state is the one with this name.</summary>
    public bool IsName(string name) => name != null && Animator.StringToHash(name) == shortNameHash && shortNameHash != 0;
}
