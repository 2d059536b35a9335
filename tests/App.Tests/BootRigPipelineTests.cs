/*
 * Renders one frame with the boot rig's pipeline and records which passes each camera queued. The
 * pipeline is made current and attached to the loop, the cameras are built and the recorder is
 * hooked, all before the single Step that fills the dictionary. The current pipeline is static
 * state, so Dispose releases its renderer, while the loop still exists.
 */
using App.Boot;
using Client.Framework;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;

namespace App.Tests;

/// <summary>The boot pipeline's feature order and what it queues per camera, built headless.</summary>
public class BootRigPipelineTests : AppTestBase
{
    private readonly EngineLoop _loop;

    public BootRigPipelineTests()
    {
        EngineLog.SetSinks(new RecordingLogSink());
        _loop = new EngineLoop(new ManualClock());
    }

    public override void Dispose()
    {
        GraphicsSettings.currentRenderPipeline?.DisposeRenderer();
        _loop.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_render_features_follow_the_composite_grab_and_occlusion_and_queue_in_that_order()
    {
        var asset = BootRig.CreatePipeline();
        GraphicsSettings.currentRenderPipeline = asset;
        RenderLoop.Attach(_loop);
        var ui = BootRig.BuildCameras();
        var uiCamera = ui.GetComponent<Camera>()!;
        var sceneCamera = WorldCamera.Current!;
        var queued = new Dictionary<string, string[]>();
        // Read as each camera ends, because the cameras share the asset's renderer, and copied at
        // once into strings such as "FurRenderPass@450", the pass type and its event number.
        RenderLoop.EndCameraRendering += (_, cam) =>
            queued[cam.SceneObject.Name] = asset.GetRenderer().QueuedPasses.Select(p => $"{p.GetType().Name}@{(int)p.renderPassEvent}").ToArray();

        _loop.Step();

        Assert.Equal(
            new[]
            {
                typeof(ExternalRTCompositeFeature), typeof(EffectGrabPass), typeof(ScreenSpaceAmbientOcclusion), typeof(CustomCharacterShadowsPass),
                typeof(FurRenderFeature), typeof(HeightFogRenderFeature), typeof(GridRenderPassFeature), typeof(SelectionRendering),
            },
            asset.rendererFeatures.Select(f => f.GetType()));
        Assert.True(sceneCamera.renderPostProcessing);
        Assert.False(uiCamera.renderPostProcessing);
        var onUi = queued["UICamera"];
        Assert.DoesNotContain(onUi, p => p.StartsWith("HeightFogPass", StringComparison.Ordinal));
        var fur = Array.IndexOf(onUi, "FurRenderPass@450");
        // IndexOf gives -1 when the pass is absent, and the fur > 0 test then stops before the
        // slice, which would throw. Position 0 fails too: another pass at 450 must come earlier.
        Assert.True(fur > 0 && onUi[..fur].Any(p => p.EndsWith("@450", StringComparison.Ordinal)), string.Join(", ", onUi));
        Assert.Contains("HeightFogPass@550", queued["SceneCamera"]);
        Assert.Contains("CustomRenderPass@500", queued["SceneCamera"]);
        Assert.Contains("SelectionPass@550", onUi);
    }
}
