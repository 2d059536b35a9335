using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The height fog feature, named "HeightFogPass": per camera with post-processing on and a fog shader set, its
/// <see cref="HeightFogPass"/> is set up and queued at <see cref="Settings.renderPassEvent"/>; while the blended fog
/// is active the pass asks the renderer for the camera depth. A shader set after creation gets a material at the
/// next set-up. Main thread.
/// </summary>
public sealed class HeightFogRenderFeature : RendererFeature
{
    public Settings settings = new();
    private HeightFogPass? pass;
    private Shader? shader;

    /// <summary>The feature's pass, once created.</summary>
    public HeightFogPass? Pass => pass;

    public override void Create()
    {
        name = "HeightFogPass";
        pass = new HeightFogPass(settings.renderPassEvent, settings.shader, settings.noise_tex);
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        shader = settings.shader;
        if (pass == null || shader == null || !renderingData.cameraData.postProcessEnabled) return;
        pass.Setup(shader);
        pass.ConfigureInput(pass.volume != null && pass.volume.IsActive() ? ScriptableRenderPassInput.Depth : ScriptableRenderPassInput.None);
        renderer.EnqueuePass(pass);
    }

    /// <summary>What the renderer asset sets: the event, the fog shader and its noise texture.</summary>
    public sealed class Settings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        public Shader? shader;
        public Texture? noise_tex;
    }
}
