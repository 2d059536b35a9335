using Engine.IO;
using Engine.Logging;
using Engine.Loop;

namespace Client.Tests.TestSupport;

/// <summary>
/// Base of client tests: a fresh frame loop on a manual clock, a recording log sink, a temporary persistent data
/// folder, the log switches on and no framework singletons. Everything is put back when the test ends.
/// </summary>
public abstract class ClientTestBase : IDisposable
{
    protected ClientTestBase()
    {
        EngineStatics.Reset();
        PersistentData = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PersistentData);
        AppPaths.PersistentData = PersistentData;
        Sink = new RecordingLogSink();
        EngineLog.SetSinks(Sink);
        FrameworkReset.Apply();
        Loop = new EngineLoop(new ManualClock());
    }

    protected RecordingLogSink Sink { get; }

    protected EngineLoop Loop { get; }

    /// <summary>The temporary folder set as the persistent data folder for this test.</summary>
    protected string PersistentData { get; }

    protected IEnumerable<string> Warnings => Sink.Texts(LogKind.Warning);

    public void Dispose()
    {
        TearDown();
        FrameworkReset.Apply();
        Loop.Dispose();
        EngineStatics.Reset();
        EngineLog.SetSinks();
        if (Directory.Exists(PersistentData)) Directory.Delete(PersistentData, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs first when the test ends, before the shared state is put back.</summary>
    protected virtual void TearDown()
    {
    }
}
