namespace Client.Framework;

/// <summary>How a <see cref="UITimerScript"/> counts; any other value is a timer whose time is set by hand.</summary>
public enum enTimerType
{
    CountUp = 0,
    CountDown = 1,
}
