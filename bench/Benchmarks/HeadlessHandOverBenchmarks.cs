using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ConfigService;

namespace Benchmarks;

/// <summary>
/// Process start to the creation of the entry object "HotUpdateMain" of the headless auto-run client, from the
/// built-in files (no download; the local configuration service answers on loopback), beside a bare console
/// program (this executable with <see cref="BareModuleLoader.Switch"/>) that loads the built gameplay module from
/// its bytes with an assembly load context and exits. Both start through the dotnet host. Two measures, each against
/// its own floor: to the end of the process ("ToExit": for the client, what the module does in the rest of the
/// hand-over's frame and the teardown included), and to the moment itself ("ToMoment": the client's
/// "-exitAtHandOver: reached" line, the bare program's line once the entry type resolved), the rest of the run
/// finishing outside the measured time. The client's figures hold the launch's two specified 0.5 s waits.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HeadlessHandOverBenchmarks
{
    private LocalConfigService _service = null!;
    private string _clientDll = "";
    private string _bareDll = "";
    private string _module = "";

    [GlobalSetup]
    public void Setup()
    {
        _module = BareModuleLoader.FindBuiltModule() ?? throw new InvalidOperationException("the gameplay module is not built (samples/Gameplay)");
        _service = LocalConfigService.Start();
        _clientDll = DotnetProcess.ClientDll();
        _bareDll = typeof(HeadlessHandOverBenchmarks).Assembly.Location;
    }

    [GlobalCleanup]
    public void Cleanup() => _service.Dispose();

    [IterationCleanup(Targets = new[] { nameof(BareConsoleToEntryType), nameof(HeadlessClientToHandOverLine) })]
    public void FinishRun()
    {
        DotnetProcess.FinishStarted();
        CheckNoDownload();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("ToExit")]
    public int BareConsoleLoadsModuleBytes() => DotnetProcess.Run(_bareDll, new[] { BareModuleLoader.Switch, _module }, FrameCapEnded);

    [Benchmark, BenchmarkCategory("ToExit")]
    public int HeadlessClientToHotUpdateMain()
    {
        var code = DotnetProcess.Run(_clientDll, ClientArgs(), FrameCapEnded);
        CheckNoDownload();
        return code;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("ToMoment")]
    public void BareConsoleToEntryType() => DotnetProcess.StartToLine(_bareDll, new[] { BareModuleLoader.Switch, _module },
        line => line == BareModuleLoader.ResolvedLine, null);

    [Benchmark, BenchmarkCategory("ToMoment")]
    public void HeadlessClientToHandOverLine() => DotnetProcess.StartToLine(_clientDll, ClientArgs(),
        line => line.StartsWith("-exitAtHandOver: reached", StringComparison.Ordinal), FrameCapEnded);

    /// <summary>A cap that cannot fire before the hand-over (the back-to-back loop runs well under 10 million frames
    /// a minute); should it still fire, the client exits with its frame-cap code and the run throws.</summary>
    internal const string FrameCap = "100000000";

    internal static readonly (string, int) FrameCapEnded = ("the frame cap ended the run before its goal", App.LaunchOptions.FrameCapExitCode);

    private string[] ClientArgs() => new[]
    {
        "-autoRun", "1", "-versionFireUrl", _service.VersionFileBaseUrl, "-userName", "bench",
        "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105",
        "-noLocalService", "-exitAtHandOver", "-fps", "0", "-frames", FrameCap,
    };

    private void CheckNoDownload()
    {
        if (_service.ContentHost.TotalRequests != 0) throw new InvalidOperationException("the client downloaded from the content host");
    }
}
