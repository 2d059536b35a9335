namespace Engine.Logging;

/// <summary>
/// Receives every engine log line, from whichever thread wrote it. Implementations must be thread-safe.
/// </summary>
public interface ILogSink
{
    void Write(LogKind kind, string text, string stackTrace);
}
