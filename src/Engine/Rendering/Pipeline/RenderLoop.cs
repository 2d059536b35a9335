using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The pipeline's camera loop, run in the frame's render stage (after every per-frame and late hook and the UI
/// layout, before the UI is drawn): the base game cameras of the loop that are enabled render in
/// <see cref="Camera.depth"/> order (equal depths in the order they were enabled), each with its overlay stack,
/// through the active pipeline's renderer. Nothing renders while <see cref="GraphicsSettings.currentRenderPipeline"/>
/// is null. Each loop keeps its own order.
/// </summary>
public static class RenderLoop
{
    private sealed class LoopRender
    {
        public readonly List<Camera> Order = new();
        public readonly Action Render;

        public LoopRender(EngineLoop loop) => Render = () => RenderFrame(loop);
    }

    private static readonly LoopLocal<LoopRender> States = new(static loop => new LoopRender(loop));
    private static readonly List<Camera> None = new();

    /// <summary>Renders from now on at every frame of <paramref name="loop"/>.</summary>
    public static void Attach(EngineLoop loop) => loop.Attach(FrameStage.Render, States.For(loop).Render);

    public static void Detach(EngineLoop loop) => loop.Detach(FrameStage.Render, States.For(loop).Render);

    /// <summary>Base cameras of the current loop's last frame, in the order they rendered.</summary>
    public static IReadOnlyList<Camera> LastOrder => States.Current?.Order ?? None;

    /// <summary>Renders the cameras of the current loop now.</summary>
    public static void RenderFrame() => RenderFrame(EngineLoop.RequireCurrent());

    public static void RenderFrame(EngineLoop loop)
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset == null) return;
        var renderer = asset.GetRenderer();
        var order = States.For(loop).Order;
        order.Clear();
        var cameras = Camera.GetAll(loop);
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.renderType != CameraRenderType.Base) continue;
            var j = order.Count;
            order.Add(c);
            while (j > 0 && order[j - 1].depth > c.depth)
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = c;
        }
        var device = GraphicsDevice.Current;
        device.BeginFrame();
        for (var i = 0; i < order.Count; i++) renderer.RenderCamera(order[i]);
        renderer.EndFrame();
        device.EndFrame();
    }
}
