using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Waits the calling thread for a fraction of a second with little CPU: the bulk in the operating system's sleep,
/// only the last stretch (<see cref="SpinMargin"/>) busy-waited in short spins, since a sleep ends a little late.
/// The stretch follows how late this waiter's sleeps have woken: it rises at once to cover a late wake-up (to at
/// most <see cref="MaxSpinMargin"/>) and sinks back over about a second of frames to <see cref="MinSpinMargin"/>,
/// so an idle loop on a quiet machine spins a fraction of a millisecond per frame and one on a loaded machine
/// still starts its frames on time. The spin never yields: a thread that gives up its core in the last stretch
/// waits behind every other runnable thread on a busy machine. On Linux and macOS the sleep has microsecond
/// resolution (nanosleep); elsewhere it sleeps whole milliseconds and spins the rest. One thread at a time;
/// allocates nothing.
/// </summary>
public sealed class ThreadSleep
{
    /// <summary>The shortest stretch spun: a little more than the usual late wake-up of an idle machine.</summary>
    public const double MinSpinMargin = 0.0002;

    /// <summary>The longest stretch spun, whatever the wake-ups: a cap on the CPU a waiting loop burns under load.</summary>
    public const double MaxSpinMargin = 0.001;

    /// <summary>Added to the latest late wake-up when the stretch rises to cover it.</summary>
    private const double LateHeadroom = 0.0001;

    /// <summary>The share of the gap to the minimum the stretch sinks by per sleep (about a second at 60 waits a second).</summary>
    private const double Decay = 0.05;

    /// <summary>One short busy wait of the last stretch (a few microseconds); the caller checks its clock between them.</summary>
    private const int SpinIterations = 64;

    private static readonly bool Nanosleep = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The end of a wait that is spun rather than slept, in seconds.</summary>
    public double SpinMargin { get; private set; } = MinSpinMargin;

    /// <summary>Sleeps for all of <paramref name="seconds"/> but <see cref="SpinMargin"/>, or spins once briefly when less is left.</summary>
    public void Wait(double seconds)
    {
        var sleep = seconds - SpinMargin;
        if (sleep <= 0)
        {
            Thread.SpinWait(SpinIterations);
            return;
        }
        var before = Stopwatch.GetTimestamp();
        if (Nanosleep)
        {
            var whole = (long)sleep;
            var request = new TimeSpec { Seconds = whole, Nanoseconds = (long)((sleep - whole) * 1e9) };
            nanosleep(ref request, IntPtr.Zero);
        }
        else
        {
            var milliseconds = (int)(sleep * 1000);
            if (milliseconds <= 0)
            {
                Thread.SpinWait(SpinIterations);
                return;
            }
            sleep = milliseconds / 1000.0;
            Thread.Sleep(milliseconds);
        }
        var slept = Stopwatch.GetElapsedTime(before).TotalSeconds;
        SpinMargin = NextMargin(SpinMargin, slept - sleep);
    }

    /// <summary>The stretch after a sleep that woke <paramref name="late"/> seconds after it was asked to.</summary>
    internal static double NextMargin(double current, double late)
    {
        var cover = Math.Min(MaxSpinMargin, late + LateHeadroom);
        if (cover > current) return cover;
        return Math.Max(MinSpinMargin, current - (current - MinSpinMargin) * Decay);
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
