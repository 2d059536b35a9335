namespace Engine.Hosting;

/// <summary>
/// Frames per second measured over windows of about half a second of real time. A host calls <see cref="Tick"/>
/// once per frame with the current real time; the value changes when a window closes, so a display of it stays
/// readable. Allocates nothing after construction; main thread only.
/// </summary>
public sealed class FrameRateCounter
{
    /// <summary>Length of a measuring window in seconds.</summary>
    public const double Window = 0.5;

    private double _windowStart = double.NaN;
    private int _framesInWindow;

    /// <summary>Frames per second over the last closed window; 0 until the first window has closed.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary><see cref="FramesPerSecond"/> rounded to the nearest whole frame.</summary>
    public int RoundedFramesPerSecond => (int)Math.Round(FramesPerSecond, MidpointRounding.AwayFromZero);

    /// <summary>Counts one frame ending at <paramref name="now"/> seconds of real time.</summary>
    public void Tick(double now)
    {
        if (double.IsNaN(_windowStart))
        {
            _windowStart = now;
            return;
        }

        _framesInWindow++;
        var elapsed = now - _windowStart;
        if (elapsed < Window - 1e-9) return;
        FramesPerSecond = _framesInWindow / elapsed;
        _framesInWindow = 0;
        _windowStart = now;
    }

    /// <summary>Forgets every frame counted so far; the next tick starts a new window.</summary>
    public void Reset()
    {
        _windowStart = double.NaN;
        _framesInWindow = 0;
        FramesPerSecond = 0;
    }
}
