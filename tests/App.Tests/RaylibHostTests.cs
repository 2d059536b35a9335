/*
 * Opens real windows through RaylibHost and runs an engine loop in them, checking frame counts,
 * quit state, screenshots and the one-window rule. Most tests build a host from the shared small
 * options, run a loop on a manual clock and read the captured PNG. One test goes through
 * AppLauncher instead, and the key map check needs no window. The window and the native image
 * decoder are process-wide state, so each test closes its host before it ends.
 */
using App.Tests.Support;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;

namespace App.Tests;

public class RaylibHostTests : AppTestBase
{
    /// <summary>
    /// Base options that tests vary with "with" expressions. No frame limit is set here, so a test
    /// must add MaxFrames or request a quit for its run to end.
    /// </summary>
    private static readonly HostOptions SmallWindow = new()
    {
        WindowTitle = "Lark Dale test",
        WindowWidth = 320,
        WindowHeight = 200,
        TargetFrameRate = 0,
    };

    [WindowFact]
    public void The_frame_rate_counter_is_not_drawn_unless_asked()
    {
        using var temp = new TempDirectory();
        var shot = temp.File("frame.png");
        var options = SmallWindow with { MaxFrames = 3, ScreenshotPath = shot };
        using var host = RaylibHost.TryCreate(options, out var failure);
        Assert.True(host != null, failure);
        using var loop = new EngineLoop(new ManualClock());

        host.Run(loop, options);

        // Nothing is attached to the Render stage, so the image holds the clear colour alone; a
        // drawn counter would add at least one more colour.
        Assert.Equal(1, PngImage.Read(shot).DistinctColours());
    }

    [WindowFact]
    public void Runs_the_frame_limit_in_a_window_and_writes_a_screenshot()
    {
        using var temp = new TempDirectory();
        var shot = temp.File("frame.png");
        var options = SmallWindow with { MaxFrames = 10, ScreenshotPath = shot, ShowFrameRate = () => true };
        using var host = RaylibHost.TryCreate(options, out var failure);
        Assert.True(host != null, failure);
        using var loop = new EngineLoop(new ManualClock());
        var rendered = 0;
        // Counts Render stage calls separately from the host's own counter, so a frame counted but
        // not rendered would show up.
        loop.Attach(FrameStage.Render, () => rendered++);

        host.Run(loop, options);

        Assert.Equal(10, host.FramesRun);
        Assert.Equal(10, rendered);
        Assert.True(loop.IsQuitting);
        Assert.False(host.ClosedByUser);
        var image = PngImage.Read(shot);
        Assert.Equal(320, image.Width);
        Assert.Equal(200, image.Height);
        Assert.True(image.DistinctColours() > 1, "the screenshot is a single colour");
        // The bottom right corner, away from the counter, must show the plain background. The
        // value is packed with red in the top byte and alpha in the lowest.
        Assert.Equal(0x181A20FFu, image.Pixel(image.Width - 1, image.Height - 1));
    }

    [WindowFact]
    public void A_quit_request_ends_the_run_and_the_last_frame_is_captured()
    {
        using var temp = new TempDirectory();
        var shot = temp.File("quit.png");
        var options = SmallWindow with { ScreenshotPath = shot };
        using var host = RaylibHost.TryCreate(options, out var failure);
        Assert.True(host != null, failure);
        using var loop = new EngineLoop(new ManualClock());
        loop.Attach(FrameStage.Layout, () =>
        {
            // The request is made from inside a frame while the count reads 2, and three frames
            // are expected in total. With no frame limit set, this is what stops the run.
            if (loop.Time.FrameCount == 2) loop.RequestQuit();
        });

        host.Run(loop, options);

        Assert.Equal(3, host.FramesRun);
        Assert.True(File.Exists(shot));
    }

    [WindowFact]
    public void Only_one_window_is_open_at_a_time_and_opening_it_registers_the_native_image_decoder()
    {
        // Holds only if no earlier test left a decoder registered, as the property is static.
        Assert.Null(Engine.Rendering.ImageDecoders.Native);
        using var first = RaylibHost.TryCreate(SmallWindow, out var failure);
        Assert.True(first != null, failure);
        Assert.Same(Engine.Raylib.Rendering.RaylibImageDecoder.Instance, Engine.Rendering.ImageDecoders.Native);

        // The first host stays open until the method ends, so this attempt must be refused with a
        // null host and a reason, not an exception.
        var second = RaylibHost.TryCreate(SmallWindow, out var secondFailure);

        Assert.Null(second);
        Assert.Equal("a window is already open", secondFailure);
    }

    [WindowFact]
    public void A_closed_host_does_not_run_again()
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var host = RaylibHost.TryCreate(SmallWindow with { MaxFrames = 1 }, out var failure);
            Assert.True(host != null, failure);
            using var loop = new EngineLoop(new ManualClock());
            host.Run(loop, SmallWindow with { MaxFrames = 1 });

            using var again = new EngineLoop(new ManualClock());
            // The first run closed the window, so this loop must get no frame. It must still be
            // marked as quitting, so that a caller watching the loop does not wait forever.
            host.Run(again, SmallWindow with { MaxFrames = 1 });

            Assert.Equal(0, again.Time.FrameCount);
            Assert.True(again.IsQuitting);
            Assert.True(log.Contains(LogKind.Error, "RaylibHost.Run: the window of this host is already closed"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [WindowFact]
    public void The_app_opens_a_window_by_default()
    {
        using var temp = new TempDirectory();
        var shot = temp.File("app.png");
        using var launcher = new AppLauncher(new ManualClock());

        var exitCode = launcher.Run(new[] { "-frames", "5", "-fps", "0", "-screenshot", shot });

        Assert.Equal(0, exitCode);
        // No window option is passed, so the host type shows which one the launcher picks by
        // itself.
        Assert.IsType<RaylibHost>(launcher.Host);
        Assert.Equal(5, launcher.Loop!.Time.FrameCount);
        Assert.True(PngImage.Read(shot).DistinctColours() > 1);
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key()
    {
        // Checked from both sides: no engine key lacks a partner, and None, which stands for no
        // key, must not be paired with one.
        Assert.Empty(RaylibKeyMap.Unmapped());
        Assert.DoesNotContain(RaylibKeyMap.Pairs, p => p.Key == KeyCode.None);
    }
}
