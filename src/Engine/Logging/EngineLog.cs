using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The engine's log channels: plain, warning, error and exception lines.
/// Every line goes to every sink, from any thread. <see cref="MessageReceived"/> is raised only for lines
/// written on the main thread, synchronously inside the write; lines of other threads reach the sinks only.
/// </summary>
public static class EngineLog
{
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static readonly object SinkGate = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Raised on the main thread for every line written there: (condition, stack trace, kind).</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    /// <summary>The thread whose lines raise <see cref="MessageReceived"/>; the frame loop claims it when built.</summary>
    public static void SetMainThread(int managedThreadId) => _mainThreadId = managedThreadId;

    /// <summary>
    /// The console-log switch: while off, lines are neither written to any sink nor raised. On at start; both hosts
    /// honour it.
    /// </summary>
    public static bool Enabled { get; set; } = true;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void AddSink(ILogSink sink)
    {
        lock (SinkGate) _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkGate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink (tests use this to silence the console).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (SinkGate) _sinks = sinks.ToArray();
    }

    public static void Info(string? text) => Write(LogKind.Info, text ?? "", "");

    public static void Warning(string? text) => Write(LogKind.Warning, text ?? "", "");

    public static void Error(string? text) => Write(LogKind.Error, text ?? "", "");

    /// <summary>Reports an exception: condition "TypeName: message", with its stack trace.</summary>
    public static void Exception(Exception ex)
    {
        Write(LogKind.Exception, ex.GetType().Name + ": " + ex.Message, ex.StackTrace ?? "");
    }

    public static void Write(LogKind kind, string text, string stackTrace)
    {
        if (!Enabled) return;
        var sinks = _sinks;
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(kind, text, stackTrace);
            }
            catch (Exception sinkFault)
            {
                Debug.WriteLine("log sink failed: " + sinkFault);
            }
        }

        if (!IsMainThread) return;
        var handlers = MessageReceived;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogKind>)handler)(text, stackTrace, kind);
            }
            catch (Exception handlerFault)
            {
                // A listener that throws must not recurse into the log it listens to.
                Debug.WriteLine("log listener failed: " + handlerFault);
            }
        }
    }
}
