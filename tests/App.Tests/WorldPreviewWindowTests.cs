using System.Numerics;
using App.Boot;
using App.Tests.Support;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>
/// The <c>-worldPreview</c> run in a real window (under Xvfb), on a clock stepped 1/60 s per frame once the world is
/// loaded: frames are read back at chosen moments and checked where the world camera projects the demo's objects.
/// </summary>
public class WorldPreviewWindowTests : AppTestBase
{
    private const float Frame = 1f / 60f;
    private static readonly (byte R, byte G, byte B) Sky = (115, 158, 209); // the scene camera's background

    /// <summary>One read-back frame with where the demo's objects were on screen then (window pixels, top left origin).</summary>
    private sealed record Shot(PngImage Image, float HorizonY, Dictionary<string, Vector2> At, (Vector2 A, Vector2 B)[] Square, bool FigureInTrigger);

    /// <summary>
    /// Heard in the log: when the world is ready it steps the clock from then on and takes shots at the end of chosen
    /// frames (the window's back buffer then holds the whole frame), then asks the loop to quit.
    /// </summary>
    private sealed class Probe : ILogSink
    {
        private readonly ManualClock _clock;
        private readonly string _folder;
        private int _frame = -1;
        private int _movedShot = -1;

        public Probe(ManualClock clock, string folder)
        {
            _clock = clock;
            _folder = folder;
        }

        public Shot? First { get; private set; }

        public Shot? HalfSecondLater { get; private set; }

        public Shot? Inside { get; private set; }

        /// <summary>Whether the west terrain names the east one as its right neighbour and the east one it as its left, when ready.</summary>
        public bool TerrainsJoined { get; private set; }

        public void Write(LogKind kind, string text, string stackTrace)
        {
            if (_frame >= 0 || !text.StartsWith(WorldPreview.ReadyLine, StringComparison.Ordinal)) return;
            _frame = 0;
            var (west, east) = (Find("TerrainWest").GetComponent<Terrain>(), Find("TerrainEast").GetComponent<Terrain>());
            TerrainsJoined = west != null && east != null && west.rightNeighbor == east && east.leftNeighbor == west;
            var loop = EngineLoop.Current!;
            loop.Attach(FrameStage.EndOfFrame, () => AtEndOfFrame(loop));
        }

        private void AtEndOfFrame(EngineLoop loop)
        {
            _clock.Advance(Frame);
            _frame++;
            var tint = Find("Trigger").GetComponent<TriggerTint>()!;
            if (_frame == 3)
            {
                First = Take("first");
                _movedShot = _frame + 30;
            }
            else if (_frame == _movedShot) HalfSecondLater = Take("later");
            else if (Inside == null && HalfSecondLater != null && tint.Inside > 0) Inside = Take("inside");
            if (Inside != null || _frame > 900) loop.RequestQuit();
        }

