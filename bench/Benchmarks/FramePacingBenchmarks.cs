using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// One idle second at 60 frames per second (60 frame starts, nothing in the frames): the headless host's pacer,
/// beside a plain loop that sleeps whole milliseconds (no spinning at all, so it starts frames late). The time of
/// both is the second itself; what counts is printed after each run: the CPU used as a share of one core and the
/// mean and worst distance of a frame start from its due time (the worst is the scheduler's on a loaded machine). Goal for the pacer: under 3% of a core, within 1 ms.
/// </summary>
public class FramePacingBenchmarks
{
    private const int Fps = 60;
    private const int Frames = 60;

    [Benchmark(Baseline = true)]
    public double PlainMillisecondSleeps()
    {
        var clock = new StopwatchClock();
        return Measure("plain whole-millisecond sleeps", clock, () =>
        {
            var left = NextDue - clock.Now;
            if (left > 0) Thread.Sleep((int)(left * 1000));
        });
    }

    [Benchmark]
    public double FramePacer60Fps()
    {
        var clock = new StopwatchClock();
        var pacer = new FramePacer(clock) { TargetFrameRate = Fps };
        return Measure("frame pacer", clock, pacer.WaitForNextFrame);
    }

    private double NextDue { get; set; }

    private double Measure(string name, IClock clock, Action waitForFrame)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var start = clock.Now;
        var worst = 0.0;
        var sum = 0.0;
        for (var i = 0; i < Frames; i++)
        {
            NextDue = start + i / (double)Fps;
            waitForFrame();
            var off = Math.Abs(clock.Now - NextDue);
            worst = Math.Max(worst, off);
            sum += off;
        }
        NextDue = start + Frames / (double)Fps;
        waitForFrame();
        var elapsed = clock.Now - start;
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        Console.WriteLine($"// {name}: {used / elapsed * 100:F2}% of a core, frame starts {sum / Frames * 1000:F3} ms from due on average, worst {worst * 1000:F3} ms");
        return worst;
    }
}
