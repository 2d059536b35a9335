using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ConfigService;

namespace Benchmarks;

/// <summary>
/// Process start to the launch's "UpdateState" of the headless auto-run client, against the local configuration
/// service on loopback, beside a bare console program (this executable with <see cref="BareLaunchClient.Switch"/>)
/// that makes the same two HTTP requests and exits. Both start through the dotnet host. Two measures, each against
/// its own floor: to the end of the process ("ToExit", the client's teardown included), and to the moment itself
/// ("ToMoment": the client's "-exitAtState UpdateState: reached" line, the bare program's line once both answers
/// are in), the rest of the run finishing outside the measured time.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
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

    [IterationCleanup(Targets = new[] { nameof(BareConsoleToAnswers), nameof(HeadlessClientToUpdateStateLine) })]
    public void FinishRun() => DotnetProcess.FinishStarted();

    [Benchmark(Baseline = true), BenchmarkCategory("ToExit")]
    public int BareConsoleTwoRequests() => DotnetProcess.Run(_bareDll, new[] { BareLaunchClient.Switch, _service.VersionFileBaseUrl }, HeadlessHandOverBenchmarks.FrameCapEnded);

    [Benchmark, BenchmarkCategory("ToExit")]
    public int HeadlessClientToUpdateState() => DotnetProcess.Run(_clientDll, ClientArgs(), HeadlessHandOverBenchmarks.FrameCapEnded);

    [Benchmark(Baseline = true), BenchmarkCategory("ToMoment")]
    public void BareConsoleToAnswers() => DotnetProcess.StartToLine(_bareDll, new[] { BareLaunchClient.Switch, _service.VersionFileBaseUrl },
        line => line == BareLaunchClient.AnsweredLine, null);

    [Benchmark, BenchmarkCategory("ToMoment")]
    public void HeadlessClientToUpdateStateLine() => DotnetProcess.StartToLine(_clientDll, ClientArgs(),
        line => line.StartsWith("-exitAtState UpdateState: reached", StringComparison.Ordinal), HeadlessHandOverBenchmarks.FrameCapEnded);

    private string[] ClientArgs() => new[]
    {
        "-autoRun", "1", "-versionFireUrl", _service.VersionFileBaseUrl, "-userName", "bench",
        "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105",
        "-noLocalService", "-exitAtState", "UpdateState", "-fps", "0", "-frames", HeadlessHandOverBenchmarks.FrameCap,
    };
}
