/*
 * Drives complete launches in process and checks how far they got from the log, the exit code and
 * the objects left in the world. Most tests use RunUntil, which ends the run when a chosen game
 * event fires; the last one relies on the -exitAtHandOver option instead. Every run also has a
 * frame limit, and the successful ones must finish below it, which proves that the awaited point
 * ended them. The launcher is kept undisposed until the checks are done, because they read its
 * loop and world.
 */
using Client.Framework;
using ConfigService;
using Engine.Logging;
using Engine.Loop;
using Engine.UI;

namespace App.Tests;

/// <summary>
/// The launch road to the gameplay module, run through the launcher as a process would run it, from the package
/// the build put beside the app: the dedicated server and the auto-run client, both from built-in files only.
/// </summary>
public class EndToEndRunTests : AppTestBase
{
    /// <summary>
    /// Quits the run at the first firing of the event and hands back the launcher still alive; the
    /// caller must dispose it after its checks. Handler and sink are removed before the return, so
    /// they do not reach into later tests.
    /// </summary>
    private static (int ExitCode, RecordingLogSink Log, AppLauncher Launcher) RunUntil(string eventName, string[] args)
    {
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        // The loop is looked up when the event fires, because it is not yet there when the handler
        // is registered. Keeping the delegate in a variable lets the finally block remove the same
        // one.
        Action quit = () => EngineLoop.Current?.RequestQuit();
        EventDispatcher.GetInstance().AddEventHandler(eventName, quit);
        var launcher = new AppLauncher();
        try
        {
            return (launcher.Run(args), log, launcher);
        }
        finally
        {
            EventDispatcher.GetInstance().RemoveEventHandler(eventName, quit);
            EngineLog.RemoveSink(log);
        }
    }

    [Fact]
    public void The_dedicated_server_patches_from_its_built_in_files_loads_the_module_and_reports_the_idle_scene()
    {
        var (exitCode, log, launcher) = RunUntil(EventIDDefine.IdleSceneStateMessage, new[] { "-dedicatedServer", "-kcpPort", "7000", "-fps", "60", "-frames", "600" });
        using (launcher)
        {
            Assert.Equal(0, exitCode);
            // At 60 fps the limit of 600 frames is 10 seconds. A run that used it up could also
            // exit with 0, so the exit code alone would not show that the idle scene was reached.
            Assert.True(launcher.Loop!.Time.FrameCount < 600, "the run ended by frame count, not by the idle scene message");
            Assert.Null(launcher.LocalService);
            var info = log.Texts(LogKind.Info).ToList();
            Assert.Contains("资源运行模式：OfflinePlayMode", info);
            Assert.Contains(info, t => t.Contains("LoadHotUpdateAssembly:HotUpdate"));
            Assert.Contains(info, t => t.Contains("LoadHotUpdateMain:HotUpdateMain"));
            Assert.Contains(info, t => t.Contains("IdleScene: the server scene is idle"));
            // These two absences show that the server skips client-only steps: the auto-run client
            // test expects the shader warm-up line that must be missing here.
            Assert.DoesNotContain(info, t => t.StartsWith("fireware file load"));
            Assert.DoesNotContain(info, t => t.Contains("所有Shader变体预热完成"));
            // Only kcpPort is given, as 7000, so the expected 8000 is a value the app settles on
            // itself.
            Assert.Equal(8000, DsInitializtion.GetInstance().httpPort);
        }
    }

    [Fact]
    public void A_dedicated_server_with_a_bad_port_quits_with_a_non_zero_code()
    {
        // "x" is not a number, so the run must end through the argument check with its own exit
        // code. The event is passed only because RunUntil needs one.
        var (exitCode, log, launcher) = RunUntil(EventIDDefine.IdleSceneStateMessage, new[] { "-dedicatedServer", "-kcpPort", "x", "-fps", "60", "-frames", "600" });
        using (launcher)
        {
            Assert.Equal(DsInitializtion.BadArgumentExitCode, exitCode);
            Assert.Contains("arg kcpPort is wrong", log.Texts(LogKind.Error));
        }
    }

