using System.Numerics;
using App.Tests.Support;
using Client.Framework;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;

namespace App.Tests;

/// <summary>
/// The sample's build plot and map editor in a real window (under Xvfb in CI): the screenshot is checked for the
/// expected colours where the world camera projects the plot's cells, edges and buildings.
/// </summary>
public class BuildPlotWindowTests : AppTestBase
{
    /// <summary>
    /// Once a line containing <see cref="Text"/> is logged, waits <see cref="Frames"/> frames, then asks
    /// <see cref="Probe"/> for the window pixels of the places the test checks (while the world still stands) and quits.
    /// </summary>
    private sealed class ProbeAfter : ILogSink
    {
        public required string Text { get; init; }

        public required Func<Camera, GridXZ, Dictionary<string, Vector3>> Probe { get; init; }

        public int Frames { get; init; } = 30;

        public Dictionary<string, Vector2> Pixels { get; } = new();

        public List<string> Lines { get; } = new();

        public void Write(LogKind kind, string text, string stackTrace)
        {
            if (text.Contains("Plot ", StringComparison.Ordinal)) Lines.Add(text);
            if (!text.Contains(Text)) return;
            var loop = EngineLoop.Current;
            if (loop == null) return;
            var left = Frames;
            loop.Attach(FrameStage.LateUpdate, () =>
            {
                if (--left != 0) return;
                var camera = WorldCamera.Current!;
                foreach (var (name, world) in Probe(camera, GridBuildingSystem.Instance!.gridList[0]))
                    Pixels[name] = camera.PixelToPointer(camera.WorldToScreenPoint(world));
                loop.RequestQuit();
            });
        }
    }

    private static (PngImage Image, ProbeAfter Probe) Run(string demo, string text, Func<Camera, GridXZ, Dictionary<string, Vector3>> probe)
    {
        using var temp = new TempDirectory();
        var shot = temp.File(demo + ".png");
        Engine.IO.AppPaths.PersistentData = temp.File("data");
        var sink = new ProbeAfter { Text = text, Probe = probe };
        EngineLog.AddSink(sink);
        try
        {
            using var launcher = new AppLauncher();
            var args = new[] { "-frames", "20000", "-fps", "0", "-demo", demo, "-screenshot", shot, "-localServicePort", TestPorts.Free().ToString() };
            Assert.Equal(0, launcher.Run(args));
        }
        finally
        {
            EngineLog.RemoveSink(sink);
        }
        Assert.True(File.Exists(shot), "no screenshot was written (no window?)");
        return (PngImage.Read(shot), sink);
    }

    private static (int R, int G, int B) At(PngImage image, Vector2 pixel)
    {
        var p = image.Pixel(Math.Clamp((int)pixel.X, 0, image.Width - 1), Math.Clamp((int)pixel.Y, 0, image.Height - 1));
        return ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));
    }

    [WindowFact]
    public void The_map_editor_shows_squares_on_disabled_cells_the_grid_lines_and_the_edge_markers()
    {
        var (image, probe) = Run("mapedit", "Map edit demo", (camera, grid) =>
        {
            var half = grid.GetCellSize() / 2f;
            return new Dictionary<string, Vector3>
            {
                ["disabled"] = grid.GetWorldPosition(1, 0),
                ["disabledToo"] = grid.GetWorldPosition(5, 5),
                ["enabled"] = grid.GetWorldPosition(3, 2) + new Vector3(half * 0.5f, 0f, half * 0.3f),
                // The line at the left edge of column 4, near the row's corner, past the end of the edge marker.
                ["line"] = grid.GetWorldPosition(4, 2) + new Vector3(-half, 0f, half * 0.85f),
                // Beside the row line that runs under the forward edge's marker, within the marker's width.
                ["edge"] = grid.gridArray[3, 2].forwardEdgeObjects!.position + new Vector3(0.3f, 0f, 0.075f),
            };
        });

        static bool Near(int v, int want, int within) => Math.Abs(v - want) <= within;
        var disabled = At(image, probe.Pixels["disabled"]);
        Assert.True(disabled.R > 190 && disabled.G is > 70 and < 150 && disabled.B < 110, $"no disabled-cell square at the cell: {disabled}");
        var disabledToo = At(image, probe.Pixels["disabledToo"]);
        Assert.True(disabledToo.R > 190 && disabledToo.G < 150 && disabledToo.B < 110, $"no disabled-cell square at the far cell: {disabledToo}");
        var enabled = At(image, probe.Pixels["enabled"]);
        Assert.True(Near(enabled.R - enabled.B, 40, 30) && enabled.R is > 120 and < 230, $"an enabled cell shows the plot's ground: {enabled}");
        var line = At(image, probe.Pixels["line"]);
        Assert.True(line.R > 200 && line.G > 200 && line.B > 190, $"no grid line at the column edge: {line}");
        var edge = At(image, probe.Pixels["edge"]);
        Assert.True(edge.R > 200 && edge.G > 160 && edge.B < 140, $"no edge marker at the edge: {edge}");
    }

    private static Dictionary<string, Vector3> BuildProbe(Camera camera, GridXZ grid) => new()
    {
        // The house covers (1..2, 1..3); the wall, turned to the right, (1..4, 5); the preview, a turned house, (3..5, 3..4).
        ["house"] = grid.GetWorldPosition(1, 1) + new Vector3(1f, 1.6f, 0f),
        ["wall"] = grid.GetWorldPosition(3, 5) + new Vector3(0f, 1.9f, 0f),
        ["preview"] = grid.GetWorldPosition(5, 4) + new Vector3(0f, 1.2f, 0f),
        ["plotMin"] = grid.GetWorldPosition(0, 0),
        ["plotMax"] = grid.GetWorldPosition(5, 5) + new Vector3(0f, 2f, 0f),
    };

    [WindowFact]
    public void The_plot_shows_its_buildings_and_the_preview_and_a_saved_plot_loads_back_the_same()
    {
        var (built, probe) = Run("build", "Build demo: placed", BuildProbe);
        var house = At(built, probe.Pixels["house"]);
        Assert.True(house.R > 150 && house.R > house.G + 50 && house.R > house.B + 60, $"no house at its cells: {house}");
        var wall = At(built, probe.Pixels["wall"]);
        Assert.True(Math.Abs(wall.R - wall.B) < 40 && wall.B > 90 && wall.R < 200, $"no grey wall along its row: {wall}");
        var preview = At(built, probe.Pixels["preview"]);
        Assert.True(preview.B > 180 && preview.G > 150 && preview.R < preview.B - 40, $"no preview over the free cells: {preview}");

        var (reloaded, again) = Run("reload", "Plot loaded", BuildProbe);
        Assert.Contains(again.Lines, l => l.Contains("Plot loaded: 8 pieces, 3 buildings"));
        // Over the plot's screen rectangle the reloaded plot looks as the built one did.
        var min = Vector2.Min(probe.Pixels["plotMin"], probe.Pixels["plotMax"]);
        var max = Vector2.Max(probe.Pixels["plotMin"], probe.Pixels["plotMax"]);
        int same = 0, all = 0;
        for (var y = (int)Math.Max(0, min.Y); y < (int)Math.Min(built.Height, max.Y); y++)
            for (var x = (int)Math.Max(0, min.X); x < (int)Math.Min(built.Width, max.X); x++)
            {
                all++;
                if (built.Pixel(x, y) == reloaded.Pixel(x, y)) same++;
            }
        Assert.True(all > 1000, $"the plot covers only {all} pixels");
        Assert.True(same > all * 0.97, $"{all - same} of {all} plot pixels differ after the reload");
    }
}
