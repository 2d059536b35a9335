using BenchmarkDotNet.Attributes;
using ConfigService;

namespace Benchmarks;

/// <summary>
/// Process start to the creation of the entry object "HotUpdateMain" of the headless auto-run client, from the
/// built-in files (no download; the local configuration service answers on loopback), beside a bare console
/// program (this executable with <see cref="BareModuleLoader.Switch"/>) that loads the built gameplay module from
/// its bytes with an assembly load context and exits. Both start through the dotnet host.
/// </summary>
[MemoryDiagnoser]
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

    [Benchmark(Baseline = true)]
    public int BareConsoleLoadsModuleBytes() => Run(_bareDll, BareModuleLoader.Switch, _module);

    [Benchmark]
    public int HeadlessClientToHotUpdateMain() => Run(_clientDll,
        "-autoRun", "1", "-versionFireUrl", _service.VersionFileBaseUrl, "-userName", "bench",
        "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105",
        "-noLocalService", "-exitAtHandOver", "-fps", "0", "-frames", FrameCap);

    /// <summary>A cap that cannot fire before the hand-over (the back-to-back loop runs well under 10 million frames
    /// a minute); should it still fire, the client exits with its frame-cap code and the run throws.</summary>
    internal const string FrameCap = "100000000";

    internal static readonly (string, int) FrameCapEnded = ("the frame cap ended the run before its goal", App.LaunchOptions.FrameCapExitCode);

    private int Run(string dll, params string[] args)
    {
        var code = DotnetProcess.Run(dll, args, FrameCapEnded);
        if (dll == _clientDll && _service.ContentHost.TotalRequests != 0)
            throw new InvalidOperationException("the client downloaded from the content host");
        return code;
    }
}
