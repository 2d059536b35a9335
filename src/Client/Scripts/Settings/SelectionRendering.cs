using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The selection outline: every enabled renderer on <see cref="mask"/>'s layers is drawn into a colour target of
/// its own, which is then blended over the camera image through "SelectionRendering/SelectionBlit" before
/// post-processing: an outline in <see cref="OutlineColor"/> and a tint in <see cref="SelectionColor"/>. The
/// game selects an object by moving it to a selection layer. Whether any renderer is on those layers is looked up
/// at most every third frame, so nothing is drawn while nothing is selected. Defaults: a yellow outline, a faint
/// tint, a sampling distance of 2 pixels at a reference width of 1624, the client's selection layer. Main thread.
/// </summary>
public sealed class SelectionRendering : RendererFeature
{
    public const string BlitShaderName = "SelectionRendering/SelectionBlit";

    private SelectionPass? selectionPass;
    public Shader? SelectionBlitShader;
    public Color OutlineColor = new(1f, 0.85f, 0.1f, 1f);
    public Color SelectionColor = new(1f, 0.9f, 0.4f, 0.18f);
    public float SampleDistance = 2f;
    public float SampleDistanceReferenceWidth = 1624f;
    public LayerMask mask = 1 << WorldLayers.Selection;
    private Shader? shader;

    /// <summary>The feature's pass, once created.</summary>
    public SelectionPass? Pass => selectionPass;

    public override void Create()
    {
        SelectionBlitShader ??= Shader.Find(BlitShaderName);
        selectionPass = new SelectionPass(this, SelectionBlitShader) { renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing };
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        shader = SelectionBlitShader;
        if (shader == null || selectionPass == null) return;
        if (renderingData.cameraData.isSceneViewCamera || renderingData.cameraData.isPreviewCamera) return;
        renderer.EnqueuePass(selectionPass);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        selectionPass?.Dispose();
        selectionPass = null;
    }

    /// <summary>Draws the selected renderers into its targets and blends them over the camera; allocates nothing per frame.</summary>
    public sealed class SelectionPass : RenderPass
    {
        public static readonly int SampleDistanceShaderId = Shader.PropertyToID("_SampleDistance");
        public static readonly int BlitTextureSizeShaderId = Shader.PropertyToID("_BlitTextureSize");
        public static readonly int SelectionColorShaderId = Shader.PropertyToID("_SelectionColor");
        public static readonly int OutlineShaderId = Shader.PropertyToID("_OutlineColor");
        public static int TempTargetId;
        public const int CheckInterval = 3;

        private readonly SelectionRendering feature;
        public List<ShaderTagId> m_ShaderTagIdList = new();
        private RTHandle? selection;
        private RTHandle? selectionDepth;
        private readonly ShaderTagId[] shaderTagIdList =
        {
            new("UniversalForward"), new("UniversalForwardOnly"), new("LightweightForward"), new("SRPDefaultUnlit"), new("FurRendererBasebase"),
        };
        public Material? selectionBlitMaterial;
        private bool cachedHasValidRenderer;
        private long lastCheckFrame = -1;
        private int cachedWidth = -1;
        private int cachedHeight = -1;

        public SelectionPass(SelectionRendering feature, Shader? shader)
        {
            this.feature = feature;
            profilingSampler = new ProfilingSampler("SelectionPass");
            if (shader != null) selectionBlitMaterial = Material.CreateEngineMaterial(shader);
        }

        /// <summary>The selection colour target, once allocated.</summary>
        public RTHandle? SelectionTarget => selection;

        public RTHandle? SelectionDepthTarget => selectionDepth;

