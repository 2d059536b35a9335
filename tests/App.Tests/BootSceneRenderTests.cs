/*
 * Runs the launcher in a real window and judges it by screenshot pixels, log entries and the
 * capture texture. The first test saves a screenshot to a temporary directory and samples it with
 * colour margins, not exact values; the second reads the capture driver from the world after five
 * frames.
 */
using App.Tests.Support;
using Client.Framework;
using Engine.Logging;
using Engine.Rendering;

namespace App.Tests;

public class BootSceneRenderTests : AppTestBase
{
    private static (byte R, byte G, byte B) Rgb(PngImage image, int x, int y)
    {
        var p = image.Pixel(x, y);
        // Red is the top byte and the lowest byte is dropped: 0x336699FF gives (51, 102, 153).
        return ((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8));
    }

    [WindowFact]
    public void The_window_shows_the_captured_scene_under_the_launcher_forms()
    {
        using var temp = new TempDirectory();
        var shot = temp.File("boot.png");
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var launcher = new AppLauncher();
            Assert.Equal(0, launcher.Run(new[] { "-launcherPreview", "-frames", "20", "-fps", "0", "-screenshot", shot }));

            var image = PngImage.Read(shot);
            // Checked first, because the sample points below assume this size.
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var sky = Rgb(image, 640, 60);
            var ground = Rgb(image, 640, 440);
            var redBox = Rgb(image, 450, 300);
            var blueBox = Rgb(image, 660, 220);
            Assert.True(sky.B > sky.R + 30, $"sky {sky}");
            Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 10, $"ground {ground}");
            Assert.True(redBox.R > redBox.G + 30, $"red box {redBox}");
            Assert.True(blueBox.B > blueBox.R + 40, $"blue box {blueBox}");
            // Scans the whole image row by row (at width 1280, i = 1281 is x 1, y 1); a single
            // pixel of full red and blue without green fails.
            Assert.DoesNotContain(Enumerable.Range(0, image.Width * image.Height),
                i => image.Pixel(i % image.Width, i / image.Width) == 0xFF00FFFFu);
            Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
            Assert.Contains(log.Entries, e => e.Text == "ChangeGameSettingsByGameGrading->Emulator");
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [WindowFact]
    public void The_capture_follows_the_tier_reference_size()
    {
        using var launcher = new AppLauncher();
        launcher.Run(new[] { "-frames", "5", "-fps", "0" });

        var driver = launcher.Loop!.World.FindFirstActive<FixedSceneCaptureDriver>()!;
        Assert.Equal((1280, 720), (driver.referenceWidth, driver.referenceHeight));
        Assert.Equal("fixedscene_captureRT_1280x720", driver.CaptureRT!.Name);
        Assert.Equal(GraphicsFormat.R8G8B8A8_UNorm, driver.CaptureRT.GraphicsFormat);
    }
}
