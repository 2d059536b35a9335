using Engine.Hosting;
using Engine.Logging;

namespace App;

/// <summary>
/// What the command line asks of this run: <c>-batchmode</c> (no window), <c>-frames N</c> (stop after N frames),
/// <c>-fps N</c> (target frame rate, 0 = as fast as possible), <c>-screenshot PATH</c> (PNG of the last frame
/// of a windowed run), <c>-playClip NAME</c> (plays a clip of the audio folder on the UI channel at start),
/// <c>-launcherPreview</c> (the boot scene only plays the launcher forms, without the entry object) and
/// <c>-messagebox</c> (that preview opens its message box at once), <c>-exitAtState NAME</c> (ends the run once
/// the launch enters that state; for timing runs), <c>-exitAtHandOver</c> (ends the run with exit code 0 once the
/// entry object "HotUpdateMain" is created; for timing runs), <c>-dedicatedServer</c> (the server role: headless, no local
/// service), <c>-noLocalService</c> (do not start the local configuration service), <c>-localServicePort N</c>
/// (its port) and <c>-autoRun</c> (the headless test client: no window, its value is read by the entry object).
/// A run with <c>-exitAtState</c> or <c>-exitAtHandOver</c> that <c>-frames</c> ends first exits with
/// <see cref="FrameCapExitCode"/>. Names are matched ignoring case. Arguments this type does not know are left for the rest of the app; a known
/// option with a missing or bad value is reported as a warning and ignored.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultFrameRate = 60;

    /// <summary>Exit code of a run that asked for <c>-exitAtState</c> or <c>-exitAtHandOver</c> and was ended by <c>-frames</c> first.</summary>
    public const int FrameCapExitCode = 3;

    /// <summary>The port the built-in configuration's URLs name.</summary>
    public const int DefaultLocalServicePort = 18640;

    public bool BatchMode { get; init; }

    public int? MaxFrames { get; init; }

    public int TargetFrameRate { get; init; } = DefaultFrameRate;

    public string? ScreenshotPath { get; init; }

    public bool ShowMessageBox { get; init; }

    /// <summary>Play the launcher forms without the entry object (also asked by <see cref="ShowMessageBox"/>).</summary>
    public bool LauncherPreview { get; init; }

    public bool Preview => LauncherPreview || ShowMessageBox;

    public string? PlayClip { get; init; }

    /// <summary>The launch state whose entry ends the run; null runs on.</summary>
    public string? ExitAtState { get; init; }

    /// <summary>End the run once the gameplay module's entry object is created.</summary>
    public bool ExitAtHandOver { get; init; }

    /// <summary>The boot object's entry runs as a dedicated server.</summary>
    public bool DedicatedServer { get; init; }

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
            if (Is(arg, "-batchmode"))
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
            else if (Is(arg, "-exitAtState"))
            {
                if (i + 1 < args.Count) options = options with { ExitAtState = args[++i] };
                else EngineLog.Warning("-exitAtState needs a launch state name; ignored");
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
                if (TryCount(args, ref i, arg, out var port)) options = options with { LocalServicePort = port };
            }
            else if (Is(arg, "-frames"))
            {
                if (TryCount(args, ref i, arg, out var frames)) options = options with { MaxFrames = frames };
            }
            else if (Is(arg, "-fps"))
            {
                if (TryCount(args, ref i, arg, out var fps)) options = options with { TargetFrameRate = fps };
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
        MaxFrames = MaxFrames,
        ScreenshotPath = ScreenshotPath,
    };

    private static bool Is(string arg, string name) => string.Equals(arg, name, StringComparison.OrdinalIgnoreCase);

    private static bool TryCount(IReadOnlyList<string> args, ref int i, string name, out int value)
    {
        value = 0;
        if (i + 1 >= args.Count)
        {
            EngineLog.Warning($"{name} needs a whole number of 0 or more; ignored");
            return false;
        }

        var text = args[++i];
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value))
            return true;
        EngineLog.Warning($"{name} needs a whole number of 0 or more, not '{text}'; ignored");
        return false;
    }
}
