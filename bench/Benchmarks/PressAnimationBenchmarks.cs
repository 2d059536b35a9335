/*
 * Setup builds one button object whose sequence component keeps the same six steps for the whole
 * run, and both benchmarks drive that component through one shared tween manager. ReplayWithGoto
 * rewinds the tween the component already holds, while BuildAndPlay asks the component to play
 * again; each press then advances the manager by one frame. Setup has to come first, because it
 * plays the sequence once so that m_Tween exists before anything rewinds it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;

namespace Benchmarks;

/// <summary>
/// The tween button's press animation: a 6-step <see cref="TweenSequence"/> killed, built and played (then one
/// frame of tweens), 1,000 times, against the floor of building it once and replaying it with
/// <see cref="Tween.Goto"/> (then one frame). Goal: at most 3x; after warm-up the live tween count does not grow
/// (printed at clean-up).
/// </summary>
[MemoryDiagnoser]
public class PressAnimationBenchmarks
{
    private const int Presses = 1000;
    private const float Dt = 1f / 60f;

    private EngineLoop _loop = null!;
    private TweenManager _tweens = null!;
    private TweenSequence _sequence = null!;
    /// <summary>
    /// Stays at -1 until the first BuildAndPlay call ends, which happens inside Setup, so the count
    /// is taken after the first 1,000 presses.
    /// </summary>
    private int _liveAfterWarmUp = -1;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _tweens = TweenManager.For(_loop);
        var obj = new SceneObject("Button");
        var rect = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        _sequence = obj.AddComponent<TweenSequence>();
        SequenceAnimation Step(SequenceTweenType type, object target, Vector4 from, Vector4 to, float duration, AddType add) => new()
        {
            AnimationType = type, Target = target, UseFromValue = true, FromValue = from, ToValue = to, DurationOrSpeed = duration, AddType = add,
        };
        // Append starts a new stage and Join runs beside it: three tweens press down over 0.08 s,
        // then three release over 0.2 s, 0.28 s in all. One frame of 1/60 s therefore stays inside
        // the first stage.
        _sequence.m_Sequence = new[]
        {
            Step(SequenceTweenType.TweenScale, obj.Transform, new Vector4(1, 1, 1, 0), new Vector4(0.85f, 0.85f, 0.85f, 0), 0.08f, AddType.Append),
            Step(SequenceTweenType.TweenColor, image, new Vector4(1, 1, 1, 1), new Vector4(0.8f, 0.8f, 0.8f, 1), 0.08f, AddType.Join),
            Step(SequenceTweenType.TweenCanvasGroupFade, group, new Vector4(1, 0, 0, 0), new Vector4(0.9f, 0, 0, 0), 0.08f, AddType.Join),
            Step(SequenceTweenType.TweenScale, obj.Transform, new Vector4(0.85f, 0.85f, 0.85f, 0), new Vector4(1, 1, 1, 0), 0.2f, AddType.Append),
            Step(SequenceTweenType.TweenAnchorPosY, rect, new Vector4(-4, 0, 0, 0), new Vector4(0, 0, 0, 0), 0.2f, AddType.Join),
            Step(SequenceTweenType.TweenLocalRotate, obj.Transform, new Vector4(0, 0, -3, 0), new Vector4(0, 0, 0, 0), 0.2f, AddType.Join),
        };
        _sequence.m_Ease = Ease.Linear;
        _sequence.TweenPlay();
        _sequence.m_Tween!.SetAutoKill(false);
        // Each call makes 1,000 presses, so 50,000 builds run before measuring starts.
        for (var i = 0; i < 50; i++) BuildAndPlay();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// live tweens after warm-up {_liveAfterWarmUp}, at the end {_tweens.LiveCount}, pooled {_tweens.PooledCount}");
        _loop.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Presses)]
    public int ReplayWithGoto()
    {
        var tween = _sequence.m_Tween!;
        for (var i = 0; i < Presses; i++)
        {
            // Rewinding before each frame makes every press advance from time zero; otherwise the
            // 0.28 s sequence would be finished after about 17 frames.
            tween.Goto(0f, true);
            _tweens.Run(UpdateType.Normal, Dt, Dt);
        }
        return _tweens.LiveCount;
    }

    [Benchmark(OperationsPerInvoke = Presses)]
    public int BuildAndPlay()
    {
        for (var i = 0; i < Presses; i++)
        {
            _sequence.Play();
            _tweens.Run(UpdateType.Normal, Dt, Dt);
        }
        if (_liveAfterWarmUp < 0) _liveAfterWarmUp = _tweens.LiveCount;
        return _tweens.LiveCount;
    }
}
