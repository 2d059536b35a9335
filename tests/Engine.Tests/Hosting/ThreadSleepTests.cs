using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class ThreadSleepTests
{
    [Theory]
    // current margin, how late the sleep woke, expected margin (all in milliseconds)
    [InlineData(0.2, 0.05, 0.2)] // an on-time wake-up on a quiet machine keeps the minimum
    [InlineData(0.2, 0.6, 0.7)] // a late wake-up is covered at once, with headroom
    [InlineData(0.2, 5.0, 1.0)] // however late, the spun stretch stays capped
    [InlineData(1.0, 0.0, 0.96)] // after the load goes, the stretch sinks by a share of its gap to the minimum
    [InlineData(0.7, 0.65, 0.75)]
    [InlineData(0.7, 0.5, 0.675)]
    [InlineData(0.2, -0.3, 0.2)] // a sleep cut short never lowers it below the minimum
    public void The_spun_stretch_follows_late_wake_ups(double current, double late, double expected)
    {
        Assert.Equal(expected / 1000, ThreadSleep.NextMargin(current / 1000, late / 1000), 9);
    }

    [Fact]
    public void A_quiet_second_brings_the_stretch_back_near_the_minimum()
    {
        var margin = ThreadSleep.MaxSpinMargin;
        for (var i = 0; i < 60; i++) margin = ThreadSleep.NextMargin(margin, 0);

        Assert.InRange(margin, ThreadSleep.MinSpinMargin, ThreadSleep.MinSpinMargin + 0.0001);
    }
}
