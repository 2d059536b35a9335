using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// One open and close of a form through <see cref="UIManager"/> (open, close request, the manager's pass that
/// recycles it, the frame that carries out destroys): taken from the pool and put back, against instantiated from
/// its template and destroyed. Goal: pooled at most 0.2x unpooled; 0 bytes per pooled cycle after the first open.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FormPoolBenchmarks
{
    private EngineLoop _loop = null!;
    private UIManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _manager = FormScene.StartManager(out _loop);
        Cycle(true);
        Cycle(false);
    }

    [GlobalCleanup]
    public void Cleanup() => FormScene.StopManager(_loop);

    [Benchmark(Baseline = true, Description = "open and close, unpooled")]
    public void Unpooled() => Cycle(false);

    [Benchmark(Description = "open and close, pooled")]
    public void Pooled() => Cycle(true);

    private void Cycle(bool pooled)
    {
        var form = _manager.OpenFromInResourceForm(FormScene.PlainFormAddress, pooled, false);
        _manager.CloseForm(form);
        _manager.TickForms();
        _loop.Step(1f / 60f);
        _manager.EndFrame();
    }
}