    [Fact]
    public void The_auto_run_client_hands_over_from_built_in_files_without_touching_the_content_host()
    {
        // The test starts its own service so that it can count requests. Its address is passed in,
        // and -noLocalService keeps the launcher from starting another.
        using var service = LocalConfigService.Start();
        var (exitCode, log, launcher) = RunUntil(EventIDDefine.Resource_OnSuccess, new[]
        {
            "-autoRun", "1", "-versionFireUrl", service.VersionFileBaseUrl, "-userName", "bot01",
            "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105",
            "-noLocalService", "-fps", "60", "-frames", "900",
        });
        using (launcher)
        {
            Assert.Equal(0, exitCode);
            // On failure the last 8 log entries are added to the message, which shows where the
            // launch got stuck.
            Assert.True(launcher.Loop!.Time.FrameCount < 900, "the run ended by frame count, not by the hand-over: " + string.Join(" | ", log.Entries.TakeLast(8).Select(e => e.Text)));
            var info = log.Texts(LogKind.Info).ToList();
            Assert.Contains("资源运行模式：OfflinePlayMode", info);
            Assert.Contains("所有Shader变体预热完成", info);
            Assert.Contains(info, t => t.Contains("LoadHotUpdateMain:HotUpdateMain"));
            Assert.Contains(info, t => t.Contains("Game started: 游戏已开始"));
            // The service is reachable the whole time, so a count of 0 means the client chose the
            // built-in files, not that a download failed.
            Assert.Equal(0, service.ContentHost.TotalRequests);
            Assert.NotNull(launcher.Loop.World.FindObject("HotUpdateMain"));
            var form = UIManager.GetInstance().GetForm("Assets/AssetBundle/Lark_Dale/Res/UI/GameStartedForm.prefab");
            Assert.NotNull(form);
            Assert.Equal("游戏已开始", form.Transform.Find("TitleBar/Title")!.SceneObject.GetComponent<Text>()!.text);
            // The form must use the shared UI camera, that camera must be in the main camera's
            // stack or the form would not be drawn with it, and the camera named LastCamName must
            // stay at the end.
            Assert.Same(UIManager.GetInstance().GetCamera(), form.GetCamera());
            var stack = CameraControl.instance!.MainCamera!.Stack;
            Assert.Contains(form.GetCamera()!, stack);
            Assert.Equal(CameraControl.LastCamName, stack[^1].Name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Exit_at_hand_over_ends_the_run_with_code_0_once_the_entry_object_exists(bool dedicatedServer)
    {
        // Started for both cases to keep the test simple to read; only the client's arguments
        // refer to it.
        using var service = LocalConfigService.Start();
        var args = dedicatedServer
            ? new[] { "-dedicatedServer", "-kcpPort", "7000" }
            : new[]
            {
                "-autoRun", "1", "-versionFireUrl", service.VersionFileBaseUrl, "-userName", "bot01",
                "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "105", "-noLocalService",
            };
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        using var launcher = new AppLauncher();
        int exitCode;
        try
        {
            // The shared options are appended to either role's arguments. No event handler is
            // involved here: the option itself has to stop the run before frame 900.
            exitCode = launcher.Run(args.Concat(new[] { "-exitAtHandOver", "-fps", "60", "-frames", "900" }).ToArray());
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }

        Assert.Equal(0, exitCode);
        Assert.True(launcher.Loop!.Time.FrameCount < 900, "the run ended by frame count, not at the hand-over");
        // The launcher is disposed only when the method ends, so the world can still be searched
        // after Run has returned.
        Assert.NotNull(launcher.Loop.World.FindObject("HotUpdateMain"));
        Assert.Contains(log.Texts(LogKind.Info), t => t.Contains("LoadHotUpdateMain:HotUpdateMain"));
    }
}
