using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Routes Raylib's own log lines through the engine log at their levels ("raylib: " + the line; warnings as
/// warnings, errors and fatal errors as errors, the rest as info), so they reach every sink, the run's log file
/// included. Only lines at or above Raylib's trace level are passed on: warnings and errors by default
/// (<see cref="DefaultLevel"/>). Raylib calls back on whichever thread logs (the audio thread too); the engine log
/// takes lines from any thread. <see cref="Install"/> is idempotent and must run before the window or the audio
/// device opens.
/// </summary>
public static class RaylibTraceLog
{
    public const TraceLogLevel DefaultLevel = TraceLogLevel.Warning;

    private static int _installed;

    private static volatile string? _lastProblem;

    /// <summary>The latest warning or error line Raylib logged since <see cref="ForgetProblems"/> (without the "raylib: " prefix), or null.</summary>
    public static string? LastProblem => _lastProblem;

    public static void ForgetProblems() => _lastProblem = null;

    public static unsafe void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
        Raylib_cs.Raylib.SetTraceLogLevel(DefaultLevel);
    }

    /// <summary>The engine log kind a Raylib level is written at.</summary>
    public static LogKind KindOf(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => LogKind.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogKind.Error,
        _ => LogKind.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var line = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var kind = KindOf(level);
            if (kind != LogKind.Info) _lastProblem = line;
            EngineLog.Write(kind, "raylib: " + line, "");
        }
        catch (Exception ex)
        {
            System.Diagnostics.Debug.WriteLine("raylib log line lost: " + ex);
        }
    }
}
