using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The pipeline's camera loop, run in the frame's render stage (after every per-frame and late hook and the UI
/// layout, before the UI is drawn): the base game cameras of the loop that are enabled render in
/// <see cref="Camera.depth"/> order (equal depths in the order they were enabled), each with its overlay stack,
/// through the active pipeline's renderer. Nothing renders while <see cref="GraphicsSettings.currentRenderPipeline"/>
/// is null. Each loop keeps its own order and its own <see cref="EndCameraRendering"/> subscribers.
/// </summary>
public static class RenderLoop
{
    private sealed class LoopRender
    {
        public readonly List<Camera> Order = new();
        public readonly Action Render;
        public readonly List<Action<ScriptableRenderContext, Camera>> EndCamera = new();
        public Action<ScriptableRenderContext, Camera>[] Raising = Array.Empty<Action<ScriptableRenderContext, Camera>>();

        public LoopRender(EngineLoop loop) => Render = () => RenderFrame(loop);
    }

    private static readonly LoopLocal<LoopRender> States = new(static loop => new LoopRender(loop));
    private static readonly List<Camera> None = new();

    /// <summary>
    /// The end-of-camera notice of the current loop: raised once per camera render, for an overlay camera right
    /// after it rendered and for a base camera after it and its overlay stack rendered, before its image is copied
    /// to its target. Inside it <see cref="GL"/> draws into the camera's colour target with its matrices.
    /// Subscribe and unsubscribe on the main thread; a subscriber that throws is logged and the others still run.
    /// </summary>
    public static event Action<ScriptableRenderContext, Camera>? EndCameraRendering
    {
        add
        {
            if (value != null) States.ForCurrent().EndCamera.Add(value);
        }
        remove
        {
            if (value != null) States.Current?.EndCamera.Remove(value);
        }
    }

    internal static bool HasEndCameraHandlers(EngineLoop loop) => States.Find(loop)?.EndCamera.Count > 0;

    /// <summary>Raises <see cref="EndCameraRendering"/> of the camera's loop with <see cref="GL"/> open on its matrices.</summary>
    internal static void RaiseEndCamera(ScriptableRenderContext context, Camera camera, in System.Numerics.Matrix4x4 view, in System.Numerics.Matrix4x4 projection)
    {
        var state = States.Find(camera.Loop);
        if (state == null || state.EndCamera.Count == 0) return;
        // A copy, so handlers may subscribe or unsubscribe while it runs; the array is kept between notices.
        var count = state.EndCamera.Count;
        if (state.Raising.Length < count) state.Raising = new Action<ScriptableRenderContext, Camera>[Math.Max(4, count * 2)];
        var handlers = state.Raising;
        state.EndCamera.CopyTo(handlers);
        GL.BeginNotice(camera, view, projection);
        try
        {
            for (var i = 0; i < count; i++) Invoke(handlers[i], context, camera);
        }
        finally
        {
            GL.EndNotice(camera);
            Array.Clear(handlers, 0, count);
        }
    }

    private static void Invoke(Action<ScriptableRenderContext, Camera> handler, ScriptableRenderContext context, Camera camera)
    {
        try
        {
            handler(context, camera);
        }
        catch (Exception ex)
        {
            Logging.EngineLog.Exception(ex);
        }
    }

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
