using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// A 1280x720 window (run under Xvfb) with the engine's shaders, a pipeline of the given features without HDR and
/// a loop on a manual clock whose frames render into it: the set-up of every windowed frame benchmark.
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

    /// <summary>Steps the loop once between the window's begin and end of drawing.</summary>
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
