using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Waits the calling thread for a fraction of a second with little CPU: the bulk in the operating system's sleep,
/// only the last <see cref="SpinMargin"/> given up in short yields, since a sleep ends a little late. On Linux and
/// macOS the sleep has microsecond resolution (nanosleep); elsewhere it sleeps whole milliseconds and yields the
/// rest. The way to sleep is chosen once. Any thread; allocates nothing.
/// </summary>
public static class ThreadSleep
{
    /// <summary>The end of a wait that is spun rather than slept: a little more than the usual late wake-up.</summary>
    public const double SpinMargin = 0.0002;

    private static readonly bool Nanosleep = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Sleeps for all of <paramref name="seconds"/> but <see cref="SpinMargin"/>, or yields once when less is left.</summary>
    public static void Wait(double seconds)
    {
        var sleep = seconds - SpinMargin;
        if (sleep <= 0)
        {
            Thread.Yield();
            return;
        }
        if (Nanosleep)
        {
            var whole = (long)sleep;
            var request = new TimeSpec { Seconds = whole, Nanoseconds = (long)((sleep - whole) * 1e9) };
            nanosleep(ref request, IntPtr.Zero);
            return;
        }
        var milliseconds = (int)(sleep * 1000);
        if (milliseconds > 0) Thread.Sleep(milliseconds);
        else Thread.Yield();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int nanosleep(ref TimeSpec request, IntPtr remaining);
}
