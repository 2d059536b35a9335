using System.Numerics;
using Engine.Geometry;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The character's high-quality shadow: while <see cref="EnableCharacterShadow"/> is set, the camera that renders
/// the world draws the main light's casters into a 512 x 512 depth map "_MainLightHQShadowmapTexture" before the
/// pipeline's own shadows, with the light view and projection a <see cref="CharacterCasterShadow"/> fitted around
/// the character (<see cref="characterViewMatrix"/>, <see cref="characterProjMatrix"/>), and publishes its
/// world-to-shadow transform as "_DirectionalShadowMatrices". The world camera is <see cref="WorldCamera.Current"/>
/// (the rig's scene camera, else the camera tagged "MainCamera"): in this rig the "MainCamera" renders only the UI,
/// and the map must exist while the world is drawn. The statics are process-wide (one character at a time),
/// cleared by the engine's statics reset. Main thread; nothing is allocated per frame.
/// </summary>
public sealed class CustomCharacterShadowsPass : RendererFeature
{
    static CustomCharacterShadowsPass() => EngineStatics.Register(ResetStatics);

    public static Matrix4x4 characterViewMatrix = Matrix4x4.Identity;
    public static Matrix4x4 characterProjMatrix = Matrix4x4.Identity;
    public static float ShadowClipDistance;
    private static readonly int dirCharacterShadowMapId = Shader.PropertyToID("_MainLightHQShadowmapTexture");
    private static readonly int m_MainLightShadowMatrices = Shader.PropertyToID("_DirectionalShadowMatrices");
    public static bool EnableCharacterShadow;

    private CustomRenderPass? m_FeaturePass;

    public static bool ShouldRenderCharacterShadow() => EnableCharacterShadow;

    /// <summary>The feature's pass, once created.</summary>
    public CustomRenderPass? Pass => m_FeaturePass;

    private static void ResetStatics()
    {
        characterViewMatrix = Matrix4x4.Identity;
        characterProjMatrix = Matrix4x4.Identity;
        ShadowClipDistance = 0f;
        EnableCharacterShadow = false;
    }

    public override void Create()
    {
        m_FeaturePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRenderingShadows };
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        if (m_FeaturePass == null || !EnableCharacterShadow) return;
        if (ReferenceEquals(renderingData.cameraData.camera, WorldCamera.Current)) renderer.EnqueuePass(m_FeaturePass);
    }

    /// <summary>Draws the character's map with the fitted matrices; set-up and clean-up do nothing.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        public const int MapSize = 512;
        private static readonly ProfilingSampler Sampler = new("main-light HQ shadow");

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
        {
        }

        public override void OnCameraCleanup(CommandBuffer cmd)
        {
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            ref var cam = ref renderingData.cameraData;
            var camera = cam.camera;
            if (!Component.IsAlive(camera) || !camera.enabled || !camera.SceneObject.ActiveInHierarchy || cam.isPreviewCamera || cam.isSceneViewCamera) return;
            var cull = renderingData.cullResults;
            var lightIndex = renderingData.lightData.mainLightIndex;
            if (lightIndex < 0 || !cull.GetShadowCasterBounds(lightIndex, out _)) return;
            var view = characterViewMatrix;
            var proj = characterProjMatrix;
            if (!ShadowUtils.IsFinite(view) || !ShadowUtils.IsFinite(proj)) return;

            var cmd = CommandBufferPool.Get("characterShadow");
            using (new ProfilingScope(cmd, Sampler))
            {
                var map = new RenderTargetIdentifier(dirCharacterShadowMapId);
                cmd.GetTemporaryRT(dirCharacterShadowMapId, MapSize, MapSize, 24, FilterMode.Bilinear, GraphicsFormat.D24_UNorm);
                cmd.SetRenderTarget(map, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
                cmd.SetGlobalTexture(dirCharacterShadowMapId, map);
                cmd.ClearRenderTarget(true, false, Color.Black);
                cmd.SetViewport(new Rect(1, 1, MapSize - 2, MapSize - 2));
                cull.ComputeDirectionalShadowMatricesAndCullingPrimitives(lightIndex, 0, 1, Vector3.Zero, MapSize, 0f, out _, out _, out var split);
                var settings = new ShadowDrawingSettings(cull, lightIndex, ShadowProjectionType.Orthographic) { splitData = split };
                cmd.SetViewProjectionMatrices(view, proj);
                cmd.SetGlobalMatrix(m_MainLightShadowMatrices, ShadowUtils.GetShadowTransform(proj, view));
                context.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                context.DrawShadows(ref settings);
            }
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }
    }
}
