/*
 * Builds the boot rig's cameras on a fresh loop and checks the world camera, the names of layers
 * 13 to 17 and the culling mask. No frame is stepped, so all of it must hold as soon as
 * BuildCameras returns.
 */
using App.Boot;
using Client.Framework;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace App.Tests;

/// <summary>The boot rig's world camera and world layers, built headless.</summary>
public class BootRigWorldCameraTests : AppTestBase
{
    private readonly EngineLoop _loop;

    public BootRigWorldCameraTests()
    {
        EngineLog.SetSinks(new RecordingLogSink());
        _loop = new EngineLoop(new ManualClock());
    }

    public override void Dispose()
    {
        _loop.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_scene_camera_is_the_world_camera_and_draws_every_named_world_layer()
    {
        var ui = BootRig.BuildCameras();
        var sceneCamera = ui.Transform.Find("SceneCamera")!.SceneObject.GetComponent<Camera>()!;

        Assert.Same(sceneCamera, WorldCamera.Current);
        Assert.NotSame(Camera.main, WorldCamera.Current);
        Assert.Equal(
            new[] { (13, "GhostRayIgnored"), (14, "GhostVisual"), (15, "Selection"), (16, "Pet"), (17, "wall") },
            new[] { 13, 14, 15, 16, 17 }.Select(l => (l, Layers.LayerToName(l))));
        // Equality, not containment: a layer too many in the mask fails just as a missing one
        // does.
        Assert.Equal(Layers.GetMask("Default", "GhostRayIgnored", "GhostVisual", "Selection", "Pet", "wall"), sceneCamera.cullingMask);
    }
}