        private Shot Take(string name)
        {
            var path = Path.Combine(_folder, name + ".png");
            RaylibHost.WriteScreenshot(path);
            var camera = WorldCamera.Current!;
            Vector2 Screen(Vector3 world) => camera.PixelToPointer(camera.WorldToScreenPoint(world));
            var at = new Dictionary<string, Vector2>();
            foreach (var marker in new[] { "MarkerRed", "MarkerYellow", "MarkerBlue", "MarkerMagenta" }) at[marker] = Screen(Find(marker).Transform.Position);
            at["Figure"] = Screen(Find("Figure").Transform.Position + new Vector3(0, 1.1f, 0));
            at["Rock"] = Screen(Find("Rock").Transform.Position + new Vector3(0, 0.6f, 0));
            var forward = camera.Transform.Forward;
            var horizon = Screen(camera.Transform.Position + Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)) * 5000f).Y;
            var square = Find("LineSquare");
            var size = square.GetComponent<LineSquare>()!.size / 2;
            var corners = new[] { new Vector3(-size, -size, 0), new Vector3(size, -size, 0), new Vector3(size, size, 0), new Vector3(-size, size, 0) }
                .Select(c => Screen(Vector3.Transform(c, square.Transform.LocalToWorld))).ToArray();
            var edges = Enumerable.Range(0, 4).Select(i => (corners[i], corners[(i + 1) % 4])).ToArray();
            return new Shot(PngImage.Read(path), horizon, at, edges, Find("Trigger").GetComponent<TriggerTint>()!.Inside > 0);
        }

        private static SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}' in the demo world");
    }

    private static (byte R, byte G, byte B) Rgb(PngImage image, int x, int y)
    {
        var p = image.Pixel(Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
        return ((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8));
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Whether some pixel within <paramref name="radius"/> of <paramref name="at"/> passes <paramref name="test"/>.</summary>
    private static bool AnyAround(PngImage image, Vector2 at, int radius, Func<(byte R, byte G, byte B), bool> test)
    {
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (test(Rgb(image, (int)at.X + dx, (int)at.Y + dy))) return true;
        return false;
    }

    private static int Differing(PngImage a, PngImage b, Vector2 at, int radius)
    {
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (!Near(Rgb(a, (int)at.X + dx, (int)at.Y + dy), Rgb(b, (int)at.X + dx, (int)at.Y + dy), 2)) n++;
        return n;
    }

    [WindowFact]
    public void The_demo_world_shows_terrain_sprites_lines_and_the_walking_figure_that_tints_a_sprite_in_the_trigger()
    {
        using var temp = new TempDirectory();
        var clock = new ManualClock();
        var probe = new Probe(clock, temp.Path);
        EngineLog.AddSink(probe);
        using var launcher = new AppLauncher(clock);

        Assert.Equal(0, launcher.Run(new[] { "-worldPreview", "-frames", "1500", "-fps", "0", "-noLocalService" }));

        var first = probe.First ?? throw new Xunit.Sdk.XunitException("the world never became ready");
        var later = probe.HalfSecondLater!;
        var inside = probe.Inside ?? throw new Xunit.Sdk.XunitException("the figure never entered the trigger");
        var image = first.Image;
        Assert.True(probe.TerrainsJoined, "the two terrains are not joined as neighbours");

        // Terrain (or what stands on it) fills the view below the horizon: no sky pixel there.
        Assert.InRange(first.HorizonY, 1, image.Height * 0.6f);
        var skyBelow = 0;
        for (var y = (int)first.HorizonY + 2; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Near(Rgb(image, x, y), Sky, 6)) skyBelow++;
        Assert.Equal(0, skyBelow);
        Assert.True(Near(Rgb(image, image.Width / 2, 2), Sky, 6), "the sky is missing above the horizon");

        // Each sprite's colour where the camera projects it; the last one changes colour while the figure is in the trigger.
        Assert.False(first.FigureInTrigger);
        var colours = new Dictionary<string, (byte, byte, byte)>
        {
            ["MarkerRed"] = (0xF0, 0x26, 0x26), ["MarkerYellow"] = (0xF5, 0xDC, 0x14), ["MarkerBlue"] = (0x20, 0x52, 0xF5), ["MarkerMagenta"] = (0xE0, 0x1F, 0xD8),
        };
        foreach (var (name, colour) in colours)
        {
            var at = first.At[name];
            Assert.True(Near(Rgb(image, (int)at.X, (int)at.Y), colour, 8), $"{name} at {at} shows {Rgb(image, (int)at.X, (int)at.Y)}");
        }
        var tinted = inside.At["MarkerMagenta"];
        Assert.True(Near(Rgb(inside.Image, (int)tinted.X, (int)tinted.Y), (0x1F, 0xE0, 0x40), 8), $"the tinted sprite shows {Rgb(inside.Image, (int)tinted.X, (int)tinted.Y)}");

        // Line pixels run along the square's four sides.
        foreach (var (a, b) in first.Square)
            foreach (var t in new[] { 0.2f, 0.5f, 0.8f })
            {
                var p = Vector2.Lerp(a, b, t);
                Assert.True(AnyAround(image, p, 2, c => c.R < 90 && c.G > 180 && c.B > 180), $"no line pixel near {p}");
            }

        // The figure shows near its projected position; half a second later it has moved there, while a far rock stays put.
        Assert.True(AnyAround(image, first.At["Figure"], 6, c => c.R > 150 && c.R - c.B > 90 && c.G is > 60 and < 190), $"no figure near {first.At["Figure"]}");
        Assert.True(Differing(first.Image, later.Image, first.At["Figure"], 8) > 20, "the figure did not move in half a second");
        Assert.Equal(0, Differing(first.Image, later.Image, first.At["Rock"], 8));
        Assert.True(AnyAround(image, first.At["Rock"], 4, c => Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 20 && c.R > 40), "no rock near its projected position");
    }
}
