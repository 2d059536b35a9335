namespace Engine.Animation;

/// <summary>
/// The playback state of one clip in an <see cref="Animation"/> player: its time, speed and wrap mode. A state
/// is playing while <see cref="enabled"/>; its time advances by scaled delta time × <see cref="speed"/>.
/// </summary>
public sealed class AnimationState
{
    internal AnimationBinding[]? Bindings;

    internal AnimationState(AnimationClip clip)
    {
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public AnimationClip clip { get; }

    public string name => clip.name;

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.Length;

    public WrapMode wrapMode;

    public float speed = 1f;

    /// <summary>Seconds since the start (unwrapped for loop and ping-pong).</summary>
    public float time;

    /// <summary>Playing.</summary>
    public bool enabled;

    public float weight = 1f;

    /// <summary><see cref="time"/> ÷ <see cref="length"/>; 0 for a zero-length clip.</summary>
    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>The time inside the clip after wrapping.</summary>
    public float WrappedTime
    {
        get
        {
            var len = length;
            if (len <= 0) return 0f;
            switch (wrapMode)
            {
                case WrapMode.Loop:
                    var t = time % len;
                    return t < 0 ? t + len : t;
                case WrapMode.PingPong:
                    var cycle = time % (2 * len);
                    if (cycle < 0) cycle += 2 * len;
                    return cycle <= len ? cycle : 2 * len - cycle;
                default:
                    return Math.Clamp(time, 0f, len);
            }
        }
    }
}
