/*
 * Steps whole frames against a recording device and reads its call log to check that the captured
 * scene is drawn full screen into the final camera at the right moment, and is left out when a
 * condition for it is missing. BuildRig sets up a scene camera that renders into the driver's
 * texture and a UI camera that shows it, and returns the parts a test changes before stepping. The
 * _composite material is shared by rig and assertions, so the values the feature wrote can be read
 * after the frame.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class ExternalRTCompositeFeatureTests : RenderTestBase
{
    /// <summary>
    /// xUnit creates a new class instance per test case, so a _FlipY or _SceneCopyTex written in
    /// one case cannot leak into the next.
    /// </summary>
    private readonly Material _composite = new(new Shader("Hidden/ExternalRTComposite", new ShaderPass("Composite", null, "", ""))) { name = "Composite" };

    private (Camera Ui, Camera Scene, FixedSceneCaptureDriver Driver, ExternalRTCompositeFeature Feature) BuildRig(string uiName = "UICamera", bool material = true)
    {
        var feature = new ExternalRTCompositeFeature();
        if (material) feature.settings.compositeMaterial = _composite;
        UsePipeline(feature);
        var uiObj = new SceneObject(uiName) { Tag = Tags.MainCamera };
        var ui = uiObj.AddComponent<Camera>();
        ui.depth = 1;
        ui.cullingMask = 1 << 5;
        var sceneObj = new SceneObject("SceneCamera");
        sceneObj.Transform.SetParent(uiObj.Transform, false);
        var scene = sceneObj.AddComponent<Camera>();
        scene.orthographic = false;
        // The lower depth makes this camera render before the UI camera at depth 1, so the capture
        // is filled by the time it is composited.
        scene.depth = -1;
        scene.cullingMask = 1;
        var driverObj = new SceneObject("Capture");
        // The object stays inactive until sceneCamera is set, because enabling the driver already
        // picks a camera and creates the texture.
        driverObj.SetActive(false);
        var driver = driverObj.AddComponent<FixedSceneCaptureDriver>();
        driver.sceneCamera = scene;
        driverObj.SetActive(true);
        return (ui, scene, driver, feature);
    }

    [Fact]
    public void The_final_camera_clears_magenta_and_draws_the_capture_before_its_transparents()
    {
        var rig = BuildRig();
        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = PrimitiveMeshes.Cube();
        ground.mesh.name = "Ground";
        ground.sharedMaterial = new Material(new Shader("Lit", new ShaderPass("F", "UniversalForward", "", ""))) { name = "GroundMat" };
        ground.Transform.Position = new Vector3(0, 0, 5);
        // Layer 5 matches the UI camera's mask and Ground stays on the layer the scene camera
        // sees, so each mesh marks one camera's pass in the log. Queue 3000 places the panel among
        // the transparents.
        var glass = new SceneObject("Panel") { Layer = 5 };
        glass.Transform.Position = new Vector3(0, 0, 5);
        var r = glass.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Quad();
        r.mesh.name = "Panel";
        r.sharedMaterial = new Material(new Shader("UI", 3000, 100, new ShaderPass("UI", "UniversalForward", "", ""))) { name = "UIMat" };
        Device.ClearCalls();

        Loop.Step();

        var calls = Device.Calls;
        var copyToCapture = calls.IndexOf("DrawMesh Ground GroundMat pass 0 UniversalForward");
        var magenta = calls.IndexOf("Clear Color (1,0,1,1)");
        var composite = calls.IndexOf("DrawFullScreen Composite pass 0");
        var panel = calls.IndexOf("DrawMesh Panel UIMat pass 0 UniversalForward");
        // IndexOf gives -1 for a missing call, so testing the first index against zero and then
        // demanding a rising order also proves that the later three calls exist.
        Assert.True(copyToCapture >= 0 && copyToCapture < magenta && magenta < composite && composite < panel, string.Join("\n", calls));
        Assert.Same(rig.Driver.CaptureRT, _composite.GetTexture("_SceneCopyTex"));
        Assert.Equal(0f, _composite.GetFloat("_FlipY"));
        Assert.Single(calls, c => c == "DrawFullScreen Composite pass 0");
    }

    [Theory]
    [InlineData(GraphicsDeviceType.OpenGLES3, 0f)]
    [InlineData(GraphicsDeviceType.OpenGLCore, 0f)]
    [InlineData(GraphicsDeviceType.Vulkan, 1f)]
    public void FlipY_follows_the_graphics_api(GraphicsDeviceType api, float flip)
    {
        Device.DeviceType = api;
        BuildRig();

        Loop.Step();

        Assert.Equal(flip, _composite.GetFloat("_FlipY"));
    }

    [Theory]
    [InlineData("MainUICamera", true)]
    [InlineData("UICamera", false)]
    public void Nothing_is_composited_without_the_final_camera_or_the_material(string name, bool material)
    {
        BuildRig(name, material);
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.StartsWith("DrawFullScreen", StringComparison.Ordinal));
        // The capture itself must still be rendered, so a missing composite is not explained by a
        // frame that drew nothing.
        Assert.Contains(Device.Calls, c => c.StartsWith("SetRenderTarget fixedscene_captureRT", StringComparison.Ordinal));
    }

    [Fact]
    public void A_final_camera_rendering_into_the_capture_itself_skips_the_composite()
    {
        var rig = BuildRig();
        // Reading and writing one texture in the same draw is what the feature has to avoid here.
        rig.Ui.targetTexture = rig.Driver.CaptureRT;
        Device.ClearCalls();

        // Two frames are stepped so that a warning repeated per frame would break the Single check
        // below.
        Loop.StepFrames(2);

        Assert.DoesNotContain(Device.Calls, c => c.StartsWith("DrawFullScreen", StringComparison.Ordinal));
        Assert.Single(Warnings, w => w.Contains("composite skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void An_overlay_camera_named_like_the_final_camera_does_not_composite()
    {
        var rig = BuildRig();
        var overlay = new SceneObject("UICamera").AddComponent<Camera>();
        overlay.renderType = CameraRenderType.Overlay;
        // Renaming the base camera leaves the overlay as the sole bearer of the name, so a
        // composite could come from nothing but a match on the overlay.
        rig.Ui.SceneObject.Name = "Base";
        rig.Ui.Stack.Add(overlay);
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.StartsWith("DrawFullScreen", StringComparison.Ordinal));
    }
}
