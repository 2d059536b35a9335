using Engine.Logging;
using Engine.Loop;

namespace Platform.Tests.Support;

/// <summary>A fresh loop on a manual clock and a recording log per test; process state reset before and after.</summary>
public abstract class LoopTestBase : IDisposable
{
    protected LoopTestBase()
    {
        EngineStatics.Reset();
        EngineLog.SetSinks(Log);
        Loop = new EngineLoop(new ManualClock());
    }

    protected EngineLoop Loop { get; }

    protected RecordingLogSink Log { get; } = new();

    public void Dispose()
    {
        Loop.Dispose();
        EngineStatics.Reset();
        EngineLog.SetSinks();
        GC.SuppressFinalize(this);
    }
}
