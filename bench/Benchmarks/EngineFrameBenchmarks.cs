using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Routines;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One engine frame with 10,000 per-frame components and 1,000 step routines on timed waits, against a
/// hand-written loop over 10,000 delegates bound to the same components doing the same work.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int Components = 10_000;
    private const int Routines = 1_000;

    private EngineLoop _loop = null!;
    private Action[] _delegates = null!;

    private sealed class Ticker : Component
    {
        public long Count;

        public void Tick() => Count++;

        protected override void OnUpdate() => Count++;
    }

    private sealed class Host : Component
    {
    }

    private static readonly WaitSeconds HalfSecond = new(0.5f);

    private static IEnumerator Waiter()
    {
        while (true) yield return HalfSecond;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _loop.Time.FixedDeltaTime = 0;
        var tickers = new Ticker[Components];
        for (var i = 0; i < Components; i++) tickers[i] = new SceneObject("t" + i).AddComponent<Ticker>();
        var host = new SceneObject("host").AddComponent<Host>();
        for (var i = 0; i < Routines; i++) host.StartRoutine(Waiter());
        _loop.StepFrames(120);

        // The baseline calls each component's own per-frame work through a delegate: the same work and the
        // same memory the engine touches, without the engine's bookkeeping.
        _delegates = new Action[Components];
        for (var i = 0; i < Components; i++) _delegates[i] = tickers[i].Tick;
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWrittenDelegateLoop()
    {
        var d = _delegates;
        for (var i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    public void EngineFrame() => _loop.Step(1f / 60f);

    /// <summary>Allocated bytes reported for this one are the total over 1,000 frames.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void EngineThousandFrames()
    {
        for (var i = 0; i < 1000; i++) _loop.Step(1f / 60f);
    }
}
