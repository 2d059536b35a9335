/*
 * Checks how FramePacer spaces frames, without real time passing. The clock moves only when a test
 * or the wait callback advances it, so each wait can be worked out by hand. The first
 * WaitForNextFrame starts the schedule without waiting; later calls wait until the next due time.
 */
using Engine.Hosting;
using Engine.Loop;

namespace Engine.Tests.Hosting;

public class FramePacerTests
{
    [Fact]
    public void Waits_out_the_rest_of_the_period()
    {
        var clock = new ManualClock();
        var waits = new List<double>();
        var pacer = new FramePacer(clock, s => { waits.Add(s); clock.Advance(s); }) { TargetFrameRate = 10 };

        pacer.WaitForNextFrame();
        // The frame's own work takes 0.03 of the 0.1 s period, leaving 0.07 to wait.
        clock.Advance(0.03);
        pacer.WaitForNextFrame();

        Assert.Single(waits);
        Assert.Equal(0.07, waits[0], 9);
        Assert.Equal(0.1, clock.Now, 9);
    }

    [Fact]
    public void Keeps_going_until_the_frame_is_due_when_a_wait_ends_early()
    {
        var clock = new ManualClock();
        var waits = 0;
        // Each wait covers half of what was asked, so 0.01 s left becomes 0.005, then 0.0025, and
        // the pacer has to ask again.
        var pacer = new FramePacer(clock, s => { waits++; clock.Advance(s / 2); }) { TargetFrameRate = 10 };

        pacer.WaitForNextFrame();
        clock.Advance(0.09);
        pacer.WaitForNextFrame();

        Assert.True(waits > 1);
        Assert.True(clock.Now >= 0.1 - 1e-6);
    }

    [Fact]
    public void A_frame_that_is_late_by_less_than_a_period_runs_at_once_and_keeps_the_schedule()
    {
        var clock = new ManualClock();
        var waits = new List<double>();
        var pacer = new FramePacer(clock, s => { waits.Add(s); clock.Advance(s); }) { TargetFrameRate = 10 };

        pacer.WaitForNextFrame();
        // The frame was due at 0.1 and runs at once at 0.15. The next stays due at 0.2, not 0.25,
        // so the one wait is 0.05.
        clock.Advance(0.15);
        pacer.WaitForNextFrame();
        pacer.WaitForNextFrame();

        Assert.Single(waits);
        Assert.Equal(0.2, clock.Now, 9);
    }

    [Fact]
    public void Falling_far_behind_drops_the_debt()
    {
        var clock = new ManualClock();
        var waits = new List<double>();
        var pacer = new FramePacer(clock, s => { waits.Add(s); clock.Advance(s); }) { TargetFrameRate = 10 };

        pacer.WaitForNextFrame();
        // Nine periods behind, the schedule restarts from 1.0 and the next frame is due at 1.1;
        // catching up would run frames back to back.
        clock.Advance(1.0);
        pacer.WaitForNextFrame();
        pacer.WaitForNextFrame();

        Assert.Single(waits);
        Assert.Equal(1.1, clock.Now, 9);
    }

    [Fact]
    public void A_clock_that_does_not_move_ends_the_wait()
    {
        var clock = new ManualClock();
        var waits = 0;
        // The callback leaves the clock where it is, so a pacer that looped until the due time
        // would never return.
        var pacer = new FramePacer(clock, _ => waits++) { TargetFrameRate = 60 };

        pacer.WaitForNextFrame();
        pacer.WaitForNextFrame();

        Assert.Equal(1, waits);
    }
}
