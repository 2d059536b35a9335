using Engine.Loop;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: for the dedicated server, the automated test client and batch runs.
/// Frames run on the calling thread, paced to <see cref="HostOptions.TargetFrameRate"/> on the loop's own clock
/// (0 runs them back to back), until <see cref="HostOptions.MaxFrames"/> frames have run or quit is requested;
/// then <see cref="EngineLoop.Quit"/> runs the app-quit hooks. During a run the loop's UI is drawn in its
/// <see cref="FrameStage.UIDraw"/> stage into <see cref="UITarget"/>, as a window would draw it, so a headless run
/// lays out and draws the same UI. Window settings and the screenshot path are ignored.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    private readonly Action<double>? _wait;

    /// <param name="wait">Waits the given seconds between paced frames; null sleeps the thread. Tests pass one that
    /// advances a manual clock, so pacing is exact and nothing sleeps.</param>
    public HeadlessHost(Action<double>? wait = null)
    {
        _wait = wait;
    }

    /// <summary>Frame rate of the current or last run, on the loop's clock.</summary>
    public FrameRateCounter FrameRate { get; } = new();

    /// <summary>The UI draw calls of the last frame run.</summary>
    public RecordingDrawTarget UITarget { get; } = new();

    /// <summary>Frames run by the current or last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    public void Run(EngineLoop loop, HostOptions options)
    {
        var pacer = new FramePacer(loop.Clock, _wait) { TargetFrameRate = options.TargetFrameRate };
        FrameRate.Reset();
        FramesRun = 0;
        using (UIDrawer.Attach(loop, UITarget))
        {
            while (!loop.QuitRequested && !ReachedLimit(options))
            {
                pacer.WaitForNextFrame();
                var (w, h) = Engine.Device.Screen.Oriented((int)loop.SurfaceSize.X, (int)loop.SurfaceSize.Y);
                if (w != (int)loop.SurfaceSize.X) loop.SetSurfaceSize(w, h);
                loop.Frame();
                FramesRun++;
                FrameRate.Tick(loop.Clock.Now);
            }
        }

        loop.Quit();
    }

    private bool ReachedLimit(HostOptions options) => options.MaxFrames is int max && FramesRun >= max;
}
