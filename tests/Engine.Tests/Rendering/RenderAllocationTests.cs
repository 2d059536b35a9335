/*
 * Checks that a warmed-up render loop puts nothing on the managed heap. The scene mixes a base
 * camera with a stacked overlay, a camera drawing into a texture, ambient occlusion and a feature
 * that takes a temporary target, so one measurement covers those paths together. ScratchFeature
 * keeps a single pass object and rents its command buffer from a pool, so that it adds no garbage
 * of its own to the figure.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderAllocationTests : RenderFixture
{
    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        // Recorded calls are kept as strings, which would show up in the measured bytes.
        Device.Recording = false;
        UsePipeline(new ScratchFeature(), new ScreenSpaceAmbientOcclusion());
        var ui = AddCamera("UICamera", Vector3.Zero, depth: 1, cullingMask: 1 << 5);
        var scene = AddCamera("SceneCamera", Vector3.Zero, cullingMask: 1);
        scene.targetTexture = new RenderTexture(320, 180, 16, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Capture" };
        var overlay = AddCamera("Overlay", Vector3.Zero, cullingMask: 1 << 6);
        overlay.renderType = CameraRenderType.Overlay;
        ui.Stack.Add(overlay);
        for (var i = 0; i < 6; i++) AddBox("Box" + i, new Vector3(i - 3, 0, 6 + i), i % 2 == 0 ? Lit : Transparent);
        // First frames may fill pools, grow lists and compile methods; these five run before the
        // counter is read.
        Loop.StepFrames(5);

        // The counter covers the current thread only, so work done on other threads would not be
        // seen here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Loop.StepFrames(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A feature whose pass copies the camera colour into a temporary and publishes it, every camera.</summary>
    private sealed class ScratchFeature : RendererFeature
    {
        private readonly ScratchPass _pass = new() { renderPassEvent = RenderPassEvent.AfterRenderingTransparents };

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class ScratchPass : RenderPass
        {
            private static readonly int Id = Shader.PropertyToID("_Scratch");

            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
            {
                var cmd = CommandBufferPool.Get("scratch");
                // The temporary is taken, filled, published and released within one buffer, so
                // nothing is left over for the next camera.
                cmd.GetTemporaryRT(Id, 64, 64, 0, FilterMode.Point, GraphicsFormat.R8G8B8A8_UNorm);
                cmd.Blit(RenderTargetIdentifier.CameraTarget, new RenderTargetIdentifier(Id));
                cmd.SetGlobalTexture(Id, new RenderTargetIdentifier(Id));
                cmd.ReleaseTemporaryRT(Id);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }
}
