/*
 * Checks the feature that copies the camera colour into the global _EffectGrab texture. Features
 * enter a static registry when they are created and leave it when removed, and SetAllActiveRuntime
 * switches the registered ones together and returns how many it reached. The frame tests install
 * the feature with UsePipeline, add cameras, step the loop once or more and count the recorded
 * copy calls.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class EffectGrabPassTests : RenderTestBase
{
    private static readonly int GrabId = Shader.PropertyToID("_EffectGrab");

    [Fact]
    public void No_instance_before_a_renderer_exists()
    {
        UsePipeline(new EffectGrabPass());

        // Assigning the pipeline does not create the feature's runtime side: the registry stays
        // empty until a renderer is made, so the switch reaches 0 features.
        Assert.False(EffectGrabPass.HasAnyInstance);
        Assert.Equal(0, EffectGrabPass.SetAllActiveRuntime(false));
    }

    [Fact]
    public void Switching_all_prunes_destroyed_entries_and_counts_the_live_ones()
    {
        var a = new EffectGrabPass();
        var b = new EffectGrabPass();
        var dead = new EffectGrabPass();
        a.Create();
        b.Create();
        dead.Create();
        EffectGrabPass.Instances.Add(dead);
        RendererFeature.Destroy(dead);
        // Put back after its destruction, so the registry holds an entry whose feature is gone.
        // The switch must drop it, count the 2 live ones and leave 2 entries.
        EffectGrabPass.Instances.Add(dead);

        Assert.Equal(2, EffectGrabPass.SetAllActiveRuntime(false));
        Assert.Equal(2, EffectGrabPass.Instances.Count);
        Assert.False(EffectGrabPass.IsActive);
        // Being registered and being active are separate: both live features are off, yet
        // instances exist.
        Assert.True(EffectGrabPass.HasAnyInstance);
    }

    [Fact]
    public void Each_base_camera_grabs_at_half_size_and_the_last_one_wins()
    {
        var grab = new EffectGrabPass();
        UsePipeline(grab);
        var first = new SceneObject("First").AddComponent<Camera>();
        var second = new SceneObject("Second").AddComponent<Camera>();
        // The higher depth renders this camera last, so its grab is the one left bound: half of
        // 400 × 200 is 200 × 100.
        second.depth = 1;
        second.targetTexture = new RenderTexture(400, 200, 0, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Small" };
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(2, Device.Calls.Count(c => c == "Copy _CameraColorAttachment -> _EffectGrab"));
        var bound = (RenderTexture)Shader.GetGlobalTexture(GrabId)!;
        Assert.Equal((200, 100), (bound.Width, bound.Height));
        Assert.Equal(0, bound.DepthBits);
        Assert.True(EffectGrabPass.IsActive);
    }

    [Fact]
    public void An_overlay_camera_allocates_but_does_not_grab()
    {
        var grab = new EffectGrabPass();
        UsePipeline(grab);
        var cam = new SceneObject("Base").AddComponent<Camera>();
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        overlay.renderType = CameraRenderType.Overlay;
        // The overlay is drawn as part of the base camera's stack, so two cameras yield a single
        // copy.
        cam.Stack.Add(overlay);
        Device.ClearCalls();

        Loop.Step();

        Assert.Single(Device.Calls, c => c == "Copy _CameraColorAttachment -> _EffectGrab");
    }

    [Fact]
    public void An_inactive_grab_queues_nothing_and_unloading_leaves_the_registry()
    {
        var grab = new EffectGrabPass();
        var asset = UsePipeline(grab);
        new SceneObject("Cam").AddComponent<Camera>();
        // One frame with the grab active creates the renderer and the texture first, so the
        // silence afterwards comes from the switch and not from missing setup.
        Loop.Step();
        grab.SetActiveRuntime(false);
        Device.ClearCalls();

        Loop.Step();
        Assert.DoesNotContain(Device.Calls, c => c.EndsWith("_EffectGrab", StringComparison.Ordinal));

        // Removing the feature takes it out of the registry and clears its texture handle.
        asset.GetRenderer().RemoveFeature(grab);
        Assert.Empty(EffectGrabPass.Instances);
        Assert.Null(grab.GrabHandle);
    }
}
