using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace App.Tests;

/// <summary>
/// The sample's streamed city in a real window (under Xvfb in CI): "-demo city" walks the street once the first
/// load is done, "-demo citytour" runs until the world mover has shifted the world and then teleports to the far
/// side, the park of joined terrain tiles; "-demo citywalk" and key C by hand walk it with the skinned figure under the
/// player controller. Each run ends a set number of frames after a line the sample logs, so the moment does not depend on how
/// long the launch took.
/// </summary>
public class StreamedCityWindowTests : AppTestBase
{
    private const uint LoadingBackground = 0x14171FFF;

    private static (PngImage Shot, List<string> Lines) Run(string demo, string after, int frames)
    {
        var quit = new QuitAfterLine { Text = after, Frames = frames };
        return (WindowRun.Shoot(quit, "-frames", "30000", "-fps", "60", "-demo", demo), quit.Lines);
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

    /// <summary>Where the figure is in a "StreamedCity: player at (x, y, z) Posture State" line.</summary>
    private static (Vector3 At, string Posture, string State) PlayerLine(string line)
    {
        var open = line.IndexOf('(');
        var close = line.IndexOf(')', open);
        var xyz = line[(open + 1)..close].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The framework's log wraps the line in colour markup.
        var rest = line[(close + 1)..].Replace("</color>", "").Trim().Split(' ');
        return (new Vector3(xyz[0], xyz[1], xyz[2]), rest[0], rest[1]);
    }

    /// <summary>Pixels in the middle of the view in the figure's shirt blue (shaded), which neither the streets, the grass nor the buildings have.</summary>
    private static int FigurePixels(PngImage image)
    {
        var n = 0;
        for (var y = (int)(image.Height * 0.35); y < (int)(image.Height * 0.8); y++)
            for (var x = (int)(image.Width * 0.4); x < (int)(image.Width * 0.6); x++)
            {
                var (r, g, b) = Rgb(image.Pixel(x, y));
                if (b > r + 50 && b > g + 25) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_skinned_figure_walks_the_streamed_street_on_the_ground()
    {
        var (shot, lines) = Run("citywalk", "StreamedCity: loaded", 150);

        var walk = lines.Where(l => l.Contains("StreamedCity: player at")).Select(PlayerLine).ToList();
        Assert.True(walk.Count >= 3, "the figure said where it was only " + walk.Count + " times");
        var (first, last) = (walk[0].At, walk[^1].At);
        // Along the street (+x), on the street's top: never sinking through the streamed ground, never floating.
        Assert.True(last.X - first.X > 2f, $"the figure did not walk along the street: {first} -> {last}");
        Assert.True(MathF.Abs(last.Z - first.Z) < 0.2f, $"the figure left the street's line: {first} -> {last}");
        Assert.All(walk, w => Assert.InRange(w.At.Y, 0f, 0.2f));
        Assert.All(walk.Skip(1), w => Assert.Equal(("Stand", "Walk"), (w.Posture, w.State)));
        Assert.True(FigurePixels(shot) > 400, $"the figure is not in the middle of the view ({FigurePixels(shot)} blue pixels)");
        Assert.Equal(0, SkyBelowHorizon(shot, Sky(shot)));
    }

    /// <summary>After the hand-over presses C (opening the city), then from the first load on holds <see cref="Held"/>; records the figure's feet and quits <see cref="Frames"/> frames later.</summary>
    private sealed class CityKeys : ILogSink
    {
        public const int Frames = 120;

        public required KeyCode[] Held { get; init; }

        public List<Vector3> Feet { get; } = new();

        public void Write(LogKind kind, string text, string stackTrace)
        {
            var loop = EngineLoop.Current;
            if (loop == null) return;
            if (text.Contains("Game started"))
            {
                var frame = 0;
                loop.Attach(FrameStage.Input, () =>
                {
                    if (++frame == 30) loop.Input.SetKey(KeyCode.C, true);
                }, -1);
                return;
            }
            if (!text.Contains("StreamedCity: loaded")) return;
            var left = Frames;
            loop.Attach(FrameStage.Input, () =>
            {
                foreach (var key in Held) loop.Input.SetKey(key, true);
            }, -1);
            loop.Attach(FrameStage.LateUpdate, () =>
            {
                if (SceneObject.Find("StreamedCity")?.Transform.Find("Player") is { } player) Feet.Add(player.Position);
                if (--left == 0) loop.RequestQuit();
            }, 1000);
        }
    }

    private static (CityKeys Keys, PngImage Shot) RunKeys(params KeyCode[] held)
    {
        var keys = new CityKeys { Held = held };
        return (keys, WindowRun.Shoot(keys, "-frames", "30000", "-fps", "60"));
    }

    [WindowFact]
    public void Holding_W_in_the_city_walks_the_figure_and_the_picture_follows()
    {
        var (still, stillShot) = RunKeys();
        var (walked, walkedShot) = RunKeys(KeyCode.W);

        Assert.NotEmpty(still.Feet);
        Assert.True(Vector3.Distance(still.Feet[0], still.Feet[^1]) < 0.05f, $"the figure moved without keys: {still.Feet[0]} -> {still.Feet[^1]}");
        var step = walked.Feet[^1] - walked.Feet[0];
        // Ahead of the camera, which looks along the street (+x) when the city opens.
        Assert.True(step.X > 1f, $"the figure did not walk ahead: {walked.Feet[0]} -> {walked.Feet[^1]}");
        Assert.True(MathF.Abs(step.Z) < 0.2f * step.X && MathF.Abs(step.Y) < 0.05f, $"the figure went sideways or off the ground: {step}");
        var differing = 0;
        for (var y = 0; y < stillShot.Height; y += 4)
            for (var x = 0; x < stillShot.Width; x += 4)
                if (stillShot.Pixel(x, y) != walkedShot.Pixel(x, y)) differing++;
        Assert.True(differing > stillShot.Width * stillShot.Height / 16 / 20, $"only {differing} sampled pixels changed");
    }
}
