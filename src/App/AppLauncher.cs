using App.Boot;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Settings;

namespace App;

/// <summary>
/// Starts the app: reads the command line, builds the frame loop and the boot scene, picks the host (a window,
/// or headless for <c>-batchmode</c> or when no window can be opened, with a warning) and runs it to the end on
/// the calling thread. The loop and its scene stay alive after <see cref="Run"/> so a caller can look at them;
/// <see cref="Dispose"/> tears them down.
/// </summary>
public sealed class AppLauncher : IDisposable
{
    private readonly IClock? _clock;
    private readonly WindowHostFactory _openWindow;

    /// <param name="clock">The loop's clock; null uses real time.</param>
    /// <param name="openWindow">Opens the window host; null opens a Raylib window.</param>
    public AppLauncher(IClock? clock = null, WindowHostFactory? openWindow = null)
    {
        _clock = clock;
        _openWindow = openWindow ?? OpenRaylibWindow;
    }

    public EngineLoop? Loop { get; private set; }

    /// <summary>The root of the boot scene, once <see cref="Run"/> has built it.</summary>
    public SceneObject? BootObject { get; private set; }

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
        var hostOptions = launch.ToHostOptions();
        Loop = new EngineLoop(_clock ?? new StopwatchClock());
        // The host comes first: a window installs its graphics device, which the boot scene's textures live on.
        Host = ChooseHost(launch, hostOptions);
        BootObject = BootScene.Build();
        try
        {
            Host.Run(Loop, hostOptions);
        }
        finally
        {
            GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
            (Host as IDisposable)?.Dispose();
            SettingsStore.SaveDefaultIfOpen();
        }
        return 0;
    }

    public void Dispose() => Loop?.Dispose();

    private IFrameHost ChooseHost(LaunchOptions launch, HostOptions hostOptions)
    {
        if (launch.BatchMode) return new HeadlessHost();
        var window = _openWindow(hostOptions, out var failure);
        if (window != null) return window;
        EngineLog.Warning($"cannot open a window ({failure}); running headless");
        return new HeadlessHost();
    }

    private static IFrameHost? OpenRaylibWindow(HostOptions options, out string failure) =>
        RaylibHost.TryCreate(options, out failure);
}
