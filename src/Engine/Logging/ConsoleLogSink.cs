namespace Engine.Logging;

/// <summary>Writes engine log lines to standard output (info) and standard error (everything else), as they stand.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogKind kind, string text, string stackTrace)
    {
        lock (_gate)
        {
            var writer = kind == LogKind.Info ? Console.Out : Console.Error;
            writer.WriteLine(kind == LogKind.Info ? text : $"[{kind}] {text}");
            if (kind == LogKind.Exception && stackTrace.Length > 0)
                writer.WriteLine(stackTrace);
        }
    }
}
