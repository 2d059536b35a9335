using Engine.Rendering;

namespace Client.Framework;

/// <summary>One tier's settings, as written in the tier tables ("gameGrading" and "msaa" as numbers).</summary>
[Serializable]
public sealed class GameGradingConfigItem
{
    /// <summary>The lowest hardware score that qualifies for this tier (edited in -1..200).</summary>
    public int requireScore;
    public GameGrading gameGrading = GameGrading.Perfect;
    /// <summary>Target frame rate (24..60).</summary>
    public int FPS = 30;
    public float resolutionScalingFixedDPIFactor = 1f;
    /// <summary>Selects one of four fixed capture sizes: 0.7, 0.8, 0.9 or 1.0.</summary>
    public float renderScale = 1f;
    public int shaderLOD = 100;
    public MsaaQuality msaa = MsaaQuality.Disabled;
    public float shadowMaxDistance = 30f;
    public int shadowCascadeCount = 1;
    public bool enableHDR = true;
    public bool enableBloom = true;
    /// <summary>Ambient occlusion and the scene-colour grab on or off.</summary>
    public bool custom = true;
    public bool enableDepthOfField = true;
    public int lutSize = 32;
    public int width = 2436;
    public int height = 1125;
}
