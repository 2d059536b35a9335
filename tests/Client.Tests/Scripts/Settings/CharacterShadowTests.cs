/*
 * Checks the high-quality character shadow from the fitted caster box to the draw calls. In a
 * frame, CharacterCasterShadow fits a light-space box around the character's skinned meshes and
 * publishes its matrices and an enable flag to static members of CustomCharacterShadowsPass, which
 * then draws the character's own shadow map for the world camera. Rig must run first, since it
 * sets up the pipeline, two cameras and the sun; AddCharacter then adds the caster. The tests read
 * recorded device calls, global shader values and the log.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class CharacterShadowTests : RenderTestBase
{
    /// <summary>
    /// Global shader keyword that is on while the character map is in use; the tests read it
    /// alongside the pass's own flag.
    /// </summary>
    private const string Keyword = "MAIN_LIGHT_HQSHADOWS";

    private Camera _sceneCamera = null!;
    private Camera _uiCamera = null!;
    private Light _sun = null!;

    /// <summary>
    /// Installs the feature, then builds two cameras that are easy to confuse: the UI camera
    /// carries the MainCamera tag, while the scene camera is the one registered with WorldCamera.
    /// The lower depth makes the scene camera render first. The sun is assigned to the render
    /// settings because the caster fits its box from there.
    /// </summary>
    private CustomCharacterShadowsPass Rig()
    {
        var feature = new CustomCharacterShadowsPass();
        UsePipeline(feature);
        var ui = new SceneObject("UICamera") { Tag = Tags.MainCamera };
        _uiCamera = ui.AddComponent<Camera>();
        _uiCamera.depth = 1;
        var scene = new SceneObject("SceneCamera");
        scene.Transform.Position = new Vector3(0, 3, -8);
        _sceneCamera = scene.AddComponent<Camera>();
        _sceneCamera.orthographic = false;
        _sceneCamera.depth = -1;
        WorldCamera.Set(_sceneCamera);
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        _sun = sunObj.AddComponent<Light>();
        RenderSettings.sun = _sun;
        return feature;
    }

    /// <summary>
    /// Builds a root with a body one unit above it. The x scale sits on the root, which is also the
    /// transform handed to the caster, and without a skinned mesh the caster has no bounds to fit.
    /// </summary>
    private static CharacterCasterShadow AddCharacter(bool open, float scaleX = 1f, bool skinned = true)
    {
        var root = new SceneObject("Character");
        root.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        if (skinned)
        {
            var skin = body.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = PrimitiveMeshes.Cube();
            skin.sharedMesh.name = "Body";
            skin.sharedMaterial = new Material(StandardShaders.CreateLit()) { name = "BodyMat" };
        }
        var caster = root.AddComponent<CharacterCasterShadow>();
        // Both values are set after the component is added but before the first frame, in which
        // the caster first uses them.
        caster.shadowCaster = root.Transform;
        caster.open = open;
        return caster;
    }

    [Fact]
    public void An_open_caster_draws_the_character_map_on_the_world_camera_before_the_main_map()
    {
        Rig();
        var caster = AddCharacter(open: true);
        // Drops the calls made during setup, so the indices below refer to this frame alone.
        Device.ClearCalls();

        Loop.Step();

        Assert.Contains(Sink.Entries, e => e.Text == "1  Length");
        Assert.True(CustomCharacterShadowsPass.ShouldRenderCharacterShadow());
        Assert.True(Shader.IsKeywordEnabled(Keyword));
        var calls = Device.Calls;
        var hq = calls.IndexOf("SetRenderTarget _MainLightHQShadowmapTexture");
        Assert.True(hq >= 0, string.Join("\n", calls));
        Assert.Contains("Create _MainLightHQShadowmapTexture 512x512 D24_UNorm depth 24", calls);
        // Starts two calls after the target is set, at the depth clear. The viewport leaves a
        // border of one texel: from 1 to 511 in a map of 512.
        Assert.Equal(new[] { "Clear DepthStencil (0,0,0,1)", "SetViewport 1,1,510,510", "SetViewProjection", "DrawMesh Body BodyMat pass 1 ShadowCaster" }, calls.Skip(hq + 2).Take(4));
        // The character map has to be finished before the main shadow map and the camera's own
        // drawing follow.
        Assert.True(hq < calls.IndexOf("SetRenderTarget <screen> depth _MainLightShadowmapTexture"));
        // Two cameras render in this frame, so a single target switch shows that just one of them
        // got the pass.
        Assert.Single(calls, c => c == "SetRenderTarget _MainLightHQShadowmapTexture");
        Assert.IsType<RenderTexture>(Shader.GetGlobalTexture(Shader.PropertyToID("_MainLightHQShadowmapTexture")));
        Assert.Equal(new Vector4(caster.Bounds.Center, 0), Shader.GetGlobalVector(Shader.PropertyToID("_BoundsCenter")));
        // Command buffers come from a shared pool, so a count above zero would mean that the pass
        // kept one.
        Assert.Equal(0, CommandBufferPool.CountActive);
    }

    [Fact]
    public void The_fitted_box_holds_the_eight_corners_in_clip_and_shadow_texture_space()
    {
        Rig();
        var caster = AddCharacter(open: true);
        Loop.Step();

        var corners = caster.VertexPositions;
        Assert.Equal(8, corners.Count);
        var c = caster.Bounds.Center;
        var e = caster.Bounds.Extents;
        // The corner order is fixed: index 0 adds the extents on all axes, 1 flips y, 2 flips z,
        // and 7 is the opposite corner.
        Assert.Equal(c + e, corners[0]);
        Assert.Equal(c + new Vector3(e.X, -e.Y, e.Z), corners[1]);
        Assert.Equal(c + new Vector3(e.X, e.Y, -e.Z), corners[2]);
        Assert.Equal(c - e, corners[7]);
        var view = CustomCharacterShadowsPass.characterViewMatrix;
        var proj = CustomCharacterShadowsPass.characterProjMatrix;
        var toTexture = Shader.GetGlobalMatrix(Shader.PropertyToID("_DirectionalShadowMatrices"));
        Assert.Equal(ShadowUtils.GetShadowTransform(proj, view), toTexture);
        foreach (var corner in corners)
        {
            // Vectors are rows here, so the view matrix comes before the projection in the
            // product. The small margin on the ranges allows for rounding, as the fitted box
            // touches its corners.
            var clip = Vector4.Transform(new Vector4(corner, 1), view * proj);
            Assert.InRange(clip.X / clip.W, -1.0001f, 1.0001f);
            Assert.InRange(clip.Y / clip.W, -1.0001f, 1.0001f);
            Assert.InRange(clip.Z / clip.W, -1.0001f, 1.0001f);
            var t = Vector4.Transform(new Vector4(corner, 1), toTexture);
            // The texture matrix adds the remap from −1..1 to 0..1, so sampling coordinates start
            // at 0.
            Assert.InRange(t.X, -0.0001f, 1.0001f);
            Assert.InRange(t.Z, -0.0001f, 1.0001f);
        }
    }

    [Fact]
    public void A_closed_caster_keeps_fitting_but_queues_nothing()
    {
        Rig();
        var caster = AddCharacter(open: false);
        Device.ClearCalls();

        Loop.Step();
        var first = caster.ProjMatrix;
        // Moves the character between frames, so a changed projection proves that the box is
        // fitted again each frame even while the caster is closed.
        caster.shadowCaster!.Position += new Vector3(2, 0, 0);
        Loop.Step();

        Assert.False(CustomCharacterShadowsPass.EnableCharacterShadow);
        Assert.False(Shader.IsKeywordEnabled(Keyword));
        Assert.DoesNotContain(Device.Calls, c => c.Contains("_MainLightHQShadowmapTexture"));
        Assert.NotEqual(first, caster.ProjMatrix);
        // The matrices are published although the flag is off; it is the flag that keeps the pass
        // out of the queue.
        Assert.Equal(caster.ProjMatrix, CustomCharacterShadowsPass.characterProjMatrix);
    }

    [Fact]
    public void Without_a_sun_the_caster_does_nothing_and_the_flag_and_keyword_keep_their_values()
    {
        Rig();
        RenderSettings.sun = null;
        // Flag and keyword are switched on by hand, while the caster is closed. With a sun it
        // would turn them off, so finding them still on shows that it stopped before writing them.
        CustomCharacterShadowsPass.EnableCharacterShadow = true;
        Shader.EnableKeyword(Keyword);
        var caster = AddCharacter(open: false);

        Loop.Step();

        Assert.True(CustomCharacterShadowsPass.EnableCharacterShadow);
        Assert.True(Shader.IsKeywordEnabled(Keyword));
        Assert.Equal(default, caster.ProjMatrix);
    }

    /// <summary>
    /// The clip distance is 10 times the caster's x scale, so a scale of 2 gives 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 20f)]
    public void The_caster_scale_on_x_scales_the_depth_behind_the_character(float scaleX, float clip)
    {
        Rig();
        AddCharacter(open: true, scaleX: scaleX);

        Loop.Step();

        Assert.Equal(clip, Shader.GetGlobalFloat(Shader.PropertyToID("_ShadowClipDistance")));
    }

    [Fact]
    public void The_ui_camera_tagged_MainCamera_gets_no_character_pass()
    {
        var feature = Rig();
        AddCharacter(open: true);
        var queuedFor = new List<string>();
        // Looks into the renderer's queue as each camera finishes, while the passes queued for
        // that camera are still listed, and notes the cameras that had the character pass.
        RenderLoop.EndCameraRendering += (_, cam) =>
        {
            if (GraphicsSettings.currentRenderPipeline!.GetRenderer().QueuedPasses.Contains(feature.Pass!)) queuedFor.Add(cam.SceneObject.Name);
        };

        Loop.Step();

        Assert.Equal(new[] { "SceneCamera" }, queuedFor);
    }

    [Fact]
    public void A_caster_without_skinned_meshes_never_publishes_a_broken_box()
    {
        Rig();
        AddCharacter(open: true, skinned: false);
        Device.ClearCalls();

        Loop.Step();

        // The logged number is 0 with no skinned mesh, against 1 in the test with a single one.
        Assert.Contains(Sink.Entries, e => e.Text == "0  Length");
        Assert.False(CustomCharacterShadowsPass.EnableCharacterShadow);
        Assert.False(Shader.IsKeywordEnabled(Keyword));
        // Having no meshes leaves nothing to fit a box around, so the published matrix must stay
        // finite and the flag off, even though the caster is open.
        Assert.True(ShadowUtils.IsFinite(CustomCharacterShadowsPass.characterProjMatrix));
        Assert.DoesNotContain(Device.Calls, c => c.Contains("_MainLightHQShadowmapTexture"));
    }

    [Fact]
    public void Disabling_the_caster_logs_and_switches_the_shadow_off()
    {
        Rig();
        var caster = AddCharacter(open: true);
        Loop.Step();

        // Disabling acts at once: the log line, the keyword and the flag are checked without
        // another frame.
        caster.Enabled = false;

        Assert.Contains(Sink.Entries, e => e.Kind == LogKind.Info && e.Text == "DisableKeyword");
        Assert.False(Shader.IsKeywordEnabled(Keyword));
        Assert.False(CustomCharacterShadowsPass.EnableCharacterShadow);
    }

    [Fact]
    public void The_light_twin_writes_the_main_shadow_overrides_only()
    {
        Rig();
        var character = AddCharacter(open: false);
        // The character caster is disabled so that it cannot publish anything, and the log is
        // cleared afterwards because disabling writes a line. The twin still borrows its caster
        // transform.
        character.Enabled = false;
        Sink.Clear();
        var twin = _sun.SceneObject.AddComponent<HighQualityShadow>();
        twin.shadowCaster = character.shadowCaster;

        Loop.Step();

        Assert.Equal(twin.ViewMatrix, MainLightShadowCasterPass.viewMatrixOverride);
        Assert.Equal(twin.ProjMatrix, MainLightShadowCasterPass.projMatrixOverride);
        // Reading the matrix back from the renderer shows that the main shadow pass really used
        // the override and did not merely store it.
        Assert.Equal(twin.ViewMatrix, GraphicsSettings.currentRenderPipeline!.GetRenderer().MainLightShadows.ViewMatrix);
        Assert.False(Shader.IsKeywordEnabled(Keyword));
        Assert.Empty(Sink.Entries);
    }
}
