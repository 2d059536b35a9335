using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>
/// Dispatch through the event bus against a direct call of the same handler delegate, for each arity. The handlers
/// are kept out of line so that the direct call stays a real delegate call rather than being folded into the loop.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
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

    [Benchmark(Baseline = true)]
    public void Direct0() => _handler0();

    [Benchmark]
    public void Dispatch0() => _bus.DispatchEvent("Bench.Zero");

    [Benchmark]
    public void Direct1() => _handler1(1);

    [Benchmark]
    public void Dispatch1() => _bus.DispatchEvent("Bench.One", 1);

    [Benchmark]
    public void Direct2() => _handler2(1, 2L);

    [Benchmark]
    public void Dispatch2() => _bus.DispatchEvent("Bench.Two", 1, 2L);

    /// <summary>The name lookup alone, in an ordinal string-keyed map like the bus's own: the floor of any dispatch.</summary>
    [Benchmark]
    public bool NameLookup3() => _names.TryGetValue("Bench.Three", out _);

    [Benchmark]
    public void Direct3() => _handler3(1, 2L, 3f);

    [Benchmark]
    public void Dispatch3() => _bus.DispatchEvent("Bench.Three", 1, 2L, 3f);
}
