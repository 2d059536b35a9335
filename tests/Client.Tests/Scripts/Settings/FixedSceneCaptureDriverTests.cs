/*
 * Checks the life of the capture texture: how its size follows from screen and reference, when it
 * is created, replaced and released, and who publishes it. AddDriver enables a configured driver,
 * which creates the texture at once if a camera is available; later changes to screen or reference
 * are picked up by stepping frames. The current driver is reachable through the static Instance
 * and its texture through the ExternalRTProvider.GetCurrentRT delegate, so the tests follow that
 * shared state across enabling, takeover and disabling.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class FixedSceneCaptureDriverTests : RenderTestBase
{
    private static Camera AddCamera(string name, string tag = "Untagged", float depth = 0)
    {
        var obj = new SceneObject(name) { Tag = tag };
        var cam = obj.AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    }

    /// <summary>
    /// Fields are filled while the object is inactive, since activation sizes and creates the
    /// texture from them. Screen size and device limits a test relies on must therefore be set
    /// before this call.
    /// </summary>
    private static FixedSceneCaptureDriver AddDriver(Camera? sceneCamera, int refW = 2436, int refH = 1125, string name = "Capture")
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var d = obj.AddComponent<FixedSceneCaptureDriver>();
        d.sceneCamera = sceneCamera;
        d.referenceWidth = refW;
        d.referenceHeight = refH;
        obj.SetActive(true);
        return d;
    }

    /// <summary>
    /// The reference is 2436x1125, ratio 2.165, in three of the cases. A 2400x1080 screen is wider
    /// (2.222), so the height stays and the width becomes 1125 * 2400 / 1080 = 2500. A 2048x1536
    /// screen is narrower, so the width stays and the height becomes 2436 * 1536 / 2048 = 1827.
    /// Equal ratios return the reference itself.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, 2400, 1080, 2500, 1125)]
    [InlineData(2436, 1125, 2048, 1536, 2436, 1827)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(2436, 1125, 1080, 2400, 2436, 5413)]
    public void The_target_keeps_the_reference_side_the_screen_is_narrower_on(int refW, int refH, int sw, int sh, int w, int h)
    {
        var d = AddDriver(AddCamera("SceneCamera"), refW, refH);

        Assert.Equal(new Vector2Int(w, h), d.CalculateTargetSize(sw, sh));
    }

    [Fact]
    public void An_oversized_target_is_clamped_keeping_aspect_and_warned_once()
    {
        Device.MaxTextureSize = 4096;
        (Screen.Width, Screen.Height) = (1080, 2400);

        var d = AddDriver(AddCamera("SceneCamera"));
        Loop.StepFrames(3);

        // The unclamped height is 2436 * 2400 / 1080 = 5413, above the limit of 4096. Scaling both
        // sides by 4096 / 5413 gives a width of 1843.3, cut to 1843.
        Assert.Equal(new Vector2Int(1843, 4096), d.GetCurrentRTSize());
        Assert.Equal("fixedscene_captureRT_1843x4096", d.CaptureRT!.Name);
        // Creation and three further frames all meet the same oversized request, yet one warning
        // is expected.
        Assert.Single(Warnings, w => w == "[FixedSceneCaptureDriver] Requested RT size 2436x5413 exceeds maxTextureSize 4096. Clamped to 1843x4096. Screen=1080x2400, reference=2436x1125.");
    }

    [Fact]
    public void Enabling_creates_binds_and_publishes_the_texture()
    {
        (Screen.Width, Screen.Height) = (2400, 1080);
        var cam = AddCamera("SceneCamera");
        // The camera starts disabled to show that binding it to the texture also switches it on.
        cam.enabled = false;

        var d = AddDriver(cam);

        Assert.Same(d, FixedSceneCaptureDriver.Instance);
        Assert.Same(d.CaptureRT, ExternalRTProvider.GetCurrentRT!());
        Assert.Same(d.CaptureRT, cam.targetTexture);
        Assert.True(cam.enabled);
        Assert.Equal("fixedscene_captureRT_2500x1125", d.CurrentRT!.Name);
        Assert.Equal((GraphicsFormat.R8G8B8A8_UNorm, 16, FilterMode.Bilinear), (d.CaptureRT!.GraphicsFormat, d.CaptureRT.DepthBits, d.CaptureRT.FilterMode));
    }

    [Fact]
    public void The_texture_is_recreated_only_on_a_real_change_and_a_reference_change_lands_next_frame()
    {
        (Screen.Width, Screen.Height) = (1920, 1080);
        var d = AddDriver(AddCamera("SceneCamera"), 1280, 720);
        Loop.StepFrames(3);
        var first = d.CaptureRT;
        // The first creation is silent; the log line belongs to a replacement, which is why the
        // same text is expected once at the end.
        Assert.DoesNotContain(Sink.Texts(Engine.Logging.LogKind.Info), t => t == "EnsureRT++++++++++++++++++++");

        d.referenceWidth = 1600;
        d.referenceHeight = 900;
        // Writing the reference fields has no immediate effect: the size is compared during the
        // frame, so callers hold the old texture until then.
        Assert.Same(first, d.CaptureRT);
        Loop.Step();

        Assert.NotSame(first, d.CaptureRT);
        Assert.True(first!.IsDestroyed);
        Assert.Equal("fixedscene_captureRT_1600x900", d.CaptureRT!.Name);
        Assert.Single(Sink.Texts(Engine.Logging.LogKind.Info), t => t == "EnsureRT++++++++++++++++++++");
    }

    [Fact]
    public void An_unusable_screen_keeps_the_texture_and_warns_once_per_size()
    {
        // The driver is enabled while the screen is still usable, so there is a texture to keep.
        var d = AddDriver(AddCamera("SceneCamera"), 1280, 720);
        var rt = d.CaptureRT;
        (Screen.Width, Screen.Height) = (15, 800);

        Loop.StepFrames(3);
        Screen.Width = 14;
        Loop.Step();

        Assert.Same(rt, d.CaptureRT);
        // Three frames at 15x800 give one warning and the change to 14x800 gives the second, so
        // the warning is remembered per size and not per frame.
        Assert.Equal(2, Warnings.Count(w => w.StartsWith("[FixedSceneCaptureDriver] Skip RT recreate because Screen size is not usable yet: ", StringComparison.Ordinal)));
        Assert.Contains("[FixedSceneCaptureDriver] Skip RT recreate because Screen size is not usable yet: 15x800. Keeping the previous RT to avoid allocating an oversized RenderTexture.", Warnings);
    }

    [Fact]
    public void Without_any_camera_nothing_is_captured_and_set_up_retries()
    {
        var d = AddDriver(null);
        Loop.StepFrames(2);
        Assert.Null(d.CaptureRT);
        // The delegate is already registered by the enabled driver and returns null. That differs
        // from the state after the last driver is disabled, where the delegate itself is null.
        Assert.Null(ExternalRTProvider.GetCurrentRT!());

        // The MainCamera tag is what lets a driver without an assigned camera find this one on its
        // next try.
        var main = AddCamera("Main", Tags.MainCamera);
        Loop.Step();

        Assert.Same(main, d.sceneCamera);
        Assert.NotNull(d.CaptureRT);
    }

    [Fact]
    public void A_second_driver_takes_over_and_disabling_the_first_leaves_it_alone()
    {
        var first = AddDriver(AddCamera("A"), name: "First");
        var second = AddDriver(AddCamera("B"), name: "Second");

        // The first driver no longer owns the shared state, so disabling it may drop its own
        // texture but must not clear the Instance and provider that now belong to the second.
        first.Enabled = false;

        Assert.Same(second, FixedSceneCaptureDriver.Instance);
        Assert.Same(second.CaptureRT, ExternalRTProvider.GetCurrentRT!());
        Assert.Null(first.CaptureRT);

        second.Enabled = false;
        Assert.Null(FixedSceneCaptureDriver.Instance);
        Assert.Null(ExternalRTProvider.GetCurrentRT);
    }

    [Fact]
    public void Disabling_releases_the_texture_and_gives_the_camera_back_to_the_screen()
    {
        var cam = AddCamera("SceneCamera");
        var d = AddDriver(cam);
        var rt = d.CaptureRT!;

        // Destroying the object has to run the same clean-up as disabling, otherwise the camera
        // would keep pointing at a destroyed texture.
        SceneObject.DestroyNow(d.SceneObject);

        Assert.Null(cam.targetTexture);
        Assert.True(rt.IsDestroyed);
        Assert.DoesNotContain(rt, Device.LiveTextures);
    }

    [Fact]
    public void A_linear_project_makes_an_srgb_capture()
    {
        GraphicsDevice.ActiveColorSpace = ColorSpace.Linear;

        var d = AddDriver(AddCamera("SceneCamera"));

        Assert.True(d.CaptureRT!.SRGB);
    }
}
