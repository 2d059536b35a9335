using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests;

/// <summary>A fresh frame loop on a manual clock with the engine log recorded instead of printed.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Log = new RecordingLogSink();
        EngineLog.SetSinks(Log);
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
    }

    protected ManualClock Clock { get; }

    protected EngineLoop Loop { get; }

    protected RecordingLogSink Log { get; }

    public virtual void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
