/*
 * Tests the main light's shadow map: when it is drawn, which objects cast into it, how its
 * matrices are fitted to the view and what is published to shaders. Some tests step the whole loop
 * and read the device's calls and the shader globals. Others fill a CullingResults by hand and ask
 * it for the split matrices, which ShadowUtils turns into a world-to-texture transform.
 * ToShadowTexture then maps world points through that transform, so a result between 0 and 1 on
 * each axis means the point lies in the map.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class MainLightShadowTests : RenderFixture
{
    /// <summary>
    /// Assigning RenderSettings.sun makes this the light that the shadow pass uses; the rotation
    /// sets the direction of its rays.
    /// </summary>
    private Light AddSun(Quaternion rotation)
    {
        var obj = new SceneObject("Sun");
        obj.Transform.Rotation = rotation;
        var light = obj.AddComponent<Light>();
        RenderSettings.sun = light;
        return light;
    }

    /// <summary>
    /// Pi / 2.5 is 72 degrees about X: steeply downward but not vertical, so the light has a
    /// forward slant.
    /// </summary>
    private static readonly Quaternion Down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.5f);

    /// <summary>
    /// Transforms the point as a row vector and divides by W. X and Y are then texture coordinates
    /// and Z is the stored depth.
    /// </summary>
    private static Vector3 ToShadowTexture(Vector3 world, Matrix4x4 worldToShadow)
    {
        var v = Vector4.Transform(new Vector4(world, 1), worldToShadow);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    [Fact]
    public void The_map_is_drawn_after_the_passes_of_50_with_caster_passes_and_published()
    {
        var journal = new List<string>();
        var f = new RecordingFeature("F", journal, RenderPassEvent.BeforeRenderingShadows, RenderPassEvent.AfterRenderingShadows);
        // The feature's passes write into the device's call list, which puts them in one order
        // with the shadow draws.
        f.OnExecute = (p, _) => Device.Calls.Add("pass " + p.Label);
        var asset = UsePipeline(f);
        AddSun(Down);
        var cam = AddCamera("Cam", new Vector3(0, 3, -8));
        var box = AddBox("Box", new Vector3(0, 0.5f, 2));
        var noShadow = AddBox("Quiet", new Vector3(2, 0.5f, 2));
        noShadow.shadowCastingMode = ShadowCastingMode.Off;
        Device.ClearCalls();

        Loop.Step();

        // The filter also lets through caster draws of Quiet, so their absence from the expected
        // list proves that ShadowCastingMode.Off is respected.
        Assert.Equal(
            new[] { "pass F#0@50", "SetRenderTarget <screen> depth _MainLightShadowmapTexture", "DrawMesh Box BoxMat pass 1 ShadowCaster", "pass F#1@100" },
            CallsStartingWith("pass", "SetRenderTarget <screen> depth", "DrawMesh Box BoxMat pass 1", "DrawMesh Quiet QuietMat pass 1"));
        Assert.Contains("Create _MainLightShadowmapTexture 2048x2048 D24_UNorm depth 24", Device.Calls);
        var map = asset.GetRenderer().MainLightShadows;
        Assert.Same(map.Shadowmap!.rt, Shader.GetGlobalTexture(Shader.PropertyToID("_MainLightShadowmapTexture")));
        Assert.Equal(map.WorldToShadow, Shader.GetGlobalMatrix(Shader.PropertyToID("_MainLightWorldToShadow")));
        // X is 1 while the map is in use and 0 when there is none, as the switch test below
        // checks.
        Assert.Equal(1f, Shader.GetGlobalVector(Shader.PropertyToID("_MainLightShadowParams")).X);
        var p = ToShadowTexture(box.bounds.Center, map.WorldToShadow);
        Assert.InRange(p.X, 0f, 1f);
        Assert.InRange(p.Y, 0f, 1f);
        Assert.InRange(p.Z, 0f, 1f);
        _ = cam;
    }

    /// <summary>
    /// Each name turns off one condition in an otherwise working scene, so that condition alone
    /// must stop the shadows.
    /// </summary>
    public static TheoryData<string> Switches => new() { "no sun", "light shadows off", "camera shadows off", "no caster", "caster on another layer" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Without_light_caster_or_permission_nothing_is_drawn_and_the_map_reads_off(string switchedOff)
    {
        UsePipeline();
        var sun = AddSun(Down);
        var cam = AddCamera("Cam", new Vector3(0, 3, -8), cullingMask: 1);
        var box = AddBox("Box", new Vector3(0, 0.5f, 2));
        switch (switchedOff)
        {
            case "no sun": sun.enabled = false; break;
            case "light shadows off": sun.shadows = false; break;
            case "camera shadows off": cam.renderShadows = false; break;
            case "no caster": box.shadowCastingMode = ShadowCastingMode.Off; break;
            // The camera's mask is 1, which is layer 0 only, so layer 4 takes the box out of its
            // view.
            case "caster on another layer": box.SceneObject.Layer = 4; break;
        }
        // Filled with ones first, so the 0 read afterwards must have been written during this
        // frame and cannot be a leftover default.
        Shader.SetGlobalVector("_MainLightShadowParams", Vector4.One);
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.Contains("ShadowCaster") || c.Contains("_MainLightShadowmapTexture"));
        Assert.Equal(0f, Shader.GetGlobalVector(Shader.PropertyToID("_MainLightShadowParams")).X);
    }

    [Fact]
    public void The_split_covers_the_view_within_the_shadow_distance_and_snaps_to_texels()
    {
        UsePipeline();
        AddSun(Down);
        var cam = AddCamera("Cam", new Vector3(0, 3, -8));
        // Far beyond the shadow distance of 20, so a fit to the whole camera range would fail the
        // 60-unit check below.
        cam.farClipPlane = 500f;
        AddBox("Box", new Vector3(0, 0.5f, 2));
        Loop.Step();
        var cull = new CullingResults();
        // Moves the camera, culls again and fits one split of one for a 1024-texel map. The
        // culling must be refilled after the move because the fit depends on the camera position.
        Matrix4x4 Fit(Vector3 camPos, out ShadowSplitData split)
        {
            cam.Transform.Position = camPos;
            cull.shadowDistance = 20f;
            cull.Fill(cam, cam.worldToCameraMatrix * cam.projectionMatrix, cam.aspect);
            Assert.True(cull.ComputeDirectionalShadowMatricesAndCullingPrimitives(cull.FindMainLight(), 0, 1, Vector3.Zero, 1024, 0f,
                out var view, out var proj, out split));
            return ShadowUtils.GetShadowTransform(proj, view);
        }

        var a = Fit(new Vector3(0, 3, -8), out var splitA);
        // Every point of the view up to 20 units lies in the map.
        var far = cam.Transform.Position + cam.Transform.Forward * 19.5f;
        foreach (var world in new[] { cam.Transform.Position + cam.Transform.Forward * 0.5f, far })
        {
            var p = ToShadowTexture(world, a);
            Assert.True(p.X is > 0 and < 1 && p.Y is > 0 and < 1 && p.Z is > 0 and < 1, p.ToString());
        }
        // A point 60 units ahead must fall outside on at least one axis, which shows that the map
        // is not stretched past the shadow distance.
        Assert.True(ToShadowTexture(cam.Transform.Position + cam.Transform.Forward * 60f, a) is var out60 && (out60.X is < 0 or > 1 || out60.Y is < 0 or > 1 || out60.Z is < 0 or > 1));

        // Moving the camera a fraction of a texel moves a fixed point by whole texels (or not at all).
        var b = Fit(new Vector3(0.013f, 3.007f, -8.02f), out var splitB);
        // W is the sphere's radius. If it changed with the camera, the texel size would change too
        // and whole-texel snapping could not hold.
        Assert.Equal(splitA.cullingSphere.W, splitB.cullingSphere.W);
        var fixedPoint = new Vector3(1.3f, 0.2f, 4.1f);
        // Multiplying by 1024 turns texture coordinates into texels. A shift of 3.00 texels leaves
        // a remainder of 0 and passes; 3.40 leaves 0.40 and fails. Without snapping, shadow edges
        // would shimmer as the camera moves.
        var ta = ToShadowTexture(fixedPoint, a) * 1024f;
        var tb = ToShadowTexture(fixedPoint, b) * 1024f;
        Assert.Equal(0f, MathF.Abs((ta.X - tb.X) - MathF.Round(ta.X - tb.X)), 2);
        Assert.Equal(0f, MathF.Abs((ta.Y - tb.Y) - MathF.Round(ta.Y - tb.Y)), 2);
    }

    [Fact]
    public void A_tall_caster_between_the_light_and_the_view_still_lands_in_the_map()
    {
        UsePipeline();
        AddSun(Down);
        var cam = AddCamera("Cam", new Vector3(0, 3, -8));
        var tower = AddBox("Tower", new Vector3(0, 40, 30));
        // Scaled to 80 high around y 40, the tower spans y 0 to 80, and it stands well beyond the
        // shadow distance of 15.
        tower.Transform.LocalScale = new Vector3(1, 80, 1);
        Loop.Step();
        var cull = new CullingResults { shadowDistance = 15f };
        cull.Fill(cam, cam.worldToCameraMatrix * cam.projectionMatrix, cam.aspect);
        Assert.True(cull.ComputeDirectionalShadowMatricesAndCullingPrimitives(0, 0, 1, Vector3.Zero, 512, 0f, out var view, out var proj, out _));
        // The top of the tower is much nearer to the light than the view is, so the depth range
        // must reach back to include it. Only depth is checked, not X or Y.
        var z = ToShadowTexture(new Vector3(0, 79, 30), ShadowUtils.GetShadowTransform(proj, view)).Z;
        Assert.InRange(z, 0f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shadow_transform_maps_clip_space_into_texture_space(bool reversedZ)
    {
        // Must be set before the transform is built, since the direction of the depth range
        // depends on it.
        Device.UsesReversedZBuffer = reversedZ;
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 0), Vector3.Zero, Vector3.UnitZ);
        // Looking down from y 10 with planes at 1 and 21, the near plane lies at y 9 and the far
        // plane at y -11. These are the heights of the two points tested below.
        var proj = Engine.Geometry.ProjectionMatrices.Orthographic(-5, 5, -5, 5, 1, 21);
        var m = ShadowUtils.GetShadowTransform(proj, view);

        var nearCorner = ToShadowTexture(new Vector3(5, 9, 5), m); // the look-at view mirrors x
        var farCentre = ToShadowTexture(new Vector3(0, -11, 0), m);

        Assert.Equal(0f, nearCorner.X, 4);
        Assert.Equal(reversedZ ? 1f : 0f, nearCorner.Z, 4);
        Assert.Equal(0.5f, farCentre.X, 4);
        Assert.Equal(reversedZ ? 0f : 1f, farCentre.Z, 4);
    }

    [Fact]
    public void Overrides_replace_the_fitted_matrices_while_both_are_set()
    {
        var asset = UsePipeline();
        AddSun(Down);
        AddCamera("Cam", new Vector3(0, 3, -8));
        AddBox("Box", new Vector3(0, 0.5f, 2));
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 0), Vector3.Zero, Vector3.UnitZ);
        var proj = Engine.Geometry.ProjectionMatrices.Orthographic(-2, 2, -2, 2, 0, 20);

        // Only the view override is set for this step, so the pass must still use its own fit. The
        // matrix is read before the second step replaces it.
        MainLightShadowCasterPass.viewMatrixOverride = view;
        Loop.Step();
        var fitted = asset.GetRenderer().MainLightShadows.ViewMatrix;
        MainLightShadowCasterPass.projMatrixOverride = proj;
        Loop.Step();

        Assert.NotEqual(view, fitted);
        Assert.Equal(view, asset.GetRenderer().MainLightShadows.ViewMatrix);
        // The published transform must be built from the overrides too, not only the stored view
        // matrix.
        Assert.Equal(ShadowUtils.GetShadowTransform(proj, view), asset.GetRenderer().MainLightShadows.WorldToShadow);
    }

    [Fact]
    public void Draw_shadows_takes_only_casters_the_split_sphere_reaches()
    {
        UsePipeline();
        // A quarter turn points the light straight down, so casters are sorted by their height and
        // sideways distance from the sphere.
        AddSun(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var cam = AddCamera("Cam", new Vector3(0, 3, -8));
        AddBox("Near", new Vector3(0, 0, 0));
        AddBox("Above", new Vector3(0, 30, 0));
        AddBox("Aside", new Vector3(40, 0, 0));
        AddBox("Below", new Vector3(0, -30, 0));
        Loop.Step();
        var cull = new CullingResults();
        cull.Fill(cam, cam.worldToCameraMatrix * cam.projectionMatrix, cam.aspect);
        var settings = new ShadowDrawingSettings(cull, 0, ShadowProjectionType.Orthographic)
        {
            splitData = new ShadowSplitData { cullingSphere = new Vector4(0, 0, 0, 5) },
        };
        Device.ClearCalls();

        new ScriptableRenderContext().DrawShadows(ref settings);

        // Compares the complete call list, so DrawShadows may issue nothing besides these two
        // draws.
        Assert.Equal(new[] { "DrawMesh Near NearMat pass 1 ShadowCaster", "DrawMesh Above AboveMat pass 1 ShadowCaster" }, Device.Calls);
    }
}
