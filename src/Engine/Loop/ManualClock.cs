namespace Engine.Loop;

/// <summary>A clock that moves only when told to; tests drive the frame loop with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time never runs backwards");
        Now += seconds;
    }
}
