/*
 * Setup opens the window, builds the canvas scene and draws it once into a recording target, then
 * turns the recorded calls into flat arrays. The hand-written loop replays those arrays, so it
 * covers the same content as the kit without any UI work. The kit benchmarks instead update the UI
 * and draw it through the real target each time, with or without a text change. All of them share
 * the window and the font atlases, which must outlive every draw.
 */
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.UI;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// One frame of 2,000 images and 500 labels drawn into a real (hidden) Raylib window: the kit (UI pass, draw
/// order, clip tracking, glyph quads from the shipped fonts' atlases, submission) against a hand-written
/// Raylib loop that draws the same rectangles and glyph quads from arrays prepared once. Both flush the draw
/// batch at the end. Needs a display: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public unsafe class RaylibCanvasFrameBenchmarks
{
    private EngineLoop _loop = null!;
    private UISystem _ui = null!;
    private RaylibFontMeasurer _fonts = null!;
    private RaylibUIDrawTarget _target = null!;
    private List<Text> _labels = null!;
    /// <summary>
    /// Parallel arrays: entry i of the rectangles goes with entry i of the colours, and the four
    /// glyph arrays below are matched by index in the same way.
    /// </summary>
    private Rectangle[] _rects = null!;
    private Color[] _rectColors = null!;
    private Texture2D[] _glyphTextures = null!;
    private Rectangle[] _glyphSources = null!;
    private Rectangle[] _glyphTargets = null!;
    private Color[] _glyphColors = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(1624, 750, "canvas benchmark");
        // InitWindow does not throw when it fails, so this check stops the run before fonts are
        // loaded without a graphics context.
        if (!IsWindowReady()) throw new InvalidOperationException("no window: run under xvfb-run");
        _loop = new EngineLoop(new ManualClock());
        _ui = UISystem.For(_loop);
        _fonts = new RaylibFontMeasurer(RaylibCanvasRenderer.DefaultFontPaths);
        _ui.TextMeasurer = _fonts;
        _target = new RaylibUIDrawTarget(_fonts);
        _target.BeginFrame(750);
        _labels = CanvasScene.Build(_loop);

        var recording = new RecordingDrawTarget();
        // The UI is brought up to date before recording, so the arrays describe a finished layout.
        _ui.ForceUpdate();
        UIRenderer.Draw(_ui, recording);
        var rects = recording.Calls.Where(c => c.Kind == "rect").ToArray();
        // UI rectangles measure y upwards from the bottom and Raylib measures it downwards from
        // the top, so the top edge is 750 minus YMax: a YMax of 700 becomes y = 50.
        _rects = rects.Select(c => new Rectangle(c.Rect.X, 750 - c.Rect.YMax, c.Rect.Width, c.Rect.Height)).ToArray();
        _rectColors = rects.Select(c => ToRaylib(c.Color)).ToArray();
        var glyphs = recording.Calls.Where(c => c.Kind == "glyph").ToArray();
        var textures = new List<Texture2D>();
        var sources = new List<Rectangle>();
        var targets = new List<Rectangle>();
        var colors = new List<Color>();
        foreach (var g in glyphs)
        {
            // A code point with no glyph is skipped before any list grows, which keeps the four
            // lists the same length.
            if (!_fonts.TryGetGlyph(g.Codepoint, out var font, out var index)) continue;
            var size = g.Rect.Height;
            var scale = size / font.BaseSize;
            var info = font.Glyphs[index];
            var src = font.Recs[index];
            var pad = font.GlyphPadding;
            textures.Add(font.Texture);
            // Source and target both grow by the glyph padding on each side, the target's share
            // being scaled, so the visible glyph keeps its place and size. With width 10, padding
            // 4 and scale 0.5, the source is 18 wide and the target 9.
            sources.Add(new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad));
            targets.Add(new Rectangle(g.Rect.X + (info.OffsetX - pad) * scale, 750 - g.Rect.YMax + (info.OffsetY - pad) * scale,
                (src.Width + 2 * pad) * scale, (src.Height + 2 * pad) * scale));
            colors.Add(ToRaylib(g.Color));
        }
        _glyphTextures = textures.ToArray();
        _glyphSources = sources.ToArray();
        _glyphTargets = targets.ToArray();
        _glyphColors = colors.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The window closes last because closing it destroys the graphics context that textures
        // are freed through.
        _target.Dispose();
        _fonts.Dispose();
        _loop.Dispose();
        CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenRaylibLoop()
    {
        for (var i = 0; i < _rects.Length; i++) DrawRectangleRec(_rects[i], _rectColors[i]);
        for (var i = 0; i < _glyphSources.Length; i++)
            DrawTexturePro(_glyphTextures[i], _glyphSources[i], _glyphTargets[i], System.Numerics.Vector2.Zero, 0, _glyphColors[i]);
        // Raylib queues draws, so without this flush part of the work would fall outside the
        // measured call.
        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark]
    public void KitIdleFrame()
    {
        _ui.ForceUpdate();
        UIRenderer.Draw(_ui, _target);
        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark]
    public void KitFrameOneLabelChanged()
    {
        // The low bit of the counter alternates 0, 1, 0, 1, so each call assigns a text different
        // from the previous one and the label really changes.
        _labels[250].text = (_flip++ & 1) == 0 ? "确定 changed" : "取消 changed";
        _ui.ForceUpdate();
        UIRenderer.Draw(_ui, _target);
        Rlgl.DrawRenderBatchActive();
    }

    private static Color ToRaylib(Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
