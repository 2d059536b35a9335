namespace Client.Framework;

/// <summary>Time stamps from the device clock (never the frame loop's time).</summary>
public static class TimeTool
{
    public static readonly DateTime UTCTimeStempBegin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly DateTime LocalTimeStempBegin = UTCTimeStempBegin.ToLocalTime();

    /// <summary>The device clock; tests put in their own.</summary>
    internal static Func<DateTimeOffset> DeviceClock = static () => DateTimeOffset.Now;

    /// <summary>The device's local time with no offset applied.</summary>
    public static DateTime GetNoOffsetNow() => DeviceClock().LocalDateTime;

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetNoOffsetTimestampS() => DeviceClock().ToUnixTimeSeconds();
}
