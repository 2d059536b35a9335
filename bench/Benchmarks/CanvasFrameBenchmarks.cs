using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;
using Rect = Engine.Geometry.Rect;

namespace Benchmarks;

/// <summary>
/// The UI kit's per-frame CPU cost without a window: the pass over 500, 2,000 and 8,000 elements (four images to
/// one label; idle, or with one label changed) and the draw submission to a target that does nothing, against a
/// hand-written loop issuing the same calls from arrays prepared once (the floor: the calls themselves). Goal: the
/// idle frame at most 2x the floor, 0 B.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    /// <summary>Counts calls; not inlined, so both sides pay one real interface call per draw.</summary>
    private sealed class NullTarget : IUIDrawTarget
    {
        public int Calls;
        [MethodImpl(MethodImplOptions.NoInlining)] public void SetClip(Rect? clip) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawRect(Rect rect, Color color) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced) => Calls++;
        [MethodImpl(MethodImplOptions.NoInlining)] public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold) => Calls++;
    }

    private EngineLoop _loop = null!;
    private UISystem _ui = null!;
    private List<Text> _labels = null!;
    private readonly IUIDrawTarget _target = new NullTarget();
    private Rect[] _rects = null!;
    private Color[] _rectColors = null!;
    private (int Cp, float X, float Top, float Size, Color Color)[] _glyphs = null!;
    private int _flip;

    [Params(500, 2000, 8000)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _ui = UISystem.For(_loop);
        _ui.TextMeasurer = new FixedAdvanceTextMeasurer();
        _labels = CanvasScene.Build(_loop, Elements);
        var recording = new RecordingDrawTarget();
        _ui.ForceUpdate();
        UIRenderer.Draw(_ui, recording);
        _rects = recording.Calls.Where(c => c.Kind == "rect").Select(c => c.Rect).ToArray();
        _rectColors = recording.Calls.Where(c => c.Kind == "rect").Select(c => c.Color).ToArray();
        _glyphs = recording.Calls.Where(c => c.Kind == "glyph").Select(c => (c.Codepoint, c.Rect.X, c.Rect.YMax, c.Rect.Height, c.Color)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public int HandWrittenCalls()
    {
        var t = _target;
        var rects = _rects;
        var colors = _rectColors;
        for (var i = 0; i < rects.Length; i++) t.DrawRect(rects[i], colors[i]);
        var glyphs = _glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            t.DrawGlyph(g.Cp, g.X, g.Top, g.Size, g.Color, false);
        }
        return glyphs.Length + rects.Length;
    }

    [Benchmark]
    public int KitIdleFrame()
    {
        _ui.ForceUpdate();
        return UIRenderer.Draw(_ui, _target);
    }

    [Benchmark]
    public int KitFrameOneLabelChanged()
    {
        _labels[_labels.Count / 2].text = (_flip++ & 1) == 0 ? "确定 changed" : "取消 changed";
        _ui.ForceUpdate();
        return UIRenderer.Draw(_ui, _target);
    }
}
