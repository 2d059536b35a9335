/*
 * Sets up the loop and tween manager that the tween tests share. The statics are reset before the
 * loop is made, and the manager is fetched for that loop, so tweens advance only when a test steps
 * it.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>A frame loop on a manual clock with its tween manager; the log is recorded.</summary>
public abstract class TweenFixture : IDisposable
{
    protected TweenFixture()
    {
        EngineStatics.Reset();
        Log = new RecordingLogSink();
        EngineLog.SetSinks(Log);
        Clock = new ManualClock();
        Loop = new EngineLoop(Clock);
        // Tests step up to 0.75 s in one frame, and that time has to count in full.
        Loop.Time.MaximumDeltaTime = 1f;
        Tweens = TweenManager.For(Loop);
    }

    protected ManualClock Clock { get; }

    protected EngineLoop Loop { get; }

    protected TweenManager Tweens { get; }

    protected RecordingLogSink Log { get; }

    protected static Transform NewTransform(string name = "Obj") => new SceneObject(name).Transform;

    public void Dispose()
    {
        Loop.Dispose();
        EngineStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
