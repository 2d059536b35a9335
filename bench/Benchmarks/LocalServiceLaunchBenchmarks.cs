using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using ConfigService;

namespace Benchmarks;

/// <summary>
/// Process start to the launch's "UpdateState" of the headless client with its built-in configuration: the default
/// launch, which starts the local configuration service in-process, against the same launch with
/// <c>-noLocalService</c> talking to a service this program runs. Each side gets its own port through
/// <c>-localServicePort</c>, which the built-in URLs follow. Goal: at most 1.2x.
/// </summary>
[MemoryDiagnoser]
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

    [Benchmark(Baseline = true)]
    public int NoLocalServiceToUpdateState() => Run("-noLocalService", "-localServicePort", _service.Port.ToString());

    [Benchmark]
    public int InProcessServiceToUpdateState() => Run("-localServicePort", FreePort().ToString());

    private int Run(params string[] args) => DotnetProcess.Run(_clientDll,
        args.Concat(new[] { "-batchmode", "-exitAtState", "UpdateState", "-fps", "0", "-frames", HeadlessHandOverBenchmarks.FrameCap }).ToArray(),
        HeadlessHandOverBenchmarks.FrameCapEnded);

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
