using Engine.Loop;

namespace Engine.Tests;

/// <summary>The base of every test class that touches the engine: its process-wide state is reset before and after each test.</summary>
public abstract class StaticsResetFixture : IDisposable
{
    protected StaticsResetFixture() => EngineStatics.Reset();

    public virtual void Dispose()
    {
        EngineStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
