using BenchmarkDotNet.Attributes;
using ConfigService;

namespace Benchmarks;

/// <summary>
/// Process start to the launch's "UpdateState" of the headless auto-run client, against the local configuration
/// service on loopback, beside a bare console program (this executable with <see cref="BareLaunchClient.Switch"/>)
/// that makes the same two HTTP requests and exits. Both start through the dotnet host.
/// </summary>
[MemoryDiagnoser]
public class HeadlessLaunchBenchmarks
{
    private LocalConfigService _service = null!;
    private string _clientDll = "";
    private string _bareDll = "";

    [GlobalSetup]
    public void Setup()
    {
        _service = LocalConfigService.Start();
        _clientDll = DotnetProcess.ClientDll();
        _bareDll = typeof(HeadlessLaunchBenchmarks).Assembly.Location;
    }

    [GlobalCleanup]
    public void Cleanup() => _service.Dispose();

    [Benchmark(Baseline = true)]
    public int BareConsoleTwoRequests() => Run(_bareDll, BareLaunchClient.Switch, _service.VersionFileBaseUrl);

    [Benchmark]
    public int HeadlessClientToUpdateState() => Run(_clientDll,
        "-autoRun", "1", "-versionFireUrl", _service.VersionFileBaseUrl, "-userName", "bench",
        "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105",
        "-noLocalService", "-exitAtState", "UpdateState", "-fps", "0", "-frames", HeadlessHandOverBenchmarks.FrameCap);

    private static int Run(string dll, params string[] args) => DotnetProcess.Run(dll, args, HeadlessHandOverBenchmarks.FrameCapEnded);
}
