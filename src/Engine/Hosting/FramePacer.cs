using Engine.Loop;

namespace Engine.Hosting;

/// <summary>
/// Holds frames to a fixed period on a clock. <see cref="WaitForNextFrame"/> is called before each frame: the first
/// call returns at once, later ones return when the next frame is due. A host that falls more than one period
/// behind drops the debt instead of running a burst of frames to catch up. The waiting itself is done by a wait
/// function (seconds to wait); the default (a <see cref="ThreadSleep"/> of the pacer's own) sleeps the calling thread for
/// all but the last fraction of a millisecond, which it spins, so an idle loop costs little CPU and frames start on time. A clock that does not move while waiting
/// (a manual clock nobody advances) ends the wait instead of hanging. Main thread only; allocates nothing per frame.
/// </summary>
public sealed class FramePacer
{
    private readonly IClock _clock;
    private readonly Action<double> _wait;
    private double _due = double.NaN;

    public FramePacer(IClock clock, Action<double>? wait = null)
    {
        _clock = clock;
        _wait = wait ?? new ThreadSleep().Wait;
    }

    /// <summary>Frames per second to hold to; 0 or less makes <see cref="WaitForNextFrame"/> return at once.</summary>
    public int TargetFrameRate { get; set; }

    public void WaitForNextFrame()
    {
        var now = _clock.Now;
        if (TargetFrameRate <= 0 || double.IsNaN(_due))
        {
            _due = now;
            return;
        }

        var period = 1.0 / TargetFrameRate;
        _due += period;
        if (now >= _due)
        {
            if (now - _due > period) _due = now;
            return;
        }

        while (now < _due)
        {
            _wait(_due - now);
            var after = _clock.Now;
            if (after <= now) return;
            now = after;
        }
    }

    /// <summary>Forgets the schedule; the next wait returns at once.</summary>
    public void Reset() => _due = double.NaN;
}
