using Engine.Logging;
using Engine.Rendering;
using Engine.Rendering.Volumes;

namespace Client.Framework;

/// <summary>
/// Lays the height fog over a camera's colour before post-processing: the blended <see cref="HeightFogVolume"/>
/// values go into the fog material, the camera colour is copied into "_TempTarget" and copied back through the
/// material's pass 0, which reads the camera depth to find each pixel's world height. Draws nothing while the
/// camera has post-processing off or the volume is inactive. A pass made without a shader says
/// "Shader not found." once and holds no material until <see cref="Setup"/> gets one; it then keeps no noise
/// texture. Main thread; nothing is allocated per frame.
/// </summary>
public sealed class HeightFogPass : RenderPass
{
    public static readonly string k_RenderTag = "HeightFogPass Effects";
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int NoiseTexId = Shader.PropertyToID("_NoiseTex");
    private static readonly int TempTargetId = Shader.PropertyToID("_TempTarget");
    private static readonly int FogDensityId = Shader.PropertyToID("_FogDensity");
    private static readonly int FogStartId = Shader.PropertyToID("_FogStart");
    private static readonly int FogEndId = Shader.PropertyToID("_FogEnd");
    private static readonly int FogColorId = Shader.PropertyToID("_FogColor");
    private static readonly int FogXSpeedId = Shader.PropertyToID("_FogXSpeed");
    private static readonly int FogYSpeedId = Shader.PropertyToID("_FogYSpeed");
    private static readonly int NoiseWeightId = Shader.PropertyToID("_NoiseWeight");
    private static readonly int NoiseAmountId = Shader.PropertyToID("_NoiseAmount");

    public HeightFogVolume? volume;
    private Material? material;
    private Texture? noise_tex;
    private RenderTargetIdentifier currentTarget = RenderTargetIdentifier.CameraTarget;

    public HeightFogPass(RenderPassEvent evt, Shader? shader, Texture? noiseTex)
    {
        renderPassEvent = evt;
        if (shader == null)
        {
            EngineLog.Error("Shader not found.");
            return;
        }
        material = Material.CreateEngineMaterial(shader);
        noise_tex = noiseTex;
    }

    /// <summary>The fog material, once made.</summary>
    public Material? Material => material;

    /// <summary>Makes the material when missing and fetches the volume component once.</summary>
    public void Setup(Shader shader)
    {
        if (material == null) material = Material.CreateEngineMaterial(shader);
        volume ??= VolumeManager.instance.stack.GetComponent<HeightFogVolume>();
    }

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        if (material == null)
        {
            EngineLog.Error("Material not created.");
            return;
        }
        if (!renderingData.cameraData.postProcessEnabled || volume == null || !volume.IsActive()) return;
        var cmd = CommandBufferPool.Get(k_RenderTag);
        Render(cmd, ref renderingData);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    private void Render(CommandBuffer cmd, ref RenderingData renderingData)
    {
        var v = volume!;
        var m = material!;
        m.SetFloat(FogDensityId, v.FogDensity.value);
        m.SetFloat(FogStartId, v.FogStart.value);
        m.SetFloat(FogEndId, v.FogEnd.value);
        m.SetColor(FogColorId, v.FogColor.value);
        m.SetFloat(FogXSpeedId, v.FogXSpeed.value);
        m.SetFloat(FogYSpeedId, v.FogZSpeed.value);
        m.SetFloat(NoiseWeightId, v.NoiseWeight.value);
        m.SetFloat(NoiseAmountId, v.NoiseAmount.value);
        m.SetTexture(NoiseTexId, noise_tex);
        cmd.SetGlobalTexture(MainTexId, currentTarget);
        var camera = renderingData.cameraData.camera;
        var desc = renderingData.cameraData.cameraTargetDescriptor;
        cmd.GetTemporaryRT(TempTargetId, camera.scaledPixelWidth, camera.scaledPixelHeight, 0, FilterMode.Point, desc.graphicsFormat);
        cmd.Blit(currentTarget, new RenderTargetIdentifier(TempTargetId));
        cmd.Blit(new RenderTargetIdentifier(TempTargetId), currentTarget, m, 0);
        cmd.ReleaseTemporaryRT(TempTargetId);
    }
}
