using Engine.IO;
using Engine.Logging;
using Engine.Loop;

namespace Client.Tests;

/// <summary>
/// Base of client tests: a fresh frame loop on a manual clock, the engine log recorded instead of printed, a
/// temporary persistent data folder, the log switches on and no framework singletons. Everything is put back
/// when the test ends.
/// </summary>
public abstract class ClientFixture : IDisposable
{
    protected ClientFixture()
    {
        EngineStatics.Reset();
        PersistentData = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PersistentData);
        AppPaths.PersistentData = PersistentData;
        EngineLog.SetSinks(Log);
        ResetFramework();
        Loop = new EngineLoop(Clock);
    }

    protected ManualClock Clock { get; } = new();

    protected EngineLoop Loop { get; }

    /// <summary>Every engine log line written during the test. (Inside a test class this name hides the static
    /// <c>Client.Framework.Log</c>; call that one by its full name.)</summary>
    protected RecordingLogSink Log { get; } = new();

    /// <summary>The temporary folder set as the persistent data folder for this test.</summary>
    protected string PersistentData { get; }

    public virtual void Dispose()
    {
        ResetFramework();
        Loop.Dispose();
        EngineStatics.Reset();
        EngineLog.SetSinks();
        if (Directory.Exists(PersistentData)) Directory.Delete(PersistentData, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void ResetFramework() => Client.Tests.TestSupport.FrameworkReset.Apply();
}
