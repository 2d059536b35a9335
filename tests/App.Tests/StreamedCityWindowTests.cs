using App.Tests.Support;
using Engine.Logging;
using Engine.Loop;

namespace App.Tests;

/// <summary>
/// The sample's streamed city in a real window (under Xvfb in CI): "-demo city" walks the street once the first
/// load is done, "-demo citytour" runs until the world mover has shifted the world and then teleports to the far
/// side, the park of joined terrain tiles. Each run ends a set number of frames after a line the sample logs, so the moment does not depend on how
/// long the launch took.
/// </summary>
public class StreamedCityWindowTests : AppTestBase
{
    private const uint LoadingBackground = 0x14171FFF;

    /// <summary>Asks the loop to quit <see cref="Frames"/> frames after the first line containing <see cref="Text"/>, keeping every line.</summary>
    private sealed class QuitAfter : ILogSink
    {
        public required string Text { get; init; }

        public required int Frames { get; init; }

        public List<string> Lines { get; } = new();

        private bool _armed;

        public void Write(LogKind kind, string text, string stackTrace)
        {
            lock (Lines) Lines.Add(text);
            if (_armed || !text.Contains(Text)) return;
            var loop = EngineLoop.Current;
            if (loop == null) return;
            _armed = true;
            var left = Frames;
            loop.Attach(FrameStage.Update, () =>
            {
                if (--left == 0) loop.RequestQuit();
            });
        }
    }

    private static (PngImage Shot, List<string> Lines) Run(string demo, string after, int frames)
    {
        using var temp = new TempDirectory();
        var shot = temp.File("city.png");
        var quit = new QuitAfter { Text = after, Frames = frames };
        EngineLog.AddSink(quit);
        try
        {
            using var launcher = new AppLauncher();
            var args = new[] { "-frames", "30000", "-fps", "60", "-demo", demo, "-screenshot", shot, "-localServicePort", TestPorts.Free().ToString() };
            Assert.Equal(0, launcher.Run(args));
        }
        finally
        {
            EngineLog.RemoveSink(quit);
        }
        Assert.True(File.Exists(shot), "no screenshot was written (no window?)");
        return (PngImage.Read(shot), quit.Lines);
    }

    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24) & 0xFF, (int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF);

    /// <summary>
    /// Pixels below the horizon (the camera looks 12° down with a 50° field of view, so the horizon is about a quarter
    /// of the way down) that show the sky colour, outside the readout and the tile map.
    /// </summary>
    private static int SkyBelowHorizon(PngImage image, (int R, int G, int B) sky)
    {
        var holes = 0;
        for (var y = (int)(image.Height * 0.4); y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                if (x < image.Width * 0.45 && y > image.Height * 0.88) continue;
                var (r, g, b) = Rgb(image.Pixel(x, y));
                if (Math.Abs(r - sky.R) + Math.Abs(g - sky.G) + Math.Abs(b - sky.B) < 12) holes++;
            }
        return holes;
    }

    private static (int R, int G, int B) Sky(PngImage image)
    {
        var sky = Rgb(image.Pixel(image.Width / 2, 2));
        Assert.True(sky.B > sky.R + 40, $"the top of the view is not sky: {sky}");
        return sky;
    }

    [WindowFact]
    public void The_loading_screen_covers_the_first_load()
    {
        var (shot, lines) = Run("city", "StreamedCity: 16 x 16 tiles", 3);

        Assert.Equal(LoadingBackground, shot.Pixel(shot.Width / 2, shot.Height / 2));
        Assert.Equal(LoadingBackground, shot.Pixel(10, 10));
        Assert.DoesNotContain(lines, l => l.Contains("StreamedCity: loaded"));
    }

    [WindowFact]
    public void The_streamed_ground_covers_the_view_while_walking()
    {
        var (shot, lines) = Run("city", "StreamedCity: loaded", 90);

        Assert.Contains(lines, l => l.Contains("StreamedCity: loaded 25 tiles"));
        Assert.NotEqual(LoadingBackground, shot.Pixel(shot.Width / 2, shot.Height / 2));
        Assert.Equal(0, SkyBelowHorizon(shot, Sky(shot)));
    }

    [WindowFact]
    public void After_the_world_shift_a_teleport_lands_on_streamed_ground_at_the_far_side()
    {
        var (shot, lines) = Run("citytour", "StreamedCity: arrived after the teleport", 60);

        var moved = lines.FindIndex(l => l.Contains("StreamedCity: world moved by <-"));
        var arrived = lines.FindIndex(l => l.Contains("StreamedCity: arrived after the teleport at"));
        Assert.True(moved >= 0 && arrived > moved, "the world did not move by four tiles before the teleport: "
            + string.Join(" | ", lines.Where(l => l.Contains("StreamedCity"))));
        Assert.Equal(0, SkyBelowHorizon(shot, Sky(shot)));
        Assert.NotEqual(LoadingBackground, shot.Pixel(shot.Width / 2, shot.Height / 2));
        // The far side is the park: green terrain tiles, joined by their neighbours (a crack would show the sky above).
        var (r, g, b) = (0.0, 0.0, 0.0);
        var n = 0;
        for (var y = (int)(shot.Height * 0.6); y < (int)(shot.Height * 0.85); y += 4)
            for (var x = shot.Width / 2; x < shot.Width; x += 4)
            {
                var p = Rgb(shot.Pixel(x, y));
                (r, g, b, n) = (r + p.R, g + p.G, b + p.B, n + 1);
            }
        Assert.True(g / n > r / n + 30 && g / n > b / n + 30, $"the ground at the far side is not the park's: {(r / n, g / n, b / n)}");
    }
}
