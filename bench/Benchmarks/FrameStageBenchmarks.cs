using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// A frame of a loop with an empty world and four subsystems attached to every stage (68 attached callbacks,
/// as physics, animators, tweens and streaming would add), against a plain loop over the same 68 delegates.
/// The difference is the cost of the stage driver itself: time, input edges, routines, hook walks over empty lists.
/// </summary>
[MemoryDiagnoser]
public class FrameStageBenchmarks
{
    private const int PerStage = 4;

    private EngineLoop _loop = null!;
    private Action[] _delegates = null!;
    private long _count;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        _loop.Time.FixedDeltaTime = 1f / 60f;
        var all = new List<Action>();
        foreach (var stage in Enum.GetValues<FrameStage>())
            for (var i = 0; i < PerStage; i++)
            {
                Action work = () => _count++;
                _loop.Attach(stage, work, order: i - 1);
                all.Add(work);
            }
        _delegates = all.ToArray();
        _loop.StepFrames(60, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        var d = _delegates;
        for (var i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    public void StagedFrame() => _loop.Step(1f / 60f);
}
