/*
 * Checks the height fog from its volume settings to the full-screen draw. Scene installs the
 * feature, a volume holding a HeightFogVolume and a camera with post-processing; the fog stays
 * inactive until EnableHeightFog(true) is called on the returned component. Tests then change the
 * profile, camera or settings, step a frame, and read the device log, the pass's material and its
 * requested input. The fog copies the camera colour to a temporary target and draws it back
 * through the material, so those calls are looked for together.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Client.Tests.Scripts.Settings;

public sealed class HeightFogTests : RenderTestBase
{
    private const string FogDraw = "DrawFullScreen PLVK/HeightFog pass 0";

    private (HeightFogRenderFeature Feature, HeightFogVolume Profile, Camera Camera) Scene(bool withShader = true)
    {
        var feature = new HeightFogRenderFeature();
        if (withShader) feature.settings.shader = HeightFogShader.Create();
        // The noise texture is set even when the shader is left out, which is the starting point
        // for the test that supplies the shader later.
        feature.settings.noise_tex = ValueNoiseTexture.Create(16, 4);
        UsePipeline(feature);
        var profile = new VolumeProfile();
        var fog = profile.Add<HeightFogVolume>();
        new SceneObject("Fog").AddComponent<Volume>().sharedProfile = profile;
        var cam = new SceneObject("SceneCamera").AddComponent<Camera>();
        cam.renderPostProcessing = true;
        return (feature, fog, cam);
    }

    [Fact]
    public void The_volume_has_the_listed_defaults_ranges_and_tooltips_with_overrides_off()
    {
        var v = new HeightFogVolume();
        // Reflection finds the parameter fields, so adding, renaming or reordering one on the
        // volume makes the list comparison below fail.
        var fields = typeof(HeightFogVolume).GetFields().Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType)).ToList();

        Assert.Equal(new[] { "FogDensity", "FogStart", "FogEnd", "FogColor", "FogXSpeed", "FogZSpeed", "NoiseWeight", "NoiseAmount" }, fields.Select(f => f.Name));
        Assert.Equal(new[] { "雾强度", "雾的起始高度", "雾的终止高度", "雾的颜色", "雾X方向流动速度", "雾Z方向流动速度", "雾噪声图权重", "雾噪声图参数" },
            fields.Select(f => ((TooltipAttribute)f.GetCustomAttributes(typeof(TooltipAttribute), false)[0]).tooltip));
        // Defaults must not count as overrides, otherwise merely adding the component to a profile
        // would change the blended result.
        Assert.All(v.parameters, p => Assert.False(p.overrideState));
        Assert.Equal((1f, 0f, 5f), (v.FogDensity.value, v.FogDensity.min, v.FogDensity.max));
        Assert.Equal((0f, 2f), (v.FogStart.value, v.FogEnd.value));
        Assert.Equal(new Color(130f / 255f, 130f / 255f, 130f / 255f, 1f), v.FogColor.value);
        Assert.Equal((0.05f, -0.5f, 0.5f), (v.FogZSpeed.value, v.FogZSpeed.min, v.FogZSpeed.max));
        Assert.Equal((1f, 30f), (v.NoiseAmount.value, v.NoiseAmount.max));
        Assert.Equal("PLVK/HeightFog", ((VolumeComponentMenuAttribute)typeof(HeightFogVolume).GetCustomAttributes(typeof(VolumeComponentMenuAttribute), false)[0]).menu);
        Assert.False(v.IsTileCompatible());
        Assert.False(v.IsActive());
    }

    [Fact]
    public void Active_fog_copies_the_camera_out_and_back_through_the_material_with_the_blended_values()
    {
        var (feature, fog, _) = Scene();
        fog.EnableHeightFog(true);
        fog.FogZSpeed.Override(-0.2f);
        fog.FogXSpeed.Override(0.3f);
        Device.ClearCalls();

        Loop.Step();

        Assert.Equal("HeightFogPass", feature.name);
        // Dropping all other calls leaves these three kinds of line, so copy, target and draw can
        // be checked as direct neighbours.
        var calls = CallsOf("Copy _CameraColorAttachment -> _TempTarget", FogDraw, "SetRenderTarget _CameraColorAttachment");
        var copy = calls.IndexOf("Copy _CameraColorAttachment -> _TempTarget");
        Assert.True(copy >= 0 && calls[copy + 1] == "SetRenderTarget _CameraColorAttachment" && calls[copy + 2] == FogDraw, string.Join("\n", Device.Calls));
        var m = feature.Pass!.Material!;
        // The volume's Z speed feeds the shader property named _FogYSpeed; the two values differ
        // in sign so that a swap with X would show.
        Assert.Equal(-0.2f, m.GetFloat("_FogYSpeed"));
        Assert.Equal(0.3f, m.GetFloat("_FogXSpeed"));
        Assert.Equal(1f, m.GetFloat("_FogDensity"));
        Assert.Same(feature.settings.noise_tex, m.GetTexture("_NoiseTex"));
        // The pass asks for the depth texture when fog is active; the inactive cases below check
        // that the request is absent.
        Assert.Equal(ScriptableRenderPassInput.Depth, feature.Pass.input);
        // The temporary copy target must be returned within the frame, so none may be left active.
        Assert.Equal(0, GraphicsSettings.currentRenderPipeline!.GetRenderer().Context.Temporaries.ActiveCount);
    }

    public static TheoryData<string> Off => new() { "density not overridden", "density overridden to 0", "EnableHeightFog(false)", "post-processing off", "volume disabled" };

    [Theory]
    [MemberData(nameof(Off))]
    public void Without_active_fog_no_fog_pass_is_drawn(string how)
    {
        var (feature, fog, cam) = Scene();
        // Fog is fully switched on first, so each case removes exactly one condition and that
        // alone must stop the pass.
        fog.EnableHeightFog(true);
        switch (how)
        {
            // The density keeps its non-zero value here; losing the override flag is enough to
            // turn the fog off.
            case "density not overridden": fog.FogDensity.overrideState = false; break;
            case "density overridden to 0": fog.FogDensity.Override(0f); break;
            case "EnableHeightFog(false)": fog.EnableHeightFog(false); break;
            case "post-processing off": cam.renderPostProcessing = false; break;
            case "volume disabled": fog.active = false; break;
        }
        Device.ClearCalls();

        Loop.Step();

        Assert.DoesNotContain(Device.Calls, c => c.Contains("PLVK/HeightFog") || c.Contains("_TempTarget"));
        Assert.NotEqual(ScriptableRenderPassInput.Depth, feature.Pass!.input);
    }

    [Fact]
    public void Switching_the_profile_stops_and_restarts_the_fog_at_once()
    {
        var (_, fog, _) = Scene();
        fog.EnableHeightFog(true);
        Loop.Step();
        // No feature or pipeline is rebuilt between the steps: the profile is evaluated again each
        // frame, so the change shows in the very next one.
        fog.EnableHeightFog(false);
        Device.ClearCalls();
        Loop.Step();
        Assert.DoesNotContain(FogDraw, Device.Calls);

        fog.EnableHeightFog(true);
        Device.ClearCalls();
        Loop.Step();
        Assert.Contains(FogDraw, Device.Calls);
    }

    [Fact]
    public void A_feature_made_without_a_shader_logs_once_and_draws_once_a_shader_is_set_but_without_noise()
    {
        var (feature, fog, _) = Scene(withShader: false);
        fog.EnableHeightFog(true);
        Loop.Step();
        // The second frame meets the same missing shader and must not log again.
        Loop.Step();
        Assert.Single(Sink.Entries, e => e.Text == "Shader not found.");
        Assert.Null(feature.Pass!.Material);

        // The material is created on a later frame once a shader is present, without recreating
        // the feature. The noise texture is not assigned on this path, hence the null below.
        feature.settings.shader = HeightFogShader.Create();
        Device.ClearCalls();
        Loop.Step();

        Assert.Contains(FogDraw, Device.Calls);
        Assert.Null(feature.Pass.Material!.GetTexture("_NoiseTex"));
        Assert.DoesNotContain(Sink.Entries, e => e.Text == "Material not created.");
    }

    /// <summary>
    /// Keeps the logged calls that equal one of the given lines, in their original order and with
    /// repeats.
    /// </summary>
    private List<string> CallsOf(params string[] lines) => Device.Calls.Where(lines.Contains).ToList();
}
