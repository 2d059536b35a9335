using Engine.Logging;
using Engine.Loop;

namespace Client.Tests;

/// <summary>A fresh frame loop on a manual clock with the engine log recorded instead of printed.</summary>
public abstract class ClientFixture : IDisposable
{
    protected ClientFixture()
    {
        EngineLog.SetSinks(Log);
        Loop = new EngineLoop(Clock);
    }

    protected ManualClock Clock { get; } = new();

    protected EngineLoop Loop { get; }

    protected RecordingLogSink Log { get; } = new();

    public virtual void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
