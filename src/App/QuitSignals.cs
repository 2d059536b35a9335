using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.Loop;

namespace App;

/// <summary>
/// The process's one owner of Ctrl+C (SIGINT) and SIGTERM while the app runs. The first signal asks the frame loop
/// to quit with the conventional code (130 for SIGINT, 143 for SIGTERM), so the normal quit path runs: the app-quit
/// hooks, the settings saved, the local service stopped. A signal that arrives before the loop is attached is kept
/// and asked of the loop when it is. A second signal is not held: the runtime's default ends the process at once.
/// Signals arrive on a runtime thread; the loop sees the request at its next frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private readonly object _gate = new();
    private readonly PosixSignalRegistration[] _registrations;
    private EngineLoop? _loop;
    private int _pendingExitCode;
    private bool _received;

    public QuitSignals()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    /// <summary>The loop the next (or an earlier) signal asks to quit.</summary>
    public void Attach(EngineLoop loop)
    {
        int pending;
        lock (_gate)
        {
            _loop = loop;
            pending = _pendingExitCode;
        }
        if (pending != 0) loop.RequestQuit(pending);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        EngineLoop? loop;
        var code = context.Signal == PosixSignal.SIGINT ? InterruptExitCode : TerminateExitCode;
        lock (_gate)
        {
            if (_received) return;
            _received = true;
            loop = _loop;
            if (loop == null) _pendingExitCode = code;
        }
        context.Cancel = true;
        EngineLog.Info($"{context.Signal} received: quitting (again to end at once)");
        loop?.RequestQuit(code);
    }
}
