namespace Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode; for a state the same as <see cref="Once"/>.</summary>
    Default = 0,

    /// <summary>Plays to the end, shows the last frame and stops.</summary>
    Once = 1,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,

    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong = 4,

    /// <summary>Holds the last frame and keeps playing (its time grows on).</summary>
    ClampForever = 8,
}
