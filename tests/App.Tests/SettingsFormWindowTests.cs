using App.Tests.Support;

namespace App.Tests;

/// <summary>
/// The sample's full-screen settings form in a real window (under Xvfb in CI): "-demo settings" opens it 60 frames
/// after the in-game screen and closes it by its button 240 frames later; one run ends while it is open, one after.
/// </summary>
public class SettingsFormWindowTests : AppTestBase
{
    private const uint FormBackground = 0x2A1E3AFF;

    /// <summary>A run ending <paramref name="framesAfterHandOver"/> frames after the hand-over (the sample logs "Game started" then).</summary>
    private static PngImage Run(int framesAfterHandOver) =>
        WindowRun.Shoot(new QuitAfterLine { Text = "Game started", Frames = framesAfterHandOver }, "-frames", "20000", "-fps", "0", "-demo", "settings");

    /// <summary>The pixels of a region given in fractions of the image.</summary>
    private static List<uint> Region(PngImage image, double x0, double y0, double x1, double y1)
    {
        var pixels = new List<uint>();
        for (var y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
            for (var x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
                pixels.Add(image.Pixel(x, y));
        return pixels;
    }

    private static (double R, double G, double B) Mean(List<uint> pixels) =>
        (pixels.Average(p => (p >> 24) & 0xFF), pixels.Average(p => (p >> 16) & 0xFF), pixels.Average(p => (p >> 8) & 0xFF));

    [WindowFact]
    public void The_full_screen_form_hides_the_scene_while_open_and_the_scene_comes_back_after_it_closes()
    {
        // Sky above the title bar and ground below the panels: 3D scene only when no form covers them.
        static List<uint> Sky(PngImage image) => Region(image, 0, 0, 0.25, 0.015);
        static List<uint> Ground(PngImage image) => Region(image, 0, 0.96, 1, 1);

        // The form opens 60 frames after the hand-over and closes 240 frames after that.
        var open = Run(180);
        Assert.All(Sky(open), p => Assert.Equal(FormBackground, p));
        Assert.All(Ground(open), p => Assert.Equal(FormBackground, p));

        var closed = Run(420);
        Assert.DoesNotContain(FormBackground, Sky(closed));
        Assert.DoesNotContain(FormBackground, Ground(closed));
        var sky = Mean(Sky(closed));
        Assert.True(sky.B > sky.R + 40, $"the sky is not back: {sky}");
        var ground = Mean(Ground(closed));
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"the ground is not back: {ground}");
    }
}
