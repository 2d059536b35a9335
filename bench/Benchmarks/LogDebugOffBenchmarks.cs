using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>The cost of a <see cref="Log.Debug"/> call with its switch off.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LogDebugOffBenchmarks
{
    private readonly object _boxed = 42;

    [GlobalSetup]
    public void Setup() => Log.IsDebug = false;

    [GlobalCleanup]
    public void Cleanup() => Log.IsDebug = true;

    [Benchmark]
    public void DebugOff_Literal() => Log.Debug("a literal line that is never formatted");

    [Benchmark]
    public void DebugOff_Object() => Log.Debug(_boxed);
}
