/*
 * Runs AppLauncher inside the test process with real command lines and judges each run by its exit
 * code, the chosen host, the GameConfig singleton, the log and the requests a local service
 * received. The runs are told to end at a named state or at the hand-over, and some also carry a
 * frame cap. EngineLog is shared by the whole process, so a test that reads the log adds its sink
 * before the launch and removes it in a finally block. The URL theory launches nothing and calls
 * LocalServiceUrls.Follow directly.
 */
using App.Tests.Support;
using Client.Framework;
using ConfigService;
using Engine.Hosting;
using Engine.Logging;

namespace App.Tests;

/// <summary>The headless roles started through the launcher, as a process would start them.</summary>
public class HeadlessLaunchTests : AppTestBase
{
    [Fact]
    public void Auto_run_client_walks_to_the_update_state_over_loopback_without_a_window()
    {
        // The service has to be up before the launch, because its base URL goes into the command
        // line. It is disposed after the launcher, which ends with the try block.
        using var service = LocalConfigService.Start();
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            var windowAsked = false;
            using var launcher = new AppLauncher(openWindow: (HostOptions _, out string failure) =>
            {
                windowAsked = true;
                failure = "";
                return null;
            });

            // With -noLocalService the launcher starts no service of its own, so the requests
            // checked below can only be those sent to the service started here.
            var exitCode = launcher.Run(new[]
            {
                "-autoRun", "1", "-versionFireUrl", service.VersionFileBaseUrl, "-userName", "bot01",
                "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105",
                "-noLocalService", "-exitAtState", "UpdateState", "-fps", "0",
            });

            Assert.Equal(0, exitCode);
            Assert.False(windowAsked);
            Assert.IsType<HeadlessHost>(launcher.Host);
            Assert.Null(launcher.LocalService);
            Assert.Contains(log.Texts(LogKind.Info), t => t.Contains("无头客户端启动  True " + service.VersionFileBaseUrl + "  bot01"));
            // The order counts: the version file is asked for before the game config. Requests for
            // the dirty words are left out, so their number and place don't matter. A request with
            // no known endpoint passes the filter and then fails on Value.
            Assert.Equal(new[] { ServiceEndpoint.VersionFile, ServiceEndpoint.GameConfig },
                service.Requests.Where(r => r.Endpoint != ServiceEndpoint.DirtyWords).Select(r => r.Endpoint!.Value));
            Assert.Equal(EnumConfig.EResourceLoadMode.OfflinePlayMode, GameConfig.instance.resLoadMode);
            Assert.Equal("3", GameConfig.instance.resAbVersion);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_local_service_takes_the_built_in_urls_with_it(bool anyFreePort)
    {
        // Zero is passed on as it is, while the other case picks a concrete free port up front so
        // that the result can be compared exactly.
        var asked = anyFreePort ? 0 : TestPorts.Free();
        using var launcher = new AppLauncher();

        var exitCode = launcher.Run(new[] { "-batchmode", "-localServicePort", asked.ToString(), "-exitAtState", "UpdateState", "-fps", "60", "-frames", "3000" });

        Assert.Equal(0, exitCode);
        // "0" lets the system choose: the URLs name the port the service got.
        var port = launcher.LocalService!.Port;
        Assert.True(anyFreePort ? port > 0 : port == asked, $"the service listens on {port}");
        Assert.Equal($"http://127.0.0.1:{port}/ver", GameConfig.instance.versionFireUrl);
        Assert.Equal($"http://127.0.0.1:{port}/processlog", GameConfig.instance.processLogUrl);
        // A request that arrived shows that the moved URL was really used, not only stored.
        Assert.Contains(launcher.LocalService!.Requests, r => r.Endpoint == ServiceEndpoint.VersionFile);
    }

    [Fact]
    public void A_frame_cap_that_ends_the_run_before_its_goal_exits_with_its_own_code()
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var launcher = new AppLauncher();

            // One frame is too short to reach the hand-over, so the cap ends the run. Without an
            // exit code of its own this would look like a run that met its goal.
            var exitCode = launcher.Run(new[] { "-dedicatedServer", "-exitAtHandOver", "-fps", "0", "-frames", "1" });

            Assert.Equal(LaunchOptions.FrameCapExitCode, exitCode);
            Assert.Contains("-frames 1 ended the run before the hand-over", log.Texts(LogKind.Warning));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// A URL moves only when both host and port match: the two loopback names on 18640 go to 9001
    /// with path and query kept, while port 18641, a foreign host on 18640 and an empty string come
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:18640/ver", "http://127.0.0.1:9001/ver")]
    [InlineData("http://localhost:18640/a?b=1", "http://localhost:9001/a?b=1")]
    [InlineData("http://127.0.0.1:18641/ver", "http://127.0.0.1:18641/ver")]
    [InlineData("https://cdn.example.com:18640/x", "https://cdn.example.com:18640/x")]
    [InlineData("", "")]
    public void Only_loopback_urls_on_the_built_in_port_move(string url, string expected) =>
        Assert.Equal(expected, LocalServiceUrls.Follow(url, 18640, 9001));


    [Fact]
    public void Dedicated_server_starts_no_service_and_goes_straight_to_patching()
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var launcher = new AppLauncher();

            var exitCode = launcher.Run(new[] { "-dedicatedServer", "-exitAtState", "ResState", "-fps", "0", "-frames", "50" });

            Assert.Equal(0, exitCode);
            Assert.IsType<HeadlessHost>(launcher.Host);
            Assert.Null(launcher.LocalService);
            Assert.True(GameConfig.instance.isDS);
            Assert.Equal(EnumConfig.EResourceLoadMode.OfflinePlayMode, GameConfig.instance.resLoadMode);
            Assert.DoesNotContain(log.Texts(LogKind.Info), t => t.StartsWith("fireware file load"));
            Assert.DoesNotContain(log.Texts(LogKind.Info), t => t == "初始化成功");
            // Up to 50 frames were allowed, yet the state is reached with the frame count at 1,
            // which is what going straight there means.
            Assert.Equal(1, launcher.Loop!.Time.FrameCount);
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }
}
