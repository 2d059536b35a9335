/*
 * Checks the forward renderer's frame through the device's call log: pass order and life cycle,
 * temporary textures, camera order and targets, culling, draw order and shader choice. A typical
 * test sets up a pipeline, cameras and boxes, clears the log, steps one frame and reads the calls.
 * RecordingFeature writes the life-cycle steps of its passes to a journal. Where a pass must be
 * placed among draws, its execute hook writes to the device log instead, so that both share one
 * order.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class ForwardRendererTests : RenderFixture
{
    [Fact]
    public void Passes_run_sorted_by_event_with_ties_in_feature_order_and_stages_between()
    {
        var journal = new List<string>();
        // In a label such as A#1@450, the number after # is the position in this event list and
        // the one after @ is the event's value. A's events are given in falling order, so running
        // passes in the order they were queued would fail.
        var a = new RecordingFeature("A", journal, RenderPassEvent.AfterRenderingTransparents, RenderPassEvent.BeforeRenderingTransparents);
        var b = new RecordingFeature("B", journal, RenderPassEvent.BeforeRenderingTransparents, RenderPassEvent.BeforeRenderingShadows);
        UsePipeline(a, b);
        AddCamera("Cam", Vector3.Zero);
        AddBox("Opaque", new Vector3(0, 0, 5));
        AddBox("Glass", new Vector3(0, 0, 6), Transparent);
        Device.ClearCalls();
        a.OnExecute = b.OnExecute = (p, _) => Device.Calls.Add("pass " + p.Label);

        Loop.Step();

        Assert.Equal(new[] { "A.Create", "B.Create", "A.Add Cam", "B.Add Cam", "A.Setup", "B.Setup" }, journal.Take(6));
        // Event 50 comes before the opaque draw. A#1 and B#0 tie at 450 and keep the order of
        // their features, between the opaque and transparent draws, and 500 follows the glass.
        Assert.Equal(
            new[]
            {
                "pass B#1@50",
                "DrawMesh Opaque OpaqueMat pass 0 UniversalForward",
                "pass A#1@450",
                "pass B#0@450",
                "DrawMesh Glass GlassMat pass 0 UniversalForward",
                "pass A#0@500",
            },
            CallsStartingWith("pass ", "DrawMesh"));
        Assert.True(a.ColorTargetValidAtSetup);
    }

    [Fact]
    public void Setup_runs_for_every_queued_pass_before_any_execute_and_cleanup_after()
    {
        var journal = new List<string>();
        UsePipeline(new RecordingFeature("F", journal, RenderPassEvent.AfterRenderingTransparents, RenderPassEvent.BeforeRenderingOpaques));
        AddCamera("Cam", Vector3.Zero);

        Loop.Step();

        // Setup and cleanup follow the sorted event order too, so 250 precedes 500 although it was
        // listed second. The filter on # drops entries made by the feature itself.
        Assert.Equal(
            new[]
            {
                "F#1@250.OnCameraSetup", "F#0@500.OnCameraSetup", "F#1@250.Execute", "F#0@500.Execute",
                "F#1@250.OnCameraCleanup", "F#0@500.OnCameraCleanup",
            },
            journal.Where(j => j.Contains('#')));
    }

    [Fact]
    public void An_inactive_feature_queues_nothing()
    {
        var journal = new List<string>();
        var f = new RecordingFeature("F", journal, RenderPassEvent.AfterRenderingOpaques);
        UsePipeline(f);
        AddCamera("Cam", Vector3.Zero);
        // Switched off after the pipeline was built, so a Create entry may still be in the
        // journal; the check looks for adding and executing.
        f.SetActive(false);

        Loop.Step();

        Assert.DoesNotContain(journal, j => j.Contains("Execute") || j.Contains(".Add"));
    }

    [Fact]
    public void Configured_target_and_clear_apply_when_the_pass_starts()
    {
        var journal = new List<string>();
        var f = new RecordingFeature("F", journal, RenderPassEvent.BeforeRenderingTransparents);
        var target = new RenderTexture(64, 64, 0, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Target" };
        // The target and clear are declared during setup, which runs before any drawing, and must
        // wait until the pass starts.
        f.OnSetup = (p, _) =>
        {
            p.ConfigureTarget(new RenderTargetIdentifier(target));
            p.ConfigureClear(ClearFlag.Color, Color.Magenta);
        };
        f.OnExecute = (_, _) => Device.Calls.Add("execute");
        UsePipeline(f);
        AddCamera("Cam", Vector3.Zero);
        AddBox("Box", new Vector3(0, 0, 5));
        Device.ClearCalls();

        Loop.Step();

        var calls = Device.Calls;
        var draw = calls.IndexOf("DrawMesh Box BoxMat pass 0 UniversalForward");
        var bind = calls.IndexOf("SetRenderTarget Target");
        // The box is drawn before the target is bound, which shows that the request made in setup
        // did not redirect the opaque draw. A missing call gives index -1 and fails here as well.
        Assert.True(draw >= 0 && bind > draw, string.Join("\n", calls));
        // Counted from the bind: the clear is two calls later and the pass body comes right after
        // it, so the pass starts on a cleared target.
        Assert.Equal("Clear Color (1,0,1,1)", calls[bind + 2]);
        Assert.Equal("execute", calls[bind + 3]);
    }

    [Fact]
    public void Unreleased_temporaries_are_released_at_camera_end_and_reused_next_frame()
    {
        var journal = new List<string>();
        var id = Shader.PropertyToID("_TempTarget");
        var f = new RecordingFeature("F", journal, RenderPassEvent.AfterRenderingOpaques)
        {
            OnExecute = (_, ctx) =>
            {
                // The pass leaves out the release of its temporary texture, so the end of the
                // camera has to do it. The command buffer itself goes back to its pool as soon as
                // it has been executed.
                var cmd = CommandBufferPool.Get("temp");
                cmd.GetTemporaryRT(id, 32, 32, 0, FilterMode.Point, GraphicsFormat.R8G8B8A8_UNorm);
                // Publishing the texture as a global lets the test get hold of the real object
                // after the frame.
                cmd.SetGlobalTexture(id, new RenderTargetIdentifier(id));
                ctx.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            },
        };
        var asset = UsePipeline(f);
        AddCamera("Cam", Vector3.Zero);

        Loop.Step();
        var temps = asset.GetRenderer().Context.Temporaries;
        // Counted after the first frame, which creates the texture; the second frame must leave
        // the number unchanged.
        var created = Device.TexturesCreated;
        var bound = Shader.GetGlobalTexture(id) as RenderTexture;
        Loop.Step();

        Assert.Equal(0, temps.ActiveCount);
        // One free texture after two frames, not two, because the second request has the same size
        // and format and takes back the first one.
        Assert.Equal(1, temps.FreeCount);
        Assert.Equal(created, Device.TexturesCreated);
        Assert.NotNull(bound);
        // Released means returned to the free list, not destroyed, so the global still points to a
        // live texture.
        Assert.False(bound!.IsDestroyed);
        Assert.Equal("_TempTarget", bound.Name);
    }

    [Fact]
    public void Base_cameras_render_by_depth_and_overlays_follow_their_base()
    {
        UsePipeline();
        // Each camera's mask admits a single layer, so the name of a drawn box tells which camera
        // drew it. The UI camera is added first but has the higher depth, so creation order would
        // give the wrong result.
        var ui = AddCamera("UICamera", Vector3.Zero, depth: 1, cullingMask: 1 << 5);
        var scene = AddCamera("SceneCamera", Vector3.Zero, depth: -1, cullingMask: 1);
        var overlay = AddCamera("Overlay", Vector3.Zero, cullingMask: 1 << 6);
        overlay.renderType = CameraRenderType.Overlay;
        ui.Stack.Add(overlay);
        AddBox("World", new Vector3(0, 0, 5));
        AddBox("Hud", new Vector3(0, 0, 5), layer: 5);
        AddBox("Popup", new Vector3(0, 0, 5), layer: 6);
        Device.ClearCalls();

        Loop.Step();

        // The overlay is absent from this list because it is rendered as part of the UI camera's
        // stack.
        Assert.Equal(new[] { scene, ui }, RenderLoop.LastOrder);
        Assert.Equal(new[] { "World", "Hud", "Popup" }, CallsStartingWith("DrawMesh").Select(c => c.Split(' ')[1]));
        var popup = Device.Calls.FindIndex(c => c.StartsWith("DrawMesh Popup", StringComparison.Ordinal));
        // The overlay must draw into the shared colour attachment before that is copied to the
        // screen, or its box would be missing from the picture.
        Assert.True(popup < Device.Calls.LastIndexOf("Copy _CameraColorAttachment -> <screen>"));
    }

    [Fact]
    public void A_camera_with_a_depth_target_texture_renders_straight_into_it()
    {
        UsePipeline();
        var cam = AddCamera("SceneCamera", Vector3.Zero);
        // This texture has a depth buffer of its own, so no intermediate attachment or final copy
        // is needed.
        cam.targetTexture = new RenderTexture(200, 100, 16, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Capture" };
        AddBox("Box", new Vector3(0, 0, 5));
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal("SetRenderTarget Capture", Device.Calls.First(c => c.StartsWith("SetRenderTarget", StringComparison.Ordinal)));
        Assert.DoesNotContain(Device.Calls, c => c.StartsWith("Copy", StringComparison.Ordinal) || c.Contains("_CameraColorAttachment"));
    }

    [Fact]
    public void A_camera_with_a_target_texture_without_depth_renders_into_an_intermediate_and_presents_into_it()
    {
        UsePipeline();
        var cam = AddCamera("SceneCamera", Vector3.Zero);
        // Zero depth bits leave nothing to depth-test against, so the camera draws into an
        // attachment of the same size with 24 depth bits and copies the colour across.
        cam.targetTexture = new RenderTexture(200, 100, 0, GraphicsFormat.R8G8B8A8_UNorm) { Name = "Capture" };
        Device.ClearCalls();

        Loop.Step();

        Assert.Contains("Copy _CameraColorAttachment -> Capture", Device.Calls);
        Assert.Contains("Create _CameraColorAttachment 200x100 R16G16B16A16_SFloat depth 24", Device.Calls);
    }

    /// <summary>
    /// The cases are a box in view, one behind the camera, one too far away, and one in view on
    /// layer 3 while the mask of 1 admits layer 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0, true)]
    [InlineData(0, 0, -5, 0, false)]
    [InlineData(0, 0, 2000, 0, false)]
    [InlineData(0, 0, 5, 3, false)]
    public void Culling_takes_the_layer_mask_and_frustum(float x, float y, float z, int layer, bool drawn)
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero, cullingMask: 1);
        AddBox("Box", new Vector3(x, y, z), layer: layer);
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(drawn, Device.Calls.Contains("DrawMesh Box BoxMat pass 0 UniversalForward"));
    }

    [Fact]
    public void Opaques_draw_front_to_back_and_transparents_back_to_front()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        // The far opaque box and the near transparent one are added first in their groups, so
        // drawing in creation order would fail for both. Transparent surfaces need the far one
        // first to blend correctly, while near opaques first let the depth test reject hidden
        // pixels.
        AddBox("FarO", new Vector3(0, 0, 9));
        AddBox("NearO", new Vector3(0, 0, 3));
        AddBox("NearT", new Vector3(0, 0, 3), Transparent);
        AddBox("FarT", new Vector3(0, 0, 9), Transparent);
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal(new[] { "NearO", "FarO", "FarT", "NearT" }, CallsStartingWith("DrawMesh").Select(c => c.Split(' ')[1]));
    }

    [Fact]
    public void A_renderer_with_no_pass_for_the_drawn_tags_is_not_drawn()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        // The shader does have a pass, but its tag is not among those the renderer draws, so the
        // box is skipped without a fallback.
        AddBox("Furry", new Vector3(0, 0, 5), new Shader("Fur", new ShaderPass("Base", "FurRendererBase", "", "")));
        Device.ClearCalls();

        Loop.Step();

        Assert.Empty(CallsStartingWith("DrawMesh"));
    }

    [Fact]
    public void A_shader_above_the_global_maximum_lod_is_skipped()
    {
        UsePipeline();
        AddCamera("Cam", Vector3.Zero);
        // The shader's level of detail is 300, above the limit of 200 set below, so it is left out
        // although its pass tag matches.
        AddBox("Heavy", new Vector3(0, 0, 5), new Shader("Heavy", 2000, 300, new ShaderPass("F", "UniversalForward", "", "")));
        Shader.globalMaximumLOD = 200;
        Device.ClearCalls();

        Loop.Step();

        Assert.Empty(CallsStartingWith("DrawMesh"));
    }

    [Fact]
    public void Nothing_renders_without_a_pipeline()
    {
        AddCamera("Cam", Vector3.Zero);
        AddBox("Box", new Vector3(0, 0, 5));
        // Attached by hand because UsePipeline is not called; the render phase then runs with no
        // pipeline and must leave the device untouched.
        RenderLoop.Attach(Loop);
        Device.ClearCalls();

        Loop.Step();

        Assert.Empty(Device.Calls);
    }
}
