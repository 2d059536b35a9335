/*
 * Keeps a copy of the rendered colour for shaders to sample: AddRenderPasses queues the pass,
 * camera set-up sizes m_Grab, and Execute decides by camera type whether to copy. Create enters
 * the feature in the static list, while OnDisable and Dispose release the target and take the
 * feature out again. Outside play mode the pass serves scene-view cameras instead, at full rather
 * than half scale. The target belongs to the pass, so GrabHandle is null before the first
 * allocation and after a clean-up.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// Copies each base game camera's colour, after its transparents, into a half-size texture published as
/// "_EffectGrab"; after a frame it holds the last base camera's image. A static registry of live instances lets
/// quality code switch every instance at once.
/// </summary>
public sealed class EffectGrabPass : RendererFeature
{
    public static readonly List<EffectGrabPass> Instances = new();

    private CustomRenderPass? m_Pass;

    /// <summary>Some registered instance still exists and is active.</summary>
    public static bool IsActive
    {
        get
        {
            foreach (var i in Instances)
                if (RendererFeature.IsAlive(i) && i.isActive) return true;
            return false;
        }
    }

    public static bool HasAnyInstance
    {
        get
        {
            foreach (var i in Instances)
                if (RendererFeature.IsAlive(i)) return true;
            return false;
        }
    }

    /// <summary>From the last entry to the first: prunes dead entries and sets the others; returns how many it set.</summary>
    public static int SetAllActiveRuntime(bool active)
    {
        var count = 0;
        // Walking down keeps the indices still to be visited valid when RemoveAt shifts the later
        // entries; with three entries of which the middle one is dead, the result is 2.
        for (var i = Instances.Count - 1; i >= 0; i--)
        {
            var f = Instances[i];
            if (!RendererFeature.IsAlive(f))
            {
                Instances.RemoveAt(i);
                continue;
            }
            f.SetActive(active);
            count++;
        }
        return count;
    }

    public void SetActiveRuntime(bool active) => SetActive(active);

    /// <summary>The pass's grab target, for inspection.</summary>
    public RTHandle? GrabHandle => m_Pass?.m_Grab;

    public override void Create()
    {
        // Both lines tolerate a repeated Create: the feature stays listed once, and an existing
        // pass keeps its target.
        if (!Instances.Contains(this)) Instances.Add(this);
        m_Pass ??= new CustomRenderPass();
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        // Cameras are not filtered here; Execute does that, so the pass's set-up also runs for
        // cameras that are never grabbed.
        if (m_Pass != null && isActive) renderer.EnqueuePass(m_Pass);
    }

    public override void OnDisable()
    {
        // Frees the target but keeps the pass object, so the next camera set-up can allocate
        // again.
        m_Pass?.Cleanup();
        Instances.Remove(this);
    }

    protected override void Dispose(bool disposing)
    {
        m_Pass?.Cleanup();
        m_Pass = null;
        Instances.Remove(this);
        base.Dispose(disposing);
    }

    public sealed class CustomRenderPass : RenderPass
    {
        public static readonly string kGrabName = "_EffectGrab";
        private static readonly int GrabId = Shader.PropertyToID(kGrabName);

        public RTHandle? m_Grab;

        public CustomRenderPass()
        {
            renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
        }

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) =>
            Allocate(renderingData.cameraData.cameraTargetDescriptor, 0.5f);

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            ref var cam = ref renderingData.cameraData;
            // Without a current loop the game counts as playing, so base game cameras are grabbed
            // and scene views are not.
            var playing = EngineLoop.Current?.IsPlaying ?? true;
            if (cam.cameraType == CameraType.Game && cam.renderType == CameraRenderType.Base && playing)
            {
                Grab(context, cam.renderer);
            }
            else if (!playing && cam.cameraType == CameraType.SceneView)
            {
                // Set-up asked for half scale; this asks for full scale on the same handle before
                // the copy.
                Allocate(cam.cameraTargetDescriptor, 1f);
                Grab(context, cam.renderer);
            }
        }

        public void Cleanup()
        {
            m_Grab?.Release();
            m_Grab = null;
        }

        private void Allocate(RenderTextureDescriptor desc, float scale)
        {
            // Depth and multisampling are dropped because the handle only receives a colour copy.
            desc.depthBufferBits = 0;
            desc.msaaSamples = 1;
            RTHandles.ReAllocateIfNeeded(ref m_Grab, new Vector2(scale, scale), desc, FilterMode.Bilinear, TextureWrapMode.Clamp, 1, 0, kGrabName);
        }

        private void Grab(ScriptableRenderContext context, ForwardRenderer renderer)
        {
            var color = renderer.cameraColorTargetHandle;
            // Returning here leaves the global texture as it was last set.
            if (color == null || !color.rt.IsCreated() || m_Grab == null || !m_Grab.rt.IsCreated()) return;
            var cmd = CommandBufferPool.Get("EffectGrab");
            cmd.CopyTexture(color, m_Grab, bilinear: false);
            cmd.SetGlobalTexture(GrabId, m_Grab);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
