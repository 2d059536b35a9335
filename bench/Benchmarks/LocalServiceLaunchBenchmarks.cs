using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ConfigService;

namespace Benchmarks;

/// <summary>
/// Process start to the launch's "UpdateState" of the headless client with its built-in configuration: the default
/// launch, which starts the local configuration service in-process, against the same launch with
/// <c>-noLocalService</c> talking to a service this program runs. Each side gets its own port through
/// <c>-localServicePort</c>, which the built-in URLs follow. Goal: at most 1.2x. Two measures, each against its own
/// floor: to the end of the process ("ToExit", the service's stop included), and to the "-exitAtState UpdateState:
/// reached" line ("ToMoment"), the rest of the run finishing outside the measured time.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LocalServiceLaunchBenchmarks
{
    private LocalConfigService _service = null!;
    private string _clientDll = "";

    [GlobalSetup]
    public void Setup()
    {
        _service = LocalConfigService.Start();
        _clientDll = DotnetProcess.ClientDll();
    }

    [GlobalCleanup]
    public void Cleanup() => _service.Dispose();

    [IterationCleanup(Targets = new[] { nameof(NoLocalServiceToUpdateStateLine), nameof(InProcessServiceToUpdateStateLine) })]
    public void FinishRun() => DotnetProcess.FinishStarted();

    [Benchmark(Baseline = true), BenchmarkCategory("ToExit")]
    public int NoLocalServiceToUpdateState() => DotnetProcess.Run(_clientDll, Args("-noLocalService", "-localServicePort", _service.Port.ToString()),
        HeadlessHandOverBenchmarks.FrameCapEnded);

    [Benchmark, BenchmarkCategory("ToExit")]
    public int InProcessServiceToUpdateState() => DotnetProcess.Run(_clientDll, Args("-localServicePort", FreePort().ToString()),
        HeadlessHandOverBenchmarks.FrameCapEnded);

    [Benchmark(Baseline = true), BenchmarkCategory("ToMoment")]
    public void NoLocalServiceToUpdateStateLine() => DotnetProcess.StartToLine(_clientDll, Args("-noLocalService", "-localServicePort", _service.Port.ToString()),
        ReachedUpdateState, HeadlessHandOverBenchmarks.FrameCapEnded);

    [Benchmark, BenchmarkCategory("ToMoment")]
    public void InProcessServiceToUpdateStateLine() => DotnetProcess.StartToLine(_clientDll, Args("-localServicePort", FreePort().ToString()),
        ReachedUpdateState, HeadlessHandOverBenchmarks.FrameCapEnded);

    private static bool ReachedUpdateState(string line) => line.StartsWith("-exitAtState UpdateState: reached", StringComparison.Ordinal);

    private static string[] Args(params string[] args) =>
        args.Concat(new[] { "-batchmode", "-exitAtState", "UpdateState", "-fps", "0", "-frames", HeadlessHandOverBenchmarks.FrameCap }).ToArray();

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
