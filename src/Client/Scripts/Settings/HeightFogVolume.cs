using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The height fog's values in the volume system, blended per camera like any post-processing component. The fog
/// is on while <see cref="FogDensity"/> is overridden and above 0; <see cref="EnableHeightFog"/> flips that
/// override for the profile it belongs to. Every override starts off.
/// </summary>
[VolumeComponentMenu("PLVK/HeightFog")]
public sealed class HeightFogVolume : VolumeComponent, IPostProcessComponent
{
    [Tooltip("雾强度")]
    public ClampedFloatParameter FogDensity = new(1f, 0f, 5f);

    [Tooltip("雾的起始高度")]
    public FloatParameter FogStart = new(0f);

    [Tooltip("雾的终止高度")]
    public FloatParameter FogEnd = new(2f);

    [Tooltip("雾的颜色")]
    public ColorParameter FogColor = new(new Color(130f / 255f, 130f / 255f, 130f / 255f, 1f));

    [Tooltip("雾X方向流动速度")]
    public ClampedFloatParameter FogXSpeed = new(0.05f, -0.5f, 0.5f);

    [Tooltip("雾Z方向流动速度")]
    public ClampedFloatParameter FogZSpeed = new(0.05f, -0.5f, 0.5f);

    [Tooltip("雾噪声图权重")]
    public ClampedFloatParameter NoiseWeight = new(1f, 0f, 3f);

    [Tooltip("雾噪声图参数")]
    public ClampedFloatParameter NoiseAmount = new(1f, 0f, 30f);

    public override bool IsActive() => FogDensity.overrideState && FogDensity.value > 0f;

    public bool IsTileCompatible() => false;

    /// <summary>Switches <see cref="FogDensity"/>'s override, and with it the fog of this profile.</summary>
    public void EnableHeightFog(bool enable) => FogDensity.overrideState = enable;
}