        /// <summary>The frame of the last scan over the scene's renderers, or -1.</summary>
        public long LastCheckFrame => lastCheckFrame;

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
        {
            var camera = renderingData.cameraData.camera;
            if (!Component.IsAlive(camera) || !camera.enabled || !camera.SceneObject.ActiveInHierarchy
                || renderingData.cameraData.isPreviewCamera || renderingData.cameraData.isSceneViewCamera) return;
            var desc = renderingData.cameraData.cameraTargetDescriptor;
            if (desc.width != cachedWidth || desc.height != cachedHeight)
            {
                ReleaseTargets();
                cachedWidth = desc.width;
                cachedHeight = desc.height;
            }
            desc.graphicsFormat = GraphicsFormat.R8G8B8A8_UNorm;
            desc.msaaSamples = 1;
            desc.SampleableDepth = false;
            var depthDesc = desc;
            depthDesc.graphicsFormat = GraphicsFormat.D24_UNorm;
            depthDesc.depthBufferBits = Math.Max(desc.depthBufferBits, 24);
            RTHandles.ReAllocateIfNeeded(ref selectionDepth, depthDesc, FilterMode.Point, TextureWrapMode.Clamp, 1, 0, "_selectionDepth");
            // This device draws a colour target with its own depth buffer, so the colour target keeps depth too.
            desc.depthBufferBits = depthDesc.depthBufferBits;
            RTHandles.ReAllocateIfNeeded(ref selection, desc, FilterMode.Point, TextureWrapMode.Clamp, 1, 0, "_selectionColor");

            var m = selectionBlitMaterial;
            if (m != null)
            {
                var reference = feature.SampleDistanceReferenceWidth;
                m.SetFloat(SampleDistanceShaderId, reference > 0f ? feature.SampleDistance * desc.width / reference : feature.SampleDistance);
                m.SetVector(BlitTextureSizeShaderId, new Vector4(desc.width, desc.height, 0, 0));
                m.SetColor(SelectionColorShaderId, feature.SelectionColor);
                m.SetColor(OutlineShaderId, feature.OutlineColor);
            }
            // Nothing selected: no target and no clear, so an empty selection costs nothing but the cached scan.
            if (!HasMatchingLayerObjectsCached(feature.mask)) return;
            ConfigureTarget(selection!, selectionDepth!);
            ConfigureClear(ClearFlag.All, new Color(0, 0, 0, 0));
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            ref var cam = ref renderingData.cameraData;
            if (cam.cameraType != CameraType.Game || selection == null || selectionBlitMaterial == null) return;
            if (!HasMatchingLayerObjectsCached(feature.mask)) return;
            var cmd = CommandBufferPool.Get("Selection");
            var desc = new RendererListDesc(shaderTagIdList, renderingData.cullResults, cam.camera)
            {
                sortingCriteria = cam.defaultOpaqueSortFlags,
                renderQueueRange = RenderQueueRange.all,
                layerMask = feature.mask,
                renderingLayerMask = uint.MaxValue,
            };
            cmd.DrawRendererList(context.CreateRendererList(desc));
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            cmd.Blit(selection, RenderTargetIdentifier.CameraTarget, selectionBlitMaterial, 0);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }

        /// <summary>
        /// Whether an enabled renderer of the loaded scenes is on a layer of <paramref name="layerMask"/>; the scan
        /// runs when <see cref="CheckInterval"/> frames have passed since the last one, else the cached answer stands.
        /// </summary>
        public bool HasMatchingLayerObjectsCached(LayerMask layerMask)
        {
            var frame = EngineLoop.Current?.Time.FrameCount ?? 0;
            if (lastCheckFrame >= 0 && frame - lastCheckFrame < CheckInterval) return cachedHasValidRenderer;
            lastCheckFrame = frame;
            var renderers = Renderer.ActiveRenderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.enabled && layerMask.Contains(r.SceneObject.Layer))
                {
                    cachedHasValidRenderer = true;
                    return true;
                }
            }
            cachedHasValidRenderer = false;
            return false;
        }

        /// <summary>Releases both targets and forgets them.</summary>
        public void Dispose()
        {
            ReleaseTargets();
        }

        private void ReleaseTargets()
        {
            selection?.Release();
            selection = null;
            selectionDepth?.Release();
            selectionDepth = null;
        }
    }
}
