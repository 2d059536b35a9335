using App.Boot;
using Client.Framework;
using Engine.Audio;
using ConfigService;
using Engine.Hosting;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Audio;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Settings;
using System.Runtime.CompilerServices;

namespace App;

/// <summary>
/// Starts the app: reads the command line, builds the frame loop and the boot scene, picks the host (a window,
/// or headless for <c>-batchmode</c> or when no window can be opened, with a warning) and runs it to the end on
/// the calling thread. Audio goes to the Raylib audio device when one opens; batch runs, and runs where none opens
/// (with one line saying why), use the null backend. In a window the loop's canvases are drawn with the shipped
/// Latin and CJK faces. The loop and its scene stay alive after <see cref="Run"/> so a caller can look at them;
/// <see cref="Dispose"/> tears them down.
/// </summary>
public sealed class AppLauncher : IDisposable
{
    private readonly IClock? _clock;
    private readonly WindowHostFactory _openWindow;
    private readonly AudioBackendFactory _openAudio;

    /// <param name="clock">The loop's clock; null uses real time.</param>
    /// <param name="openWindow">Opens the window host; null opens a Raylib window.</param>
    /// <param name="openAudio">Opens the audio backend; null opens the Raylib audio device.</param>
    public AppLauncher(IClock? clock = null, WindowHostFactory? openWindow = null, AudioBackendFactory? openAudio = null)
    {
        _clock = clock;
        _openWindow = openWindow ?? OpenRaylibWindow;
        _openAudio = openAudio ?? OpenRaylibAudio;
    }

    public EngineLoop? Loop { get; private set; }

    /// <summary>The root of the boot scene, once <see cref="Run"/> has built it.</summary>
    public SceneObject? BootObject { get; private set; }

    /// <summary>
    /// The local configuration service this run started, once it serves (it starts beside the launch, so early in a
    /// run it can still be null); null when none was started. It stops when <see cref="Run"/> returns.
    /// </summary>
    public LocalConfigService? LocalService => _serviceLease?.Current;

    private ServiceLease? _serviceLease;

    /// <summary>The host that ran (or runs) the loop.</summary>
    public IFrameHost? Host { get; private set; }

    /// <summary>Runs the app once; returns the process exit code, 0 for a normal end.</summary>
    public int Run(IReadOnlyList<string> args)
    {
        if (Loop != null)
        {
            EngineLog.Error("AppLauncher.Run: this launcher has already run");
            return 1;
        }

        var launch = LaunchOptions.Parse(args);
        if (launch.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage());
            return 0;
        }
        if (launch.ScreenshotPath != null && !CanWrite(launch.ScreenshotPath, out var screenshotProblem))
        {
            EngineLog.Warning($"-screenshot '{launch.ScreenshotPath}' cannot be written ({screenshotProblem}); not starting");
            return 1;
        }

