using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Loop;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests.Support;

/// <summary>
/// A small real window (320 x 200, three unpaced frames on a manual clock) drawing what a test builds through the
/// render pipeline, seen by an orthographic camera two units high at z -10 over black: 100 pixels per unit, the world
/// origin at pixel (160, 100) from the top left. Hands back the last frame and everything logged meanwhile.
/// </summary>
public static class OrthoWindow
{
    public const string CameraName = "Camera";

    public static (PngImage Image, RecordingLogSink Log) Draw(string title, Action<EngineLoop> build)
    {
        using var temp = new TempDirectory();
        var options = new HostOptions
        {
            WindowTitle = title,
            WindowWidth = 320,
            WindowHeight = 200,
            TargetFrameRate = 0,
            MaxFrames = 3,
            ScreenshotPath = temp.File("shot.png"),
        };
        var log = new RecordingLogSink();
        EngineLog.AddSink(log);
        var asset = new RenderPipelineAsset();
        try
        {
            using var host = RaylibHost.TryCreate(options, out var failure);
            // The window system's own warnings (forwarded by the host) say why a window was refused.
            Assert.True(host != null, failure + ": " + string.Join(" | ", log.Texts(LogKind.Warning).Concat(log.Texts(LogKind.Error)).Take(8)));
            using var loop = new EngineLoop(new ManualClock());
            GraphicsSettings.currentRenderPipeline = asset;
            RenderLoop.Attach(loop);
            var camObj = new SceneObject(CameraName);
            camObj.Transform.Position = new Vector3(0, 0, -10);
            var cam = camObj.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 1f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.Black;
            build(loop);
            host.Run(loop, options);
            return (PngImage.Read(options.ScreenshotPath), log);
        }
        finally
        {
            asset.DisposeRenderer();
            GraphicsSettings.currentRenderPipeline = null;
            EngineLog.RemoveSink(log);
        }
    }
}
