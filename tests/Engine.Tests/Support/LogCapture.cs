using Engine.Logging;

namespace Engine.Tests.Support;

/// <summary>Records every engine log line written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => EngineLog.AddSink(Sink);

    public RecordingLogSink Sink { get; } = new();

    public IReadOnlyList<string> Errors => Sink.Texts(LogKind.Error).ToList();

    public void Dispose() => EngineLog.RemoveSink(Sink);
}
