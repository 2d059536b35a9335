using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>
/// Dispatch through the event bus, for each arity against its own floor: the name looked up in an ordinal
/// string-keyed map, the stored delegate cast to the arity's signature and called (what any string-keyed bus has
/// to do). The direct call of the same delegate is shown for reference; at 0.5 to 2 ns it is below what the
/// benchmark resolves. Goal: dispatch at most 1.2x its floor, 0 B. The handlers are kept out of line so that the
/// calls stay real delegate calls.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EventDispatchBenchmarks
{
    private EventDispatcher _bus = null!;
    private Action _handler0 = null!;
    private Action<int> _handler1 = null!;
    private Action<int, long> _handler2 = null!;
    private Action<int, long, float> _handler3 = null!;
    private readonly Dictionary<string, Delegate?> _names = new(StringComparer.Ordinal);
    private long _sum;

    [GlobalSetup]
    public void Setup()
    {
        _bus = EventDispatcher.GetInstance();
        _handler0 = On0;
        _handler1 = On1;
        _handler2 = On2;
        _handler3 = On3;
        _bus.AddEventHandler("Bench.Zero", _handler0);
        _bus.AddEventHandler("Bench.One", _handler1);
        _bus.AddEventHandler("Bench.Two", _handler2);
        _bus.AddEventHandler("Bench.Three", _handler3);
        _names.Add("Bench.Zero", _handler0);
        _names.Add("Bench.One", _handler1);
        _names.Add("Bench.Two", _handler2);
        _names.Add("Bench.Three", _handler3);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void On0() => _sum++;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void On1(int a) => _sum += a;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void On2(int a, long b) => _sum += a + b;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void On3(int a, long b, float c) => _sum += a + b + (long)c;

    [GlobalCleanup]
    public void Cleanup() => EventDispatcher.DestroyInstance();

    [Benchmark(Baseline = true), BenchmarkCategory("0 arguments")]
    public void LookupCall0()
    {
        if (_names.TryGetValue("Bench.Zero", out var d) && d is Action a) a();
    }

    [Benchmark, BenchmarkCategory("0 arguments")]
    public void Dispatch0() => _bus.DispatchEvent("Bench.Zero");

    [Benchmark, BenchmarkCategory("0 arguments")]
    public void Direct0() => _handler0();

    [Benchmark(Baseline = true), BenchmarkCategory("1 argument")]
    public void LookupCall1()
    {
        if (_names.TryGetValue("Bench.One", out var d) && d is Action<int> a) a(1);
    }

    [Benchmark, BenchmarkCategory("1 argument")]
    public void Dispatch1() => _bus.DispatchEvent("Bench.One", 1);

    [Benchmark, BenchmarkCategory("1 argument")]
    public void Direct1() => _handler1(1);

    [Benchmark(Baseline = true), BenchmarkCategory("2 arguments")]
    public void LookupCall2()
    {
        if (_names.TryGetValue("Bench.Two", out var d) && d is Action<int, long> a) a(1, 2L);
    }

    [Benchmark, BenchmarkCategory("2 arguments")]
    public void Dispatch2() => _bus.DispatchEvent("Bench.Two", 1, 2L);

    [Benchmark, BenchmarkCategory("2 arguments")]
    public void Direct2() => _handler2(1, 2L);

    [Benchmark(Baseline = true), BenchmarkCategory("3 arguments")]
    public void LookupCall3()
    {
        if (_names.TryGetValue("Bench.Three", out var d) && d is Action<int, long, float> a) a(1, 2L, 3f);
    }

    [Benchmark, BenchmarkCategory("3 arguments")]
    public void Dispatch3() => _bus.DispatchEvent("Bench.Three", 1, 2L, 3f);

    [Benchmark, BenchmarkCategory("3 arguments")]
    public void Direct3() => _handler3(1, 2L, 3f);
}