        // First-use work of the launch (the first exchanges' code, metadata, type loading) runs on workers while the
        // scene is built, not when the version file is asked for.
        if (!launch.Preview) LaunchWarmUp.Start();
        using var signals = new QuitSignals();
        using var runLog = StartRunLog();
        var started = System.Diagnostics.Stopwatch.StartNew();
        var hostOptions = launch.ToHostOptions() with
        {
            ShowFrameRate = () => launch.ShowFps || GameConfig.instance?.debug == true,
        };
        CommandLine.Args = args.Prepend(ProgramName).ToArray();
        DropEarlierRun();
        Platform.Packages.PackageSystem.SceneBuilder = new Platform.Packages.SceneAssetBuilder();
        DsInitializtion.CustomInit();
        // The service's port listens from here on, and the service itself starts on a worker thread beside the
        // client's own start-up; requests that arrive before it serves wait in the port's queue.
        using var service = _serviceLease = launch.LocalService && !launch.DedicatedServer ? StartLocalService(launch.LocalServicePort) : new ServiceLease(null, false);
        Loop = new EngineLoop(_clock ?? new StopwatchClock());
        signals.Attach(Loop);
        ChooseAudio(launch, Loop.Audio);
        // The host comes before the boot scene: a window installs its graphics device, which the scene's render
        // targets are made on.
        Host = ChooseHost(launch, hostOptions);
        var rendered = Host is not HeadlessHost;
        Platform.WebView.WebViewHost.Screencast = rendered;
        if (Platform.PlatformServices.Java is Platform.Android.DesktopJavaBridge bridge) DesktopPayStandIn.Install(bridge);
        Platform.WebView.WebViewHost.ExecutablePath = DeploymentSettings.Get(DeploymentSettings.ChromiumPath, "") is { Length: > 0 } browser ? browser : null;
        BootObject = launch.RenderPreview != null && rendered ? BootScene.BuildRenderPreview(launch.RenderPreview)
            : launch.WorldPreview ? BootScene.BuildWorldPreview(rendered)
            : launch.Preview ? BootScene.BuildPreview(launch.ShowMessageBox)
            : BootScene.Build(launch.DedicatedServer, launch.H5, rendered, launch.DeveloperMode);
        if (!launch.Preview && launch.LocalServicePort != LaunchOptions.DefaultLocalServicePort)
            LocalServiceUrls.FollowPort(GameConfig.GetInstance(), LaunchOptions.DefaultLocalServicePort, launch.LocalServicePort);
        if (launch.PlayClip != null) AudioManager.GetInstance().Play(EAudioChannel.UI, launch.PlayClip);
        var goalReached = false;
        if (launch.ExitAtState is { } exitState && !launch.Preview)
        {
            var loop = Loop;
            GameStateCtrl.GetInstance().gameState!.StateEntered += state =>
            {
                if (state.name != exitState) return;
                goalReached = true;
                EngineLog.Info($"-exitAtState {exitState}: reached after {started.Elapsed.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s ({loop.Time.FrameCount} frames)");
                loop.RequestQuit();
            };
        }
        var handedOver = false;
        HotUpdateAssemblyManager.GetInstance().HotUpdateMainCreated += _ => handedOver = true;
        if (launch.ExitAtHandOver && !launch.Preview)
        {
            var loop = Loop;
            HotUpdateAssemblyManager.GetInstance().HotUpdateMainCreated += _ =>
            {
                goalReached = true;
                EngineLog.Info($"-exitAtHandOver: reached after {started.Elapsed.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s ({loop.Time.FrameCount} frames)");
                loop.RequestQuit();
            };
        }
        if (!service.Listening) service.Await(launch.LocalServicePort);
        try
        {
            Host.Run(Loop, hostOptions);
        }
        finally
        {
            service.Await(launch.LocalServicePort);
            GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
            Platform.WebView.WebViewHost.Shutdown();
            (Host as IDisposable)?.Dispose();
            SettingsStore.SaveDefaultIfOpen();
        }
        var goal = launch.ExitAtState ?? (launch.ExitAtHandOver ? "the hand-over" : null);
        if (goal != null && !launch.Preview && !goalReached && launch.MaxFrames is int cap && Loop.Time.FrameCount >= cap && Loop.ExitCode == 0)
        {
            EngineLog.Warning($"-frames {cap} ended the run before {goal}");
            return LaunchOptions.FrameCapExitCode;
        }
        if (goal == null && launch.MaxFrames is { } maxFrames && !handedOver && !launch.Preview && !launch.DedicatedServer && Loop.Time.FrameCount >= maxFrames)
            EngineLog.Info($"-frames {maxFrames} ended the run before the hand-over (launch state: {GameStateCtrl.GetInstance().CurrentStateName})");
        return Loop.ExitCode;
    }

    public void Dispose() => Loop?.Dispose();

    private const string ProgramName = "LarkDale";

    /// <summary>
    /// Forgets the process-wide launcher objects an earlier run in this process left (tests run several), so this
    /// run starts from the configuration defaults with no launcher forms; scene singletons went with their loop.
    /// </summary>
    private static void DropEarlierRun()
    {
        GameStateCtrl.DestroyInstance();
        GameStartUISystem.DestroyInstance();
        NativeUIManager.DestroyInstance();
        UIManager.DestroyInstance();
        ChannelManager.DestroyInstance();
        HotUpdateAssemblyManager.DestroyInstance();
        Platform.Packages.PackageSystem.Destroy();
        TextManager.DestroyInstance();
        DevEnterTargetDS.DestroyInstance();
        AutoRunGameConfig.DestroyInstance();
        GameConfig.DestroyInstance();
    }

    /// <summary>
    /// Starts the local configuration service on 127.0.0.1:<paramref name="port"/>: the port is bound and listening
    /// when this returns (or, where the system cannot hand a listening socket over, once the lease is awaited), the
    /// service itself starts on a worker thread. A port that cannot be bound gives a warning and no service.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ServiceLease StartLocalService(int port)
    {
        System.Net.Sockets.Socket? listener;
        try
        {
            listener = LocalConfigService.Listen(port);
        }
        catch (Exception ex) when (LocalConfigService.IsBindFailure(ex))
        {
            ServiceLease.WarnNotStarted(port, ex);
            return new ServiceLease(null, false);
        }
        if (listener != null)
            EngineLog.Info($"local configuration service listening on http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndPoint!).Port}");
        var start = Task.Run(() =>
        {
            var service = listener != null ? LocalConfigService.Start(listener) : LocalConfigService.Start(port);
            // Text-message codes go to the console only (never to the log file), as an SMS would go to a phone.
            service.Announce = Console.WriteLine;
            try
            {
                ConfigService.ContentHost.ZipPackageBuilder.EnsureSampleSet(service.ContentHost.Root, LaunchOptions.DefaultContentAppVersion);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("the sample zip set could not be written: " + ex.Message);
            }
            if (Environment.GetEnvironmentVariable(SmsCodeVariable) is { Length: 6 } code && code.All(char.IsAsciiDigit)) service.Accounts.FixedCode = code;
            return service;
        });
        return new ServiceLease(start, listener != null);
    }

    /// <summary>An environment variable that fixes the in-process service's text-message code (six digits) for scripted runs.</summary>
    public const string SmsCodeVariable = "LARKDALE_SMS_CODE";

    /// <summary>
    /// The service a run started in the background. <see cref="Listening"/> says its port already listens (and its
    /// start was announced); <see cref="Current"/> is the service once it serves, from any thread; <see cref="Await"/>
    /// waits until the service runs (or failed: when the port is taken, for instance by a service started beside the
    /// client, a warning and null); disposing stops it, waiting for a start that was never awaited.
    /// </summary>
    private sealed class ServiceLease(Task<LocalConfigService>? start, bool listening) : IDisposable
    {
        private LocalConfigService? _service;
        private bool _awaited;

        public bool Listening => listening;

        public LocalConfigService? Current => _service ?? (start is { IsCompletedSuccessfully: true } ? start.Result : null);

        public LocalConfigService? Await(int port)
        {
            if (start == null || _awaited) return _service;
            _awaited = true;
            try
            {
                _service = start.GetAwaiter().GetResult();
                if (!listening) EngineLog.Info("local configuration service listening on " + _service.BaseUrl);
            }
            catch (Exception ex) when (LocalConfigService.IsBindFailure(ex))
            {
                WarnNotStarted(port, ex);
            }
            return _service;
        }

        public static void WarnNotStarted(int port, Exception ex) =>
            EngineLog.Warning($"local configuration service not started on port {port} ({ex.Message}); using whatever answers there");

        public void Dispose()
        {
            if (start != null && !_awaited)
            {
                try
                {
                    _service = start.GetAwaiter().GetResult();
                }
                catch (Exception ex) when (LocalConfigService.IsBindFailure(ex))
                {
                    // Never listened: nothing to stop.
                }
            }
            _service?.Dispose();
        }
    }

    /// <summary>
    /// The run's log file under the persistent data folder, added to the engine log until the run ends; its path is
    /// printed once. Null, with a warning, when it cannot be made.
    /// </summary>
    private static IDisposable? StartRunLog()
    {
        var file = RunLogFile.Open(AppPaths.PersistentData, out var failure);
        if (file == null)
        {
            EngineLog.Warning($"no log file for this run ({failure})");
            return null;
        }
        EngineLog.AddSink(file);
        EngineLog.Info("log file: " + file.FilePath);
        return new RunLogLease(file);
    }

    /// <summary>Takes the run's log file out of the engine log and closes it.</summary>
    private sealed class RunLogLease(RunLogFile file) : IDisposable
    {
        public void Dispose()
        {
            EngineLog.RemoveSink(file);
            file.Dispose();
        }
    }

    /// <summary>True when a file can be made at <paramref name="path"/> (its folder made if need be); a probe file
    /// is written and removed.</summary>
    private static bool CanWrite(string path, out string problem)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                problem = "it is a folder";
                return false;
            }
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            var probe = full + ".probe-" + Environment.ProcessId;
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private IFrameHost ChooseHost(LaunchOptions launch, HostOptions hostOptions)
    {
        if (launch.Headless) return new HeadlessHost();
        var window = _openWindow(hostOptions, out var failure);
        if (window != null) return window;
        EngineLog.Warning($"cannot open a window ({failure}); running headless");
        return new HeadlessHost();
    }

    private void ChooseAudio(LaunchOptions launch, AudioSystem audio)
    {
        if (launch.BatchMode)
        {
            EngineLog.Info("audio: null backend (batch mode)");
            return;
        }
        if (launch.Headless)
        {
            EngineLog.Info("audio: null backend (headless role)");
            return;
        }

        var backend = _openAudio(out var failure);
        if (backend != null) audio.SetBackend(backend);
        else EngineLog.Warning($"no audio device ({failure}); using the null audio backend");
    }

    private static IAudioBackend? OpenRaylibAudio(out string failure) => RaylibAudioBackend.TryOpen(out failure);

    private static IFrameHost? OpenRaylibWindow(HostOptions options, out string failure) =>
        RaylibHost.TryCreate(options, out failure);
}
