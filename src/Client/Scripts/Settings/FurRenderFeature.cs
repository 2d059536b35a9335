using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Shell fur: every camera, every frame, the renderers whose shaders carry the two fur passes are drawn once with
/// the base pass ("_FUR_OFFSET" 0) and then <see cref="PassSettings.PassLayerNum"/> - 1 times with the layer pass,
/// at offsets k / N, so the shader pushes each shell further out along the normal. <see cref="Instance"/> is the
/// feature created last (process-wide, cleared by the engine's statics reset). Main thread.
/// </summary>
public sealed class FurRenderFeature : RendererFeature
{
    static FurRenderFeature() => EngineStatics.Register(() => Instance = null);

    public static FurRenderFeature? Instance;

    public PassSettings settings = new();
    private FurRenderPass? m_FeaturePass;

    /// <summary>The feature created last exists and is switched on.</summary>
    public static bool IsActive => Instance != null && IsAlive(Instance) && Instance.isActive;

    /// <summary>The feature's pass, once created.</summary>
    public FurRenderPass? Pass => m_FeaturePass;

    public override void Create()
    {
        Instance = this;
        m_FeaturePass = new FurRenderPass(settings, this) { renderPassEvent = settings.PassEvent };
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        if (m_FeaturePass != null) renderer.EnqueuePass(m_FeaturePass);
    }

    /// <summary>The feature's settings as the renderer asset edits them.</summary>
    public sealed class PassSettings
    {
        public string passTag = "FurRenderer";

        [Header("Settings")]
        public bool ShouldRender = true;

        [Range(1, 20)]
        public int PassLayerNum = 20;

        [Range(1000, 5000)]
        public int QueueMin = 2000;

        [Range(1000, 5000)]
        public int QueueMax = 5000;

        public RenderPassEvent PassEvent = RenderPassEvent.BeforeRenderingTransparents;

        public FilterSettings filterSettings = new();
    }

    /// <summary>Which renderers the shells take, by layer, and the two pass tags (base first, then layer).</summary>
    public sealed class FilterSettings
    {
        public RenderQueueType RenderQueueType = RenderQueueType.Opaque;
        public LayerMask LayerMask = LayerMask.Everything;
        public string[] PassNames = { "FurRendererBase", "FurRendererLayer" };
    }

    /// <summary>Draws the shells of one camera with one pooled command buffer; allocates nothing per frame.</summary>
    public sealed class FurRenderPass : RenderPass
    {
        private static readonly int FurOffsetId = Shader.PropertyToID("_FUR_OFFSET");

        private string m_ProfilerTag;
        private RenderQueueType renderQueueType;
        private PassSettings settings;
        private FurRenderFeature furRenderFeature;
        public List<ShaderTagId> m_ShaderTagIdList = new();
        private ShaderTagId shadowCasterSTI = new("ShadowCaster");
        private FilteringSettings filter;

        public FurRenderPass(PassSettings settings, FurRenderFeature feature)
        {
            this.settings = settings;
            furRenderFeature = feature;
            m_ProfilerTag = settings.passTag;
            renderQueueType = settings.filterSettings.RenderQueueType;
            foreach (var passName in settings.filterSettings.PassNames) m_ShaderTagIdList.Add(new ShaderTagId(passName));
            filter = new FilteringSettings(new RenderQueueRange(settings.QueueMin, settings.QueueMax), settings.filterSettings.LayerMask, uint.MaxValue)
            {
                excludeMotionVectorObjects = false,
            };
        }

        public Material? overrideMaterial { get; set; }

        public int overrideMaterialPassIndex { get; set; }

        public override void FrameCleanup(CommandBuffer cmd)
        {
        }

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            if (m_ShaderTagIdList.Count < 2) return;
            var sort = renderingData.cameraData.defaultOpaqueSortFlags;
            var baseDrawing = new DrawingSettings(m_ShaderTagIdList[0], sort);
            var layerDrawing = new DrawingSettings(m_ShaderTagIdList[1], sort);
            var cull = renderingData.cullResults;
            var cmd = CommandBufferPool.Get(m_ProfilerTag);

            cmd.Clear();
            cmd.SetGlobalFloat(FurOffsetId, 0f);
            context.ExecuteCommandBuffer(cmd);
            context.DrawRenderers(cull, ref baseDrawing, ref filter);

            var n = settings.PassLayerNum;
            for (var k = 1; k < n; k++)
            {
                cmd.Clear();
                cmd.SetGlobalFloat(FurOffsetId, 1f / n * k);
                context.ExecuteCommandBuffer(cmd);
                context.DrawRenderers(cull, ref layerDrawing, ref filter);
            }
            CommandBufferPool.Release(cmd);
        }
    }
}
