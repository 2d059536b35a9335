/*
 * Checks how a launcher chooses its host, keeps to the frame limit and reports its outcome. The
 * window opener is a delegate: null leads to a HeadlessHost, a returned host is used as it is, and
 * -batchmode never calls it. Every run passes -frames so that Run returns; Host, Loop and
 * BootObject are read afterwards. EngineLog is shared by the process, so tests that read it remove
 * their sink in a finally.
 */
using App.Boot;
using Engine.Hosting;
using Engine.Logging;

namespace App.Tests;

public class AppLauncherTests : AppTestBase
{
    [Fact]
    public void Batch_mode_runs_the_frame_limit_and_ends_with_exit_code_0()
    {
        var windowAsked = false;
        using var launcher = new AppLauncher(openWindow: (HostOptions _, out string failure) =>
        {
            windowAsked = true;
            failure = "";
            return null;
        });

        var exitCode = launcher.Run(new[] { "-batchmode", "-frames", "5" });

        Assert.Equal(0, exitCode);
        Assert.False(windowAsked);
        Assert.IsType<HeadlessHost>(launcher.Host);
        var loop = launcher.Loop!;
        Assert.True(loop.IsQuitting);
        Assert.Equal(5, loop.Time.FrameCount);
        var boot = loop.World.FindObject("BootObj");
        Assert.NotNull(boot);
        Assert.Same(launcher.BootObject, boot);
        Assert.Null(boot.Transform.Parent);
        // Agreeing with the loop's count of 5 shows the boot object was there from the first
        // frame; one frame late would give 4.
        Assert.Equal(5, boot.GetComponent<BootFrameCounter>()!.Frames);
    }

    [Fact]
    public void Without_a_window_it_warns_and_runs_headless()
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var launcher = new AppLauncher(openWindow: (HostOptions _, out string failure) =>
            {
                failure = "no display here";
                return null;
            });

            var exitCode = launcher.Run(new[] { "-frames", "3", "-fps", "0" });

            // A missing window is only a warning: the run still succeeds and does its 3 frames.
            Assert.Equal(0, exitCode);
            Assert.IsType<HeadlessHost>(launcher.Host);
            Assert.Equal(3, launcher.Loop!.Time.FrameCount);
            Assert.True(log.Contains(LogKind.Warning, "cannot open a window (no display here); running headless"));
        }
        finally
        {
            // The launcher's using lies inside the try, so it is disposed before the sink goes.
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void The_window_host_runs_the_loop_when_one_opens()
    {
        var window = new HeadlessHost();
        HostOptions? asked = null;
        using var launcher = new AppLauncher(openWindow: (HostOptions options, out string failure) =>
        {
            asked = options;
            failure = "";
            return window;
        });

        var exitCode = launcher.Run(new[] { "-frames", "2", "-fps", "0" });

        Assert.Equal(0, exitCode);
        // The fallback is a HeadlessHost too, so only identity, not type, shows that the opened
        // host was used.
        Assert.Same(window, launcher.Host);
        Assert.Equal(2, window.FramesRun);
        Assert.Equal(2, asked!.MaxFrames);
    }

    [Fact]
    public void A_launcher_runs_once()
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var launcher = new AppLauncher();
            launcher.Run(new[] { "-batchmode", "-frames", "1", "-fps", "0" });

            var second = launcher.Run(new[] { "-batchmode", "-frames", "1", "-fps", "0" });

            // A second Run is refused with exit code 1 and an error entry, not an exception.
            Assert.Equal(1, second);
            Assert.True(log.Contains(LogKind.Error, "AppLauncher.Run: this launcher has already run"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void Disposing_tears_the_boot_scene_down()
    {
        // No using here, since Dispose is the step under test.
        var launcher = new AppLauncher();
        launcher.Run(new[] { "-batchmode", "-frames", "1", "-fps", "0" });
        // Taken before Dispose, so the check does not rest on what the launcher's property returns
        // afterwards.
        var boot = launcher.BootObject!;

        launcher.Dispose();

        Assert.True(boot.IsDestroyed);
    }
}
