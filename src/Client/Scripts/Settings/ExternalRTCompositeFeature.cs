using Engine.Logging;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// Draws the scene capture full-screen into the final camera ("UICamera") before its transparents, after
/// clearing that camera's colour to magenta (so uncovered pixels show). It queues only for the final base game
/// camera while a capture texture is published and a composite material is set; when the final camera's own
/// target is the capture texture (a feedback loop) it queues nothing and warns once.
/// </summary>
public sealed class ExternalRTCompositeFeature : RendererFeature
{
    public Settings settings = new();
    private ExternalRTCompositePass? _pass;
    private bool _feedbackWarned;

    [Serializable]
    public sealed class Settings
    {
        /// <summary>The material whose first pass copies the texture to the screen; nothing happens without it.</summary>
        public Material? compositeMaterial;
        public RenderPassEvent passEvent = RenderPassEvent.BeforeRenderingTransparents;
        public string finalCameraName = "UICamera";
    }

    public override void Create()
    {
        _pass = new ExternalRTCompositePass(settings) { renderPassEvent = settings.passEvent };
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        if (_pass != null && TryGetTexture(in renderingData, out _)) renderer.EnqueuePass(_pass);
    }

    public override void SetupRenderPasses(ForwardRenderer renderer, in RenderingData renderingData)
    {
        if (_pass != null && TryGetTexture(in renderingData, out var rt)) _pass.Setup(renderer.cameraColorTargetHandle, rt);
    }

    protected override void Dispose(bool disposing) => _pass?.Forget();

    private bool TryGetTexture(in RenderingData data, out RenderTexture? rt)
    {
        rt = null;
        var cam = data.cameraData.camera;
        if (cam == null || settings.compositeMaterial == null) return false;
        if (data.cameraData.cameraType != CameraType.Game || data.cameraData.renderType != CameraRenderType.Base) return false;
        if (!string.Equals(cam.Name, settings.finalCameraName, StringComparison.Ordinal)) return false;
        rt = ExternalRTProvider.GetCurrentRT?.Invoke();
        if (rt == null) return false;
        if (ReferenceEquals(cam.targetTexture, rt))
        {
            if (!_feedbackWarned) EngineLog.Warning($"ExternalRTCompositeFeature: camera '{cam.Name}' renders into the capture texture itself; composite skipped");
            _feedbackWarned = true;
            return false;
        }
        return true;
    }

    /// <summary>The full-screen draw of the capture texture with the composite material's pass 0.</summary>
    public sealed class ExternalRTCompositePass : RenderPass
    {
        public static readonly int SceneTexId = Shader.PropertyToID("_SceneCopyTex");
        private static readonly int FlipYId = Shader.PropertyToID("_FlipY");

        private readonly Settings _settings;
        private readonly ProfilingSampler _profilingSampler = new("ExternalRTCompositePass");
        private RTHandle? _cameraColorTarget;
        private RenderTexture? _currentRT;

        public ExternalRTCompositePass(Settings settings)
        {
            _settings = settings;
            profilingSampler = _profilingSampler;
        }

        internal void Setup(RTHandle? cameraColorTarget, RenderTexture? rt)
        {
            _cameraColorTarget = cameraColorTarget;
            _currentRT = rt;
        }

        internal void Forget()
        {
            _cameraColorTarget = null;
            _currentRT = null;
        }

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
        {
            if (_cameraColorTarget == null) return;
            ConfigureTarget(_cameraColorTarget);
            ConfigureClear(ClearFlag.Color, Color.Magenta);
        }

        public override void OnCameraCleanup(CommandBuffer cmd) => Forget();

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            var material = _settings.compositeMaterial;
            if (_cameraColorTarget == null || material == null || _currentRT == null) return;
            var cmd = CommandBufferPool.Get("ExternalRTCompositePass");
            using (new ProfilingScope(cmd, _profilingSampler))
            {
                var api = GraphicsDevice.Current.DeviceType;
                material.SetFloat(FlipYId, api is GraphicsDeviceType.OpenGLES3 or GraphicsDeviceType.OpenGLCore ? 0f : 1f);
                material.SetTexture(SceneTexId, _currentRT);
                cmd.DrawFullScreenTriangle(material, 0);
            }
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }
    }
}
