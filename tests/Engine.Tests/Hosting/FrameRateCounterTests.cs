/*
 * Checks FrameRateCounter by feeding it frame times in seconds. It reads zero until a window of
 * half a second has filled, then gives the rate measured over that window, and Reset returns it to
 * zero.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class FrameRateCounterTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(144, 144)]
    [InlineData(7, 7)]
    public void Measures_a_steady_rate(int rate, int expected)
    {
        var counter = new FrameRateCounter();
        // The first tick only marks the start, so rate * 2 intervals take one tick more. At 7 per
        // second no tick falls on 0.5 s; dividing 4 frames by 0.5 instead of by the 4/7 s that
        // passed would read 8.
        for (var frame = 0; frame <= rate * 2; frame++) counter.Tick(frame / (double)rate);

        Assert.Equal(expected, counter.RoundedFramesPerSecond);
    }

    [Fact]
    public void Reads_zero_until_half_a_second_has_passed()
    {
        var counter = new FrameRateCounter();
        // The last of these ticks is at 29/60 s, just short of the window; the tick at 30/60
        // completes it.
        for (var frame = 0; frame < 30; frame++) counter.Tick(frame / 60.0);

        Assert.Equal(0, counter.FramesPerSecond);

        counter.Tick(30 / 60.0);

        Assert.Equal(60, counter.RoundedFramesPerSecond);
    }

    [Fact]
    public void Follows_a_change_of_rate_within_one_window()
    {
        var counter = new FrameRateCounter();
        var t = 0.0;
        counter.Tick(t);
        for (var i = 0; i < 60; i++) counter.Tick(t += 1 / 60.0);
        Assert.Equal(60, counter.RoundedFramesPerSecond);

        // One second at the new rate, long enough for a window that holds no frame of the old one.
        for (var i = 0; i < 20; i++) counter.Tick(t += 1 / 20.0);

        Assert.Equal(20, counter.RoundedFramesPerSecond);
    }

    [Fact]
    public void Ticking_allocates_nothing()
    {
        var counter = new FrameRateCounter();
        // The first tick stays outside the measurement, so one-time setup is not counted.
        counter.Tick(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 1000; i++) counter.Tick(i / 60.0);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
    }

    [Fact]
    public void Reset_starts_over()
    {
        var counter = new FrameRateCounter();
        for (var i = 0; i <= 60; i++) counter.Tick(i / 60.0);

        counter.Reset();

        Assert.Equal(0, counter.FramesPerSecond);
    }
}
