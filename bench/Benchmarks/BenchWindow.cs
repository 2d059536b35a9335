using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// A 1280x720 window (run under Xvfb) with a loop on a manual clock rendering through the standard pipeline: what
/// the window benchmarks share. The log is silenced; frames are unpaced.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    private readonly RaylibHost _host;

    public BenchWindow(params RendererFeature[] features)
    {
        EngineLog.SetSinks();
        _host = RaylibHost.TryCreate(new HostOptions { WindowWidth = 1280, WindowHeight = 720, TargetFrameRate = 0 }, out var failure)
                ?? throw new InvalidOperationException("no window: " + failure);
        SetTargetFPS(0);
        (Screen.Width, Screen.Height) = (GetScreenWidth(), GetScreenHeight());
        Loop = new EngineLoop(new ManualClock());
        StandardShaders.RegisterAll();
        GraphicsSettings.currentRenderPipeline = new RenderPipelineAsset(features) { supportsHDR = false };
        RenderLoop.Attach(Loop);
    }

    public EngineLoop Loop { get; }

    /// <summary>One frame of 1/60 s drawn into the window.</summary>
    public void RenderOneFrame()
    {
        BeginDrawing();
        Loop.Step();
        EndDrawing();
    }

    public void Dispose()
    {
        GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
        GraphicsSettings.currentRenderPipeline = null;
        Loop.Dispose();
        _host.Dispose();
    }
}
