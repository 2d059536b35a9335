using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests;

/// <summary>
/// A fresh frame loop on a manual clock with the engine log recorded instead of printed; the engine's
/// process-wide state is reset before and after the test.
/// </summary>
public abstract class EngineFixture : StaticsResetFixture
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

    public override void Dispose()
    {
        Loop.Dispose();
        base.Dispose();
    }
}
