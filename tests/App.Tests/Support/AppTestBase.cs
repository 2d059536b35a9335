using Client.Tests.TestSupport;
using Engine.Logging;
using Engine.Loop;

namespace App.Tests;

/// <summary>
/// The base of every test class here: the engine's and the framework's process-wide state is put back to its start
/// before and after each test, and the log goes back to the console afterwards, so no test sees what an earlier
/// one in this process left behind (a launcher run leaves settings, singletons and registered seams).
/// </summary>
public abstract class AppTestBase : IDisposable
{
    protected AppTestBase() => ResetProcessState();

    public virtual void Dispose()
    {
        ResetProcessState();
        EngineLog.SetSinks(new ConsoleLogSink());
        GC.SuppressFinalize(this);
    }

    private static void ResetProcessState()
    {
        EngineStatics.Reset();
        FrameworkReset.Apply();
    }
}
