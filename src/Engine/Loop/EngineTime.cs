namespace Engine.Loop;

/// <summary>
/// The clocks of one frame loop. Values change only at the start of a frame (and, for the fixed-step
/// values, around each fixed step), so every hook of one frame reads the same numbers.
/// </summary>
public sealed class EngineTime
{
    private readonly IClock _clock;

    internal EngineTime(IClock clock)
    {
        _clock = clock;
    }

    /// <summary>Scaled seconds the current frame advances game time by.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>
    /// <see cref="DeltaTime"/> smoothed over recent frames (each frame moves it <see cref="SmoothingFactor"/> of the
    /// way to the new delta), so one long frame does not jolt what moves by it; equals the delta on the first frame.
    /// </summary>
    public float SmoothDeltaTime { get; internal set; }

    /// <summary>The share of each new frame's delta in <see cref="SmoothDeltaTime"/>.</summary>
    public const float SmoothingFactor = 0.2f;

    /// <summary>Real seconds between the start of the previous frame and this one (capped like <see cref="DeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game time in seconds at the start of this frame.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 pauses game time and timed waits.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The longest game step one frame may take, so a stall does not jump the simulation.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the last fixed step that ran.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>True while fixed-step hooks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The number of frames completed before this one.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Real seconds since the loop started, read from the clock at the moment of the call.</summary>
    public double RealtimeSinceStartup => _clock.Now;

    /// <summary>The monotonic clock that audio schedules against, in seconds; it never pauses with the time scale.</summary>
    public double AudioTime => _clock.Now;
}
