/*
 * Setup starts 10,000 tweens on one set of components and copies each tween's start and change
 * into arrays before the manager first runs. TweenManagerFrame advances the manager by one step,
 * and HandLoop computes the same properties from the arrays and assigns them to the same
 * components. Index i ties the two sides together: i % 3 picks the kind, i / 3 the component and
 * odd i the curve, so setup and HandLoop must use the same mapping.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;
using Color = Engine.Rendering.Color;

namespace Benchmarks;

/// <summary>
/// One frame of 10,000 running tweeners (a third each of anchored positions, canvas-group alphas and image colours;
/// every other one eased by a curve) advanced by the tween manager, against a hand loop doing the same
/// interpolation on the same properties from arrays (the floor). Goal: at most 2x, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private EngineLoop _loop = null!;
    private TweenManager _tweens = null!;
    private RectTransform[] _rects = null!;
    private CanvasGroup[] _groups = null!;
    private Image[] _images = null!;
    private Vector4[] _start = null!;
    private Vector4[] _change = null!;
    private float[] _elapsed = null!;
    private readonly AnimationCurve _curve = new(new Keyframe(0, 0), new Keyframe(0.3f, 0.6f), new Keyframe(1, 1));

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _tweens = TweenManager.For(_loop);
        // The last index, 9,999, maps to slot 3,333, so 3,334 slots are needed; plain Count / 3
        // would be one short.
        var third = Count / 3 + 1;
        _rects = new RectTransform[third];
        _groups = new CanvasGroup[third];
        _images = new Image[third];
        _start = new Vector4[Count];
        _change = new Vector4[Count];
        _elapsed = new float[Count];
        for (var i = 0; i < third; i++)
        {
            _rects[i] = new SceneObject("R" + i).AddComponent<RectTransform>();
            _groups[i] = new SceneObject("G" + i).AddComponent<CanvasGroup>();
            _images[i] = new SceneObject("I" + i).AddComponent<Image>();
        }
        for (var i = 0; i < Count; i++)
        {
            Tweener t = (i % 3) switch
            {
                0 => _rects[i / 3].TweenAnchorPos(new Vector2(500, 300), 1000f),
                1 => _groups[i / 3].TweenFade(0.1f, 1000f),
                _ => _images[i / 3].TweenColor(new Color(1, 0, 0, 0.5f), 1000f),
            };
            // Two and three share no factor, so the curve falls on every kind: i = 1 is a group, 3
            // a rect, 5 an image.
            if (i % 2 == 1) t.SetEase(_curve);
            t.SetLoops(-1, LoopType.Yoyo);
            _start[i] = (i % 3) switch
            {
                0 => new Vector4(_rects[i / 3].anchoredPosition, 0, 0),
                1 => new Vector4(_groups[i / 3].alpha, 0, 0, 0),
                _ => _images[i / 3].color.ToVector4(),
            };
            // Change is target minus start, so these targets must repeat the ones given to the
            // tweens above. An alpha starting at 1 would get 0.1 - 1 = -0.9.
            _change[i] = ((i % 3) switch
            {
                0 => new Vector4(500, 300, 0, 0),
                1 => new Vector4(0.1f, 0, 0, 0),
                _ => new Vector4(1, 0, 0, 0.5f),
            }) - _start[i];
        }
        _tweens.Run(UpdateType.Normal, Dt, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public float HandLoop()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            // Elapsed time carries over between calls: after 600 calls it is about 10, which makes
            // t about 0.01.
            var e = _elapsed[i] += Dt;
            var t = e / 1000f;
            var eased = i % 2 == 1 ? _curve.Evaluate(t) : EaseFunctions.Evaluate(Ease.OutQuad, t);
            var v = _start[i] + _change[i] * eased;
            switch (i % 3)
            {
                case 0: _rects[i / 3].anchoredPosition = new Vector2(v.X, v.Y); break;
                case 1: _groups[i / 3].alpha = v.X; break;
                default: _images[i / 3].color = new Color(v.X, v.Y, v.Z, v.W); break;
            }
            sum += v.X;
        }
        // Returning the sum hands BenchmarkDotNet a result that depends on every interpolated
        // value.
        return sum;
    }

    [Benchmark]
    public int TweenManagerFrame()
    {
        _tweens.Run(UpdateType.Normal, Dt, Dt);
        return _tweens.LiveCount;
    }
}
