using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The pipeline's camera loop, run in the frame's render stage (after every per-frame and late hook and the UI layout, before the UI is drawn): the base
/// game cameras that are enabled render in <see cref="Camera.depth"/> order (equal depths in the order they were
/// enabled), each with its overlay stack, through the active pipeline's renderer. Nothing renders while
/// <see cref="GraphicsSettings.currentRenderPipeline"/> is null.
/// </summary>
public static class RenderLoop
{
    private static readonly List<Camera> Order = new();
    private static readonly Action RenderAction = RenderFrame;

    /// <summary>Renders from now on at every frame of <paramref name="loop"/>.</summary>
    public static void Attach(EngineLoop loop) => loop.Attach(FrameStage.Render, RenderAction);

    public static void Detach(EngineLoop loop) => loop.Detach(FrameStage.Render, RenderAction);

    /// <summary>Base cameras of the last frame, in the order they rendered.</summary>
    public static IReadOnlyList<Camera> LastOrder => Order;

    public static void RenderFrame()
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset == null) return;
        var renderer = asset.GetRenderer();
        Order.Clear();
        var cameras = Camera.allCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.renderType != CameraRenderType.Base) continue;
            var j = Order.Count;
            Order.Add(c);
            while (j > 0 && Order[j - 1].depth > c.depth)
            {
                Order[j] = Order[j - 1];
                j--;
            }
            Order[j] = c;
        }
        var device = GraphicsDevice.Current;
        device.BeginFrame();
        for (var i = 0; i < Order.Count; i++) renderer.RenderCamera(Order[i]);
        renderer.EndFrame();
        device.EndFrame();
    }
}
