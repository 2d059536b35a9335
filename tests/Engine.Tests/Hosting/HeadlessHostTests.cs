/*
 * Runs HeadlessHost against an EngineLoop on a manual clock and checks when it stops, how it paces
 * frames and that it ends by quitting the loop. A run ends at MaxFrames or at a quit requested
 * during a frame. Pacing goes through the wait callback given to the host, and a TargetFrameRate
 * of 0 turns it off.
 */
using Engine.Hosting;
using Engine.Loop;
using Engine.Scene;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests : StaticsResetFixture
{
    private sealed class QuitProbe : Component
    {
        /// <summary>
        /// A count rather than a flag, so a quit hook that ran twice would show.
        /// </summary>
        public int Quits;

        protected override void OnAppQuit() => Quits++;
    }

    [Fact]
    public void Runs_the_frame_limit_then_quits()
    {
        using var loop = new EngineLoop(new ManualClock());
        var probe = new SceneObject("probe").AddComponent<QuitProbe>();
        var host = new HeadlessHost();

        host.Run(loop, new HostOptions { TargetFrameRate = 0, MaxFrames = 7 });

        Assert.Equal(7, host.FramesRun);
        Assert.Equal(7, loop.Time.FrameCount);
        Assert.True(loop.IsQuitting);
        Assert.Equal(1, probe.Quits);
    }

    [Fact]
    public void Stops_when_quit_is_requested_during_a_frame()
    {
        using var loop = new EngineLoop(new ManualClock());
        loop.Attach(FrameStage.Layout, () =>
        {
            // FrameCount is still 0 during the first frame, so 3 is reached in the fourth. That
            // frame counts as run, hence FramesRun is 4.
            if (loop.Time.FrameCount == 3) loop.RequestQuit();
        });
        var host = new HeadlessHost();

        // Without a frame limit, the quit request is what ends this run.
        host.Run(loop, new HostOptions { TargetFrameRate = 0, MaxFrames = null });

        Assert.Equal(4, host.FramesRun);
        Assert.True(loop.IsQuitting);
    }

    [Fact]
    public void Paces_frames_on_the_loop_clock()
    {
        var clock = new ManualClock();
        using var loop = new EngineLoop(clock);
        var frameTimes = new List<double>();
        loop.Attach(FrameStage.Render, () => frameTimes.Add(clock.Now));
        var waits = new List<double>();
        // The callback advances the clock the loop reads, so a wait passes as frame time;
        // otherwise time would stand still.
        var host = new HeadlessHost(seconds =>
        {
            waits.Add(seconds);
            clock.Advance(seconds);
        });

        host.Run(loop, new HostOptions { TargetFrameRate = 50, MaxFrames = 4 });

        // At 50 frames per second the period is 0.02 s. Rounding removes the error of adding such
        // fractions.
        Assert.Equal(new[] { 0.0, 0.02, 0.04, 0.06 }, frameTimes.Select(t => Math.Round(t, 9)));
        // Four frames have three gaps: there is no wait before the first frame or after the last.
        Assert.Equal(3, waits.Count);
        Assert.Equal(0.02, loop.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Does_not_wait_when_pacing_is_off()
    {
        var clock = new ManualClock();
        using var loop = new EngineLoop(clock);
        var waits = 0;
        var host = new HeadlessHost(_ => waits++);

        host.Run(loop, new HostOptions { TargetFrameRate = 0, MaxFrames = 10 });

        Assert.Equal(0, waits);
        Assert.Equal(10, host.FramesRun);
    }

    [Fact]
    public void A_zero_frame_limit_runs_no_frame_but_still_quits()
    {
        using var loop = new EngineLoop(new ManualClock());
        var host = new HeadlessHost();

        // Zero is a real limit, unlike null, which sets none.
        host.Run(loop, new HostOptions { MaxFrames = 0 });

        Assert.Equal(0, loop.Time.FrameCount);
        Assert.True(loop.IsQuitting);
    }
}
