using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;

namespace Benchmarks;

/// <summary>
/// One frame with 1,000 pending delayed calls by name, each of which schedules itself again for the next frame
/// (<see cref="Component.Invoke"/>), against the floor of the same frame with 1,000 step routines each waiting one
/// frame. The goal is at most 1.5x with 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DelayedCallBenchmarks
{
    private const int Count = 1000;
    private EngineLoop _invokes = null!;
    private EngineLoop _routines = null!;

    private sealed class Repeater : Component
    {
        public int Calls;

        public void Tick()
        {
            Calls++;
            Invoke(nameof(Tick), 0f);
        }
    }

    private sealed class Waiter : Component
    {
        public int Resumes;

        public IEnumerator Wait()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        _routines = new EngineLoop(new ManualClock());
        for (var i = 0; i < Count; i++)
        {
            var w = new SceneObject("w").AddComponent<Waiter>();
            w.StartRoutine(w.Wait());
        }
        _invokes = new EngineLoop(new ManualClock());
        for (var i = 0; i < Count; i++) new SceneObject("r").AddComponent<Repeater>().Invoke(nameof(Repeater.Tick), 0f);
        for (var i = 0; i < 10; i++)
        {
            _invokes.Step();
            _routines.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _invokes.Dispose();
        _routines.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long ThousandRoutineWaits()
    {
        _routines.Step();
        return _routines.Time.FrameCount;
    }

    [Benchmark]
    public long ThousandDelayedCalls()
    {
        _invokes.Step();
        return _invokes.Time.FrameCount;
    }
}
