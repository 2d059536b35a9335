using Engine.Hosting;
using Engine.Logging;

namespace App;

/// <summary>
/// What the command line asks of this run: <c>-batchmode</c> (no window), <c>-frames N</c> (stop after N frames),
/// <c>-fps N</c> (target frame rate, 0 = as fast as possible), <c>-screenshot PATH</c> (PNG of the last frame
/// of a windowed run), <c>-playClip NAME</c> (plays a clip of the audio folder on the UI channel at start),
/// <c>-launcherPreview</c> (the boot scene only plays the launcher forms, without the entry object) and
/// <c>-messagebox</c> (that preview opens its message box at once), <c>-worldPreview</c> (the boot scene shows the
/// demo world of the built-in package, without the entry object), <c>-exitAtState NAME</c> (ends the run once
/// the launch enters that state; for timing runs), <c>-exitAtHandOver</c> (ends the run with exit code 0 once the
/// entry object "HotUpdateMain" is created; for timing runs), <c>-dedicatedServer</c> (the server role: headless, no local
/// service), <c>-noLocalService</c> (do not start the local configuration service), <c>-localServicePort N</c>
/// (its port, 0 to 65535, 0 takes a free one), <c>-showFps</c> (the frame-rate counter in the window's corner),
/// <c>-autoRun</c> (the headless test client: no window, its value is read by the entry object), <c>-h5</c> (the
/// H5 build: the web shell first), <c>-developerMode</c> (the environment picker opens) and
/// <c>--help</c> / <c>-help</c> / <c>-h</c> (print <see cref="Usage"/> and exit). An explicit <c>-fps</c> wins over
/// the quality tier's frame rate for the run. A run with <c>-exitAtState</c> or <c>-exitAtHandOver</c> that
/// <c>-frames</c> ends first exits with <see cref="FrameCapExitCode"/>. Names are matched ignoring case. Arguments
/// this type does not know are left for the rest of the app; a known
/// option with a missing or bad value is reported as a warning and ignored.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultFrameRate = 60;

    /// <summary>Exit code of a run that asked for <c>-exitAtState</c> or <c>-exitAtHandOver</c> and was ended by <c>-frames</c> first.</summary>
    public const int FrameCapExitCode = 3;

    /// <summary>The app version the built-in configuration names (the local content host lays its sets out under it).</summary>
    public const int DefaultContentAppVersion = 105;

    /// <summary>The port the built-in configuration's URLs name.</summary>
    public const int DefaultLocalServicePort = 18640;

    /// <summary>The launch states <c>-exitAtState</c> can name.</summary>
    public static IReadOnlyList<string> LaunchStateNames { get; } = new[]
    {
        Client.Framework.GameStateCtrl.launchState, Client.Framework.GameStateCtrl.updateState,
        Client.Framework.GameStateCtrl.H5LaunchState, Client.Framework.GameStateCtrl.resState,
        Client.Framework.GameStateCtrl.configState, Client.Framework.GameStateCtrl.shaderState,
    };

    public bool BatchMode { get; init; }

    /// <summary>The command line asks for the usage text.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The command line gave <c>-fps</c>; that rate then wins over the quality tier's.</summary>
    public bool FrameRateGiven { get; init; }

    /// <summary>Draw the frame-rate counter in the window's corner.</summary>
    public bool ShowFps { get; init; }

    public int? MaxFrames { get; init; }

    public int TargetFrameRate { get; init; } = DefaultFrameRate;

    public string? ScreenshotPath { get; init; }

    public bool ShowMessageBox { get; init; }

    /// <summary>Play the launcher forms without the entry object (also asked by <see cref="ShowMessageBox"/>).</summary>
    public bool LauncherPreview { get; init; }

    public bool Preview => LauncherPreview || ShowMessageBox || WorldPreview;

    /// <summary>Show the demo world of the built-in package without the entry object.</summary>
    public bool WorldPreview { get; init; }

    public string? PlayClip { get; init; }

    /// <summary>The launch state whose entry ends the run; null runs on.</summary>
    public string? ExitAtState { get; init; }

    /// <summary>End the run once the gameplay module's entry object is created.</summary>
    public bool ExitAtHandOver { get; init; }

    /// <summary>The boot object's entry runs as a dedicated server.</summary>
    public bool DedicatedServer { get; init; }

    /// <summary>An H5 build: the launch opens the mall page in the web shell (portrait) before the game.</summary>
    public bool H5 { get; init; }

    /// <summary>Developer mode on after the built-in configuration is read: the environment picker opens.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The command line names the headless test client's "-autoRun" key.</summary>
    public bool AutoRun { get; init; }

    /// <summary>Start the local configuration service in-process (clients only).</summary>
    public bool LocalService { get; init; } = true;

    public int LocalServicePort { get; init; } = DefaultLocalServicePort;

    /// <summary>Runs without a window: batch mode, the dedicated server and the auto-run client.</summary>
    public bool Headless => BatchMode || DedicatedServer || AutoRun;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (Is(arg, "--help") || Is(arg, "-help") || Is(arg, "-h"))
            {
                options = options with { ShowHelp = true };
            }
            else if (Is(arg, "-h5"))
            {
                options = options with { H5 = true };
            }
            else if (Is(arg, "-developerMode"))
            {
                options = options with { DeveloperMode = true };
            }
            else if (Is(arg, "-showFps"))
            {
                options = options with { ShowFps = true };
            }
            else if (Is(arg, "-batchmode"))
            {
                options = options with { BatchMode = true };
            }
            else if (Is(arg, "-messagebox"))
            {
                options = options with { ShowMessageBox = true };
            }
            else if (Is(arg, "-launcherPreview"))
            {
                options = options with { LauncherPreview = true };
            }
            else if (Is(arg, "-worldPreview"))
            {
                options = options with { WorldPreview = true };
            }
            else if (Is(arg, "-exitAtState"))
            {
                if (i + 1 < args.Count)
                {
                    options = options with { ExitAtState = args[++i] };
                    if (!LaunchStateNames.Contains(options.ExitAtState, StringComparer.Ordinal))
                        EngineLog.Warning($"-exitAtState '{options.ExitAtState}' is not a launch state ({string.Join(", ", LaunchStateNames)}); the run will not end by it");
                }
                else
                {
                    EngineLog.Warning("-exitAtState needs a launch state name; ignored");
                }
            }
            else if (Is(arg, "-exitAtHandOver"))
            {
                options = options with { ExitAtHandOver = true };
            }
            else if (Is(arg, "-dedicatedServer"))
            {
                options = options with { DedicatedServer = true };
            }
            else if (Is(arg, "-autoRun"))
            {
                options = options with { AutoRun = true };
            }
            else if (Is(arg, "-noLocalService"))
            {
                options = options with { LocalService = false };
            }
            else if (Is(arg, "-localServicePort"))
            {
                if (TryCount(args, ref i, arg, out var port, MaxPort)) options = options with { LocalServicePort = port };
            }
            else if (Is(arg, "-frames"))
            {
                if (TryCount(args, ref i, arg, out var frames)) options = options with { MaxFrames = frames };
            }
            else if (Is(arg, "-fps"))
            {
                if (TryCount(args, ref i, arg, out var fps)) options = options with { TargetFrameRate = fps, FrameRateGiven = true };
            }
            else if (Is(arg, "-screenshot"))
            {
                if (i + 1 < args.Count) options = options with { ScreenshotPath = args[++i] };
                else EngineLog.Warning("-screenshot needs a file path; ignored");
            }
            else if (Is(arg, "-playClip"))
            {
                if (i + 1 < args.Count) options = options with { PlayClip = args[++i] };
                else EngineLog.Warning("-playClip needs a clip name; ignored");
            }
        }
        return options;
    }

    public HostOptions ToHostOptions() => new()
    {
        TargetFrameRate = TargetFrameRate,
        FrameRateOverridesQuality = FrameRateGiven,
        MaxFrames = MaxFrames,
        ScreenshotPath = ScreenshotPath,
    };

    private static bool Is(string arg, string name) => string.Equals(arg, name, StringComparison.OrdinalIgnoreCase);

    private const int MaxPort = 65535;

    /// <summary>The usage text of <c>--help</c>: every option with its default.</summary>
    public static string Usage() =>
        $"""
        Usage: LarkDale [options]

          -batchmode              run without a window (default: a window when a display is there)
          -frames N               stop after N frames (default: run until quit)
          -fps N                  target frame rate, 0 = as fast as possible; wins over the quality tier
                                  (default: the quality tier's rate, else {DefaultFrameRate})
          -showFps                draw the frame-rate counter in the window's corner (default: off, on with the
                                  game configuration's debug switch)
          -screenshot PATH        write a PNG of the last frame of a windowed run (default: none)
          -playClip NAME          play a clip of the audio folder on the UI channel at start (default: none)
          -launcherPreview        play the launcher forms without the entry object
          -messagebox             that preview opens the network message box at once
          -worldPreview           show the demo world of the built-in package without the entry object
          -exitAtState NAME       end the run when the launch enters that state and print the time it took
                                  ({string.Join(", ", LaunchStateNames)}; default: none)
          -exitAtHandOver         end the run with 0 once the gameplay module's entry object is created
          -h5                     an H5 build: the mall page opens in the web shell, in portrait, before the game
          -developerMode          developer mode on after the built-in configuration is read: the environment
                                  picker opens (default: the configuration's value)
          -dedicatedServer        run the dedicated-server role (headless, no local service)
          -autoRun V              run the headless test client (its keys are read by the entry object)
          -noLocalService         start no local configuration service
          -localServicePort N     port of the in-process local configuration service, 0 to 65535, 0 = a free one
                                  (default {DefaultLocalServicePort})
          --help, -help, -h       print this text and exit

        Ctrl+C or SIGTERM quits through the normal quit path (exit codes 130 and 143); a second Ctrl+C ends at once.
        """;

    private static bool TryCount(IReadOnlyList<string> args, ref int i, string name, out int value, int max = int.MaxValue)
    {
        value = 0;
        var wanted = max == int.MaxValue ? "a whole number of 0 or more" : $"a whole number from 0 to {max}";
        if (i + 1 >= args.Count)
        {
            EngineLog.Warning($"{name} needs {wanted}; ignored");
            return false;
        }

        var text = args[++i];
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value) && value <= max)
            return true;
        EngineLog.Warning($"{name} needs {wanted}, not '{text}'; ignored");
        value = 0;
        return false;
    }
}
