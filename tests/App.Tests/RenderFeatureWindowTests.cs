/*
 * Renders small preview scenes off screen through the real pipeline and compares images taken with
 * a render feature on and off. Each test creates a Stage, which opens the window, builds the
 * pipeline, camera and world and adds the named preview. The test shoots, changes one setting on
 * the same stage and shoots again, so that setting accounts for the difference. World points are
 * projected to pixels to decide where a change must or must not appear, with thresholds as
 * distances in 0 to 255 RGB space.
 */
using System.Numerics;
using App.Boot;
using App.Tests.Support;
using Client.Framework;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>
/// The render features on the OpenGL device: each preview scene is rendered into an off-screen target with the
/// feature on and off, and the two images are compared where the feature should and should not show.
/// </summary>
public class RenderFeatureWindowTests : AppTestBase
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>
    /// Owns everything one test needs. It sets process-wide state (log sinks, current pipeline,
    /// world camera), so only one may be alive at a time and it must be disposed.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        private readonly RaylibHost _host;
        private readonly RenderTexture _target;

        public Stage(string preview)
        {
            // Log can be used here because property initialisers run before the constructor body.
            EngineLog.SetSinks(Log);
            // The window can be tiny because the images come from the off-screen target; it is
            // needed for its OpenGL context, and the device on the next line is available only
            // once it is open.
            _host = RaylibHost.TryCreate(new HostOptions { WindowTitle = "Lark Dale render features", WindowWidth = 64, WindowHeight = 64, TargetFrameRate = 0 }, out var failure)
                    ?? throw new InvalidOperationException(failure);
            Device = Assert.IsType<RaylibGraphicsDevice>(GraphicsDevice.Current);
            Loop = new EngineLoop(new ManualClock());
            Pipeline = BootRig.CreatePipeline();
            GraphicsSettings.currentRenderPipeline = Pipeline;
            RenderLoop.Attach(Loop);
            var camObj = new SceneObject("SceneCamera");
            camObj.Transform.Position = new Vector3(0, 7, -13);
            // Tilted by 0.5 radians, about 29 degrees, around the X axis. The tests' world points
            // and pixel boxes rely on this view, so moving the camera means rechecking their
            // thresholds.
            camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            Camera = camObj.AddComponent<Camera>();
            Camera.orthographic = false;
            Camera.fieldOfView = 50f;
            Camera.backgroundColor = new Color(0.45f, 0.62f, 0.82f, 1f);
            Camera.clearFlags = CameraClearFlags.SolidColor;
            Camera.allowHDR = false;
            _target = new RenderTexture(Width, Height, 24, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Shot" };
            Camera.targetTexture = _target;
            WorldCamera.Set(Camera);
            BootRig.BuildWorld();
            Assert.True(RenderPreview.Build(preview, Camera));
        }

        public RecordingLogSink Log { get; } = new();

        public RaylibGraphicsDevice Device { get; }

        public EngineLoop Loop { get; }

        public RenderPipelineAsset Pipeline { get; }

        public Camera Camera { get; }

        /// <summary>
        /// Throws if the pipeline holds no feature of this type or more than one, so a test cannot
        /// pass by switching off the wrong one.
        /// </summary>
        public T Feature<T>() where T : RendererFeature => Pipeline.rendererFeatures.OfType<T>().Single();

        /// <summary>Renders a few frames and reads the target; with LARKDALE_TEST_SHOTS set, also keeps it there as a PNG.</summary>
        public byte[] Shoot(string label, int frames = 4)
        {
            for (var i = 0; i < frames; i++) Loop.Step();
            var pixels = Device.ReadPixels(_target);
            var keep = Environment.GetEnvironmentVariable("LARKDALE_TEST_SHOTS");
            // A folder that does not exist is not created; the shot is then simply not kept.
            if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) PngWriter.Write(Path.Combine(keep, label + ".png"), pixels, Width, Height);
            return pixels;
        }

        /// <summary>The pixel (x right, y up from the bottom) a world point lands on.</summary>
        public (int X, int Y) Pixel(Vector3 world)
        {
            // Viewport coordinates run from 0 to 1, so (0.5, 0.5) becomes (320, 180). A point
            // outside the view gives a pixel outside the image.
            var v = Camera.WorldToViewportPoint(world);
            return ((int)(v.X * Width), (int)(v.Y * Height));
        }

        public void Dispose()
        {
            // The renderer is released first and the window closed last, because GPU resources can
            // only be freed while the context exists.
            GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
            GraphicsSettings.currentRenderPipeline = null;
            Loop.Dispose();
            _host.Dispose();
        }
    }

    private static Vector3 Rgb(byte[] image, int x, int y)
    {
        // Four bytes per pixel, row by row: (2, 1) starts at (1 * 640 + 2) * 4 = 2568. Coordinates
        // off the image read the nearest edge pixel instead of throwing.
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new Vector3(image[i], image[i + 1], image[i + 2]);
    }

    private static Vector3 Rgb(Color c) => new(c.R * 255, c.G * 255, c.B * 255);

    private static IEnumerable<(int X, int Y)> Pixels(int x0, int y0, int x1, int y1)
    {
        // Both ends are included and the box is clipped to the image, so callers may pass padded
        // boxes that reach past its edge.
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++) yield return (x, y);
    }

    private static IEnumerable<(int X, int Y)> AllPixels() => Pixels(0, 0, Width - 1, Height - 1);

    [WindowFact]
    public void Fog_pulls_the_valley_floor_toward_the_fog_colour_and_leaves_the_ridge_tops()
    {
        using var stage = new Stage("fog");
        var on = stage.Shoot("fog-on");
        stage.Feature<HeightFogRenderFeature>().SetActive(false);
        var off = stage.Shoot("fog-off");
        var fog = Rgb(RenderPreview.FogColor);

        foreach (var low in new[] { new Vector3(1.5f, 0f, -6f), new Vector3(-5f, 0f, 2f) })
        {
            var (x, y) = stage.Pixel(low);
            // Fog must bring the pixel at least 40 units nearer to the fog colour; merely changing
            // it is not enough.
            Assert.True(Vector3.Distance(Rgb(on, x, y), fog) < Vector3.Distance(Rgb(off, x, y), fog) - 40f,
                $"valley pixel {low}: on {Rgb(on, x, y)}, off {Rgb(off, x, y)}");
        }
        var (rx, ry) = stage.Pixel(new Vector3(-9f, 5.5f, -6f));
        // At height 5.5 the fog should have thinned out, so only a rounding-sized difference is
        // allowed.
        Assert.True(Vector3.Distance(Rgb(on, rx, ry), Rgb(off, rx, ry)) < 3f, $"ridge top: on {Rgb(on, rx, ry)}, off {Rgb(off, rx, ry)}");
    }

    [WindowFact]
    public void Fur_shells_stand_out_around_the_pet()
    {
        using var stage = new Stage("fur");
        var on = stage.Shoot("fur-on");
        // One layer leaves just the base body, which gives a third image to tell body pixels from
        // shell pixels.
        stage.Feature<FurRenderFeature>().settings.PassLayerNum = 1;
        var bare = stage.Shoot("fur-base-only");
        stage.Feature<FurRenderFeature>().SetActive(false);
        var off = stage.Shoot("fur-off");
        var pet = RenderPreview.PetPosition;
        // The base body's box on screen (the ellipsoid's half sizes 0.75, 0.6, 0.9).
        var corners = new[] { -1, 1 }.SelectMany(sx => new[] { -1, 1 }.SelectMany(sy => new[] { -1, 1 }.Select(sz => stage.Pixel(pet + new Vector3(0.75f * sx, 0.6f * sy, 0.9f * sz))))).ToList();
        // The extremes of the eight projected corners give a screen box that encloses the body,
        // whatever the perspective.
        int x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        bool Changed((int X, int Y) p) => Vector3.Distance(Rgb(on, p.X, p.Y), Rgb(off, p.X, p.Y)) > 20f;
        var pad = (x1 - x0) / 5;

        // A pixel belongs to the bare body if the one-layer image differs there from the image
        // without fur.
        bool Body((int X, int Y) p) => Vector3.Distance(Rgb(bare, p.X, p.Y), Rgb(off, p.X, p.Y)) > 20f;
        var inside = Pixels(x0, y0, x1, y1).Count(Changed);
        // Changed by the full fur but not covered by the bare body: these pixels can only come
        // from the outer shells.
        var around = Pixels(x0 - pad, y0 - pad, x1 + pad, y1 + pad).Count(p => Changed(p) && !Body(p));
        var elsewhere = AllPixels().Count(p => (p.X < x0 - pad || p.X > x1 + pad || p.Y < y0 - pad || p.Y > y1 + pad) && Changed(p));

        // A third of the box is a loose bound, since even an ellipse touching all four sides fills
        // only about 79 percent of it.
        Assert.True(inside > (x1 - x0) * (y1 - y0) / 3, $"inside {inside}");
        Assert.True(around > 20, $"shell pixels past the body {around}");
        Assert.True(elsewhere < 50, $"changed elsewhere {elsewhere}");
    }

    [WindowFact]
    public void The_outline_surrounds_the_selected_building_only()
    {
        using var stage = new Stage("outline");
        var feature = stage.Feature<SelectionRendering>();
        var on = stage.Shoot("outline-on");
        feature.SetActive(false);
        var off = stage.Shoot("outline-off");
        var outline = Rgb(feature.OutlineColor);
        var house = new Vector3(5.5f, 1.25f, -4.5f);
        var corners = new[] { -1, 1 }.SelectMany(sx => new[] { -1, 1 }.SelectMany(sy => new[] { -1, 1 }.Select(sz => stage.Pixel(house + new Vector3(1.25f * sx, 1.25f * sy, 1f * sz))))).ToList();
        // Six extra pixels on each side, because the outline is drawn outside the building's
        // silhouette.
        int x0 = corners.Min(c => c.X) - 6, x1 = corners.Max(c => c.X) + 6, y0 = corners.Min(c => c.Y) - 6, y1 = corners.Max(c => c.Y) + 6;
        bool IsOutline(byte[] image, (int X, int Y) p) => Vector3.Distance(Rgb(image, p.X, p.Y), outline) < 40f;

        var near = Pixels(x0, y0, x1, y1).Count(p => IsOutline(on, p));
        var far = AllPixels().Count(p => (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1) && IsOutline(on, p));

        // Lines one pixel thick along the top and bottom would give about twice the box width, so
        // a box 100 wide needs more than 200 outline pixels.
        Assert.True(near > 2 * (x1 - x0), $"outline pixels round the house {near}");
        Assert.Equal(0, far);
        // Shows that the scene itself has nothing in the outline colour, so the pixels counted
        // above do come from the feature.
        Assert.DoesNotContain(AllPixels(), p => IsOutline(off, p));
    }

    [WindowFact]
    public void The_grid_draws_lines_over_the_plot_at_its_cell_spacing()
    {
        using var stage = new Stage("grid");
        var on = stage.Shoot("grid-on");
        stage.Feature<GridRenderPassFeature>().SetActive(false);
        var off = stage.Shoot("grid-off");
        var c = RenderPreview.PlotCentre;
        // How much brighter the grid makes the ground at an offset from the plot centre, as the
        // difference in length of the two RGB vectors.
        float Lift(float dx, float dz)
        {
            var (x, y) = stage.Pixel(c + new Vector3(dx, 0, dz));
            return Rgb(on, x, y).Length() - Rgb(off, x, y).Length();
        }

        // Lines are expected at whole units from the centre and gaps halfway between. Sampling at
        // z 0.5 stays in the middle of a cell in the other direction, so a crossing line cannot
        // brighten the gap samples.
        for (var k = -3; k <= 3; k++)
        {
            Assert.True(Lift(k, 0.5f) > 40f, $"line at x {k}: {Lift(k, 0.5f)} ");
            Assert.True(Lift(k + 0.5f, 0.5f) < 25f, $"cell middle at x {k + 0.5f}: {Lift(k + 0.5f, 0.5f)}");
        }
        Assert.True(Math.Abs(Lift(7f, 0.5f)) < 2f, "off the plot");
    }

    [WindowFact]
    public void The_character_shadow_has_a_sharper_edge_than_the_main_shadow_map_gives()
    {
        using var stage = new Stage("shadow");
        var caster = stage.Loop.World.FindObject("Figure")!.GetComponent<CharacterCasterShadow>()!;
        var hq = stage.Shoot("shadow-character");
        // Closing the caster leaves the figure to the main shadow map, which gives the softer
        // image for comparison.
        caster.open = false;
        var main = stage.Shoot("shadow-main");
        var (fx, fy) = stage.Pixel(RenderPreview.FigurePosition);

        // Counts half-shadow pixels, those clearly between lit and dark; a blurrier edge gives
        // more. With lit 200 and dark 100 the margin is 20, so green values strictly between 120
        // and 180 count.
        int Soft(byte[] image)
        {
            // Keeps only pixels where green is the strongest channel, which picks out the ground
            // and leaves other colours out of the range. The "is var v" part matches every time
            // and only names the colour.
            var box = Pixels(fx - 140, fy - 60, fx + 140, fy + 120).Where(p => Rgb(image, p.X, p.Y) is var v && v.Y > v.X && v.Y > v.Z).ToList();
            var l = box.Select(p => Rgb(image, p.X, p.Y).Y).ToList();
            var lit = l.Max();
            var dark = l.Min();
            var margin = (lit - dark) * 0.2f;
            // Without a real shadow the range would collapse and the count would mean nothing, so
            // enough contrast is required first.
            Assert.True(lit - dark > 40f, $"a shadow on the ground (lit {lit}, dark {dark})");
            return l.Count(v => v > dark + margin && v < lit - margin);
        }

        var sharp = Soft(hq);
        var soft = Soft(main);
        Assert.True(sharp * 2 < soft, $"edge pixels: character map {sharp}, main map {soft}");
        // Read after the shot with the caster closed: the keyword is global shader state and must
        // not stay on once the character map is no longer used.
        Assert.True(Shader.IsKeywordEnabled(CharacterCasterShadow.Keyword) == false);
    }
}
