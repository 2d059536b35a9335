using App.Tests.Support;

namespace App.Tests;

/// <summary>The launcher forms drawn in a real window (under Xvfb in CI), checked on the screenshot.</summary>
public class LauncherFormsWindowTests : AppTestBase
{
    /// <summary>
    /// A launch in a window, its last frame captured: <paramref name="after"/> null ends it after 20 frames,
    /// otherwise 10 frames after that log line, so the moment does not depend on how fast the launch runs.
    /// </summary>
    private static PngImage Run(string? after, params string[] extra) =>
        WindowRun.Shoot(after == null ? null : new QuitAfterLine { Text = after },
            ["-frames", after == null ? "20" : "20000", "-fps", "0", .. extra]);

    private static int Count(PngImage image, uint rgba)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (image.Pixel(x, y) == rgba) n++;
        return n;
    }

    /// <summary>
    /// Whether a band of rows carries the form's translucent dark background over the 3D scene: on average darker
    /// than the scene's sky and ground alone.
    /// </summary>
    private static bool IsFormTinted(PngImage image, int y0, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                r += (p >> 24) & 0xFF;
                g += (p >> 16) & 0xFF;
                b += (p >> 8) & 0xFF;
                n++;
            }
        return n > 0 && r / n < 100 && g / n < 120 && b / n < 150;
    }

    /// <summary>Pixels in a band of rows that are much lighter than the dark form background: drawn text.</summary>
    private static int LightPixels(PngImage image, int y0, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                if (((p >> 24) & 0xFF) > 0xA0 && ((p >> 16) & 0xFF) > 0xA0 && ((p >> 8) & 0xFF) > 0xA0) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_progress_form_is_drawn_with_its_bar_and_texts()
    {
        // The form is up when the launch asks for the version file.
        var image = Run("fireware file load");
        Assert.True(image.DistinctColours() > 20, "the screenshot looks blank");
        Assert.True(IsFormTinted(image, 0, image.Height / 4), "the form background is missing");
        // The bar's track, or its fill when the launch got far in the run's frames.
        Assert.True(Count(image, 0x2A3448FF) + Count(image, 0x4FA3FFFF) > 1000, "the progress bar is missing");
        var barTop = image.Height * 600 / 750;
        Assert.True(LightPixels(image, barTop - 80, barTop) > 100, "the stage text above the bar is missing");
        Assert.True(LightPixels(image, image.Height / 4, image.Height / 2) > 1000, "the title is missing");
    }

    [WindowFact]
    public void The_message_box_is_drawn_with_its_buttons_and_chinese_text()
    {
        var image = Run(null, "-messagebox");
        Assert.True(Count(image, 0x3D8BFFFF) > 2000, "the confirm button is missing");
        Assert.True(Count(image, 0x46506AFF) > 2000, "the cancel button is missing");
        Assert.True(Count(image, 0x1E2535FF) > 20000, "the box panel is missing");
        Assert.True(LightPixels(image, image.Height * 300 / 750, image.Height * 400 / 750) > 200, "the message text is missing");
    }
}
