using System.Diagnostics;

namespace Engine.Loop;

/// <summary>Real time from the high-resolution stopwatch, starting at zero when the clock is made.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
}
