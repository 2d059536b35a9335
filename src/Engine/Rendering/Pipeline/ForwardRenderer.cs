using System.Numerics;
using Engine.Geometry;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// The one renderer of the pipeline; every camera renders through it. For a base camera, in this order:
/// <list type="number">
/// <item>its colour target is made ready: the camera's own target texture when it has a depth buffer (no copy is
/// needed then), else an intermediate texture with depth, "_CameraColorAttachment", (re)allocated to the camera's size;</item>
/// <item>culling by the camera's layer mask and frustum; with post-processing on, the volumes are blended for the camera;</item>
/// <item><see cref="RendererFeature.AddRenderPasses"/> of every active feature, in feature order; when a queued pass
/// asked for the camera depth (<see cref="RenderPass.ConfigureInput"/>), the colour target keeps its depth in a
/// texture, published as "_CameraDepthTexture" with "_MatrixInvVP"; then <see cref="RendererFeature.SetupRenderPasses"/>;</item>
/// <item>the queued passes are sorted by event, stably (ties keep enqueue order), and their <see cref="RenderPass.OnCameraSetup"/> runs;</item>
/// <item>the target is cleared, then passes and stages interleave: passes up to 50, main-light shadows, up to 250,
/// opaques (queues 0..2500, front to back, then the <see cref="Graphics"/> draws of that range), up to 350, sky,
/// up to 450, transparents (2501..5000, back to front, then the queued draws of that range),
/// up to 550, post-processing, then the rest;</item>
/// <item><see cref="RenderPass.OnCameraCleanup"/>, release of the temporaries still held;</item>
/// <item>each overlay camera of its stack renders the same way into the same colour target (depth cleared, colour
/// kept), each followed by its <see cref="RenderLoop.EndCameraRendering"/> notice;</item>
/// <item>the base camera's <see cref="RenderLoop.EndCameraRendering"/> notice, with its matrices and colour target bound;</item>
/// <item>an intermediate colour target is copied to the camera's target texture, or the window.</item>
/// </list>
/// Main thread only; steady-state rendering allocates nothing.
/// </summary>
public sealed class ForwardRenderer : IDisposable
{
    private static readonly int CameraPosId = Shader.PropertyToID("_WorldSpaceCameraPos");
    private static readonly int MainLightDirId = Shader.PropertyToID("_MainLightPosition");
    private static readonly int MainLightColorId = Shader.PropertyToID("_MainLightColor");
    private static readonly int AmbientId = Shader.PropertyToID("_AmbientColor");
    private static readonly int TimeId = Shader.PropertyToID("_Time");
    private static readonly int CameraDepthId = Shader.PropertyToID("_CameraDepthTexture");
    private static readonly int InvViewProjId = Shader.PropertyToID("_MatrixInvVP");
    private static readonly ShaderTagId[] OpaqueTags = { new("SRPDefaultUnlit"), new("UniversalForward"), new("UniversalForwardOnly") };

    private readonly RenderPipelineAsset _asset;
    private readonly List<RendererFeature> _features = new();
    private readonly List<RenderPass> _passes = new();
    private readonly Dictionary<Camera, RTHandle?> _colorTargets = new();
    private readonly Dictionary<Camera, RTHandle> _ownTargets = new();
    private readonly List<Camera> _staleTargets = new();
    private readonly CullingResults _cull = new();
    private readonly CommandBuffer _setupCmd = new() { name = "CameraSetup" };
    private readonly MainLightShadowCasterPass _mainLightShadows = new();
    private readonly HashSet<Camera> _depthTextureCameras = new();
    private bool _disposed;

    internal ForwardRenderer(RenderPipelineAsset asset, IEnumerable<RendererFeature> features)
    {
        _asset = asset;
        Context = new ScriptableRenderContext();
        foreach (var f in features) AddFeature(f);
    }

    public ScriptableRenderContext Context { get; }

    public IReadOnlyList<RendererFeature> rendererFeatures => _features;

    /// <summary>The colour target of the camera being rendered; null outside a camera.</summary>
    public RTHandle? cameraColorTargetHandle { get; private set; }

    /// <summary>The depth target of the camera being rendered: the depth buffer of its colour target.</summary>
    public RTHandle? cameraDepthTargetHandle => cameraColorTargetHandle;

    /// <summary>The main-light shadow stage (its map and last matrices).</summary>
    public MainLightShadowCasterPass MainLightShadows => _mainLightShadows;

    /// <summary>The passes queued for the camera being rendered, in queue order until sorted.</summary>
    public IReadOnlyList<RenderPass> QueuedPasses => _passes;

    /// <summary>Adds a feature at the end of the list and runs its <see cref="RendererFeature.Create"/>.</summary>
    public void AddFeature(RendererFeature feature)
    {
        if (_features.Contains(feature) || !RendererFeature.IsAlive(feature)) return;
        _features.Add(feature);
        feature.Create();
    }

    /// <summary>Unloads a feature: it leaves the list and its <see cref="RendererFeature.OnDisable"/> runs.</summary>
    public void RemoveFeature(RendererFeature feature)
    {
        if (!_features.Remove(feature)) return;
        feature.OnDisable();
    }

    public void EnqueuePass(RenderPass pass)
    {
        if (pass != null) _passes.Add(pass);
    }

    /// <summary>Renders one base camera with its overlay stack and presents it.</summary>
    public void RenderCamera(Camera camera)
    {
        if (_disposed || !Component.IsAlive(camera)) return;
        var colorHandle = AllocateColorTarget(camera, _depthTextureCameras.Contains(camera));
        if (colorHandle == null) return;
        var descriptor = colorHandle.rt.Descriptor;
        RenderSingle(camera, colorHandle, descriptor, isBase: true);

        var stack = camera.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            var overlay = stack[i];
            if (!Component.IsAlive(overlay) || !overlay.IsActiveAndEnabled || overlay.renderType != CameraRenderType.Overlay) continue;
            RenderSingle(overlay, colorHandle, descriptor, isBase: false);
            Notify(overlay, colorHandle.rt, descriptor);
        }
        Notify(camera, colorHandle.rt, descriptor);

        var target = camera.targetTexture;
        if (ReferenceEquals(colorHandle.rt, target)) return;
        if (target != null && !target.IsCreated()) target.Create();
        if (target == null || target.IsCreated()) GraphicsDevice.Current.CopyTexture(colorHandle.rt, target, bilinear: false);
    }

    /// <summary>Runs <see cref="RenderPass.FrameCleanup"/> of the passes queued for the last camera of the frame and drops colour targets of gone cameras.</summary>
    public void EndFrame()
    {
        _setupCmd.Clear();
        for (var i = 0; i < _passes.Count; i++) _passes[i].FrameCleanup(_setupCmd);
        Context.ExecuteCommandBuffer(_setupCmd);
        _setupCmd.Clear();
        _passes.Clear();

        _staleTargets.Clear();
        foreach (var kv in _colorTargets)
            if (!Component.IsAlive(kv.Key)) _staleTargets.Add(kv.Key);
        foreach (var c in _staleTargets)
        {
            _colorTargets[c]?.Release();
            _colorTargets.Remove(c);
        }
        _staleTargets.Clear();
        foreach (var c in _depthTextureCameras)
            if (!Component.IsAlive(c)) _staleTargets.Add(c);
        foreach (var c in _staleTargets) _depthTextureCameras.Remove(c);
        _staleTargets.Clear();
        foreach (var kv in _ownTargets)
            if (!Component.IsAlive(kv.Key) || !ReferenceEquals(kv.Key.targetTexture, kv.Value.rt)) _staleTargets.Add(kv.Key);
        foreach (var c in _staleTargets) _ownTargets.Remove(c);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var f in _features) RendererFeature.Destroy(f);
        _features.Clear();
        foreach (var kv in _colorTargets) kv.Value?.Release();
        _colorTargets.Clear();
        _mainLightShadows.Release();
        Context.Temporaries.DestroyAll();
    }

    private RTHandle? AllocateColorTarget(Camera camera, bool depthTexture)
    {
        var own = camera.targetTexture;
        if (own != null && !own.IsDestroyed && own.DepthBits > 0 && (!depthTexture || own.Descriptor.SampleableDepth) && (own.IsCreated() || own.Create()))
        {
            if (!_ownTargets.TryGetValue(camera, out var wrapped) || !ReferenceEquals(wrapped.rt, own))
            {
                wrapped = new RTHandle(own, 0f);
                _ownTargets[camera] = wrapped;
            }
            return wrapped;
        }

        var device = GraphicsDevice.Current;
        var hdr = _asset.supportsHDR && camera.allowHDR && device.IsFormatSupported(GraphicsFormat.R16G16B16A16_SFloat, FormatUsage.Render);
        var desc = new RenderTextureDescriptor(Math.Max(1, camera.pixelWidth), Math.Max(1, camera.pixelHeight),
            hdr ? GraphicsFormat.R16G16B16A16_SFloat : device.DefaultLdrFormat, 24) { SampleableDepth = depthTexture };
        _colorTargets.TryGetValue(camera, out var handle);
        RTHandles.ReAllocateIfNeeded(ref handle, desc, FilterMode.Bilinear, TextureWrapMode.Clamp, 1, 0, "_CameraColorAttachment");
        _colorTargets[camera] = handle;
        return handle != null && handle.rt.IsCreated() ? handle : null;
    }

    private void RenderSingle(Camera camera, RTHandle colorHandle, RenderTextureDescriptor descriptor, bool isBase)
    {
        var device = GraphicsDevice.Current;
        var view = camera.worldToCameraMatrix;
        var proj = ProjectionFor(camera, descriptor);
        var data = new RenderingData
        {
            cameraData = new CameraData
            {
                camera = camera,
                cameraType = camera.cameraType,
                renderType = isBase ? CameraRenderType.Base : CameraRenderType.Overlay,
                cameraTargetDescriptor = descriptor,
                postProcessEnabled = camera.renderPostProcessing,
                isHdrEnabled = descriptor.graphicsFormat == GraphicsFormat.R16G16B16A16_SFloat,
                defaultOpaqueSortFlags = SortingCriteria.CommonOpaque,
                renderer = this,
                viewMatrix = view,
                projectionMatrix = proj,
                targetTexture = camera.targetTexture,
            },
            cullResults = _cull,
            shadowData = new ShadowData
            {
                supportsMainLightShadows = true,
                mainLightShadowDistance = _asset.shadowDistance,
                mainLightShadowCascadesCount = _asset.shadowCascadeCount,
                mainLightShadowmapWidth = 2048,
            },
            postProcessingEnabled = camera.renderPostProcessing,
        };

        _cull.shadowDistance = _asset.shadowDistance;
        _cull.Fill(camera, view * proj, descriptor.height > 0 ? (float)descriptor.width / descriptor.height : 1f);
        if (data.postProcessingEnabled) Volumes.VolumeManager.instance.Update(camera);
        data.lightData = new LightData { mainLightIndex = _cull.FindMainLight(), visibleLights = _cull.visibleLights };
        cameraColorTargetHandle = colorHandle;
        Context.CameraColorTarget = colorHandle.rt;
        Context.CameraPosition = camera.Transform.Position;
        SetCameraGlobals(camera, data.lightData);

        _passes.Clear();
        for (var i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            if (f.isActive && RendererFeature.IsAlive(f)) f.AddRenderPasses(this, ref data);
        }
        for (var i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            if (f.isActive && RendererFeature.IsAlive(f)) f.SetupRenderPasses(this, in data);
        }
        if (isBase && NeedsDepthTexture() != _depthTextureCameras.Contains(camera))
        {
            // The next frame's colour target follows the passes' request; this frame's is made anew when it must be.
            if (!_depthTextureCameras.Add(camera)) _depthTextureCameras.Remove(camera);
            if (_depthTextureCameras.Contains(camera) && !colorHandle.rt.Descriptor.SampleableDepth && !ReferenceEquals(colorHandle.rt, camera.targetTexture))
            {
                var rebuilt = AllocateColorTarget(camera, true);
                if (rebuilt != null)
                {
                    colorHandle = rebuilt;
                    cameraColorTargetHandle = colorHandle;
                    Context.CameraColorTarget = colorHandle.rt;
                }
            }
        }
        if (colorHandle.rt.Descriptor.SampleableDepth)
        {
            Shader.SetGlobalTexture(CameraDepthId, colorHandle.rt.DepthTexture);
            Matrix4x4.Invert(view * proj, out var inverse);
            Shader.SetGlobalMatrix(InvViewProjId, inverse);
        }
        for (var i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            if (f.isActive && RendererFeature.IsAlive(f)) f.SetupRenderPasses(this, in data);
        }
        SortPasses();

        _setupCmd.Clear();
        for (var i = 0; i < _passes.Count; i++)
        {
            _passes[i].ResetTarget();
            _passes[i].OnCameraSetup(_setupCmd, ref data);
            _passes[i].Configure(_setupCmd, descriptor);
        }
        Context.ExecuteCommandBuffer(_setupCmd);
        _setupCmd.Clear();

        BindCamera(colorHandle.rt, view, proj);
        var clear = !isBase || camera.clearFlags == CameraClearFlags.Depth ? ClearFlag.DepthStencil
            : camera.clearFlags == CameraClearFlags.Nothing ? ClearFlag.None : ClearFlag.All;
        if (clear != ClearFlag.None) device.Clear(clear, camera.backgroundColor);

        var next = 0;
        next = RunPassesUpTo(RenderPassEvent.BeforeRenderingShadows, next, ref data, colorHandle.rt, view, proj);
        if (_mainLightShadows.Render(Context, ref data)) BindCamera(colorHandle.rt, view, proj);
        next = RunPassesUpTo(RenderPassEvent.BeforeRenderingOpaques, next, ref data, colorHandle.rt, view, proj);
        DrawObjects(camera, RenderQueueRange.opaque, SortingCriteria.CommonOpaque);
        next = RunPassesUpTo(RenderPassEvent.BeforeRenderingSkybox, next, ref data, colorHandle.rt, view, proj);
        next = RunPassesUpTo(RenderPassEvent.BeforeRenderingTransparents, next, ref data, colorHandle.rt, view, proj);
        DrawObjects(camera, RenderQueueRange.transparent, SortingCriteria.CommonTransparent);
        next = RunPassesUpTo(RenderPassEvent.BeforeRenderingPostProcessing, next, ref data, colorHandle.rt, view, proj);
        RunPassesUpTo((RenderPassEvent)int.MaxValue, next, ref data, colorHandle.rt, view, proj);

        for (var i = 0; i < _passes.Count; i++) _passes[i].OnCameraCleanup(_setupCmd);
        Context.ExecuteCommandBuffer(_setupCmd);
        _setupCmd.Clear();
        Context.Temporaries.ReleaseAll();
        cameraColorTargetHandle = null;
    }

    private bool NeedsDepthTexture()
    {
        for (var i = 0; i < _passes.Count; i++)
            if ((_passes[i].input & ScriptableRenderPassInput.Depth) != 0) return true;
        return false;
    }

    private int RunPassesUpTo(RenderPassEvent limit, int next, ref RenderingData data, RenderTexture color, in Matrix4x4 view, in Matrix4x4 proj)
    {
        while (next < _passes.Count && (int)_passes[next].renderPassEvent <= (int)limit)
        {
            var pass = _passes[next++];
            if (pass.HasConfiguredTarget)
            {
                _setupCmd.SetRenderTarget(pass.ConfiguredColor, pass.ConfiguredDepth);
                if (pass.ConfiguredClearFlag != ClearFlag.None)
                    _setupCmd.ClearRenderTarget((pass.ConfiguredClearFlag & ClearFlag.Depth) != 0, (pass.ConfiguredClearFlag & ClearFlag.Color) != 0, pass.ConfiguredClearColor);
                Context.ExecuteCommandBuffer(_setupCmd);
                _setupCmd.Clear();
            }
            else if (pass.ConfiguredClearFlag != ClearFlag.None)
            {
                GraphicsDevice.Current.Clear(pass.ConfiguredClearFlag, pass.ConfiguredClearColor);
            }
            pass.Execute(Context, ref data);
            BindCamera(color, view, proj);
        }
        return next;
    }

    private void DrawObjects(Camera camera, RenderQueueRange range, SortingCriteria sorting)
    {
        var drawing = new DrawingSettings(OpaqueTags[0], sorting);
        for (var i = 1; i < OpaqueTags.Length; i++) drawing.SetShaderPassName(i, OpaqueTags[i]);
        var filtering = new FilteringSettings(range, camera.cullingMask);
        Context.DrawRenderers(_cull, ref drawing, ref filtering);
        Graphics.DrawQueued(camera, _cull.Planes, range, ref drawing);
    }

    private void BindCamera(RenderTexture color, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var device = GraphicsDevice.Current;
        device.SetRenderTarget(color, color);
        device.SetViewport(new Rect(0, 0, color.Width, color.Height));
        device.SetViewProjection(view, proj);
    }

    private void Notify(Camera camera, RenderTexture color, in RenderTextureDescriptor descriptor)
    {
        if (!RenderLoop.HasEndCameraHandlers(camera.Loop)) return;
        var view = camera.worldToCameraMatrix;
        var proj = ProjectionFor(camera, descriptor);
        BindCamera(color, view, proj);
        RenderLoop.RaiseEndCamera(Context, camera, view, proj);
    }

    private static Matrix4x4 ProjectionFor(Camera camera, in RenderTextureDescriptor descriptor) =>
        camera.ProjectionFor(descriptor.height > 0 ? (float)descriptor.width / descriptor.height : 1f);

    private static void SetCameraGlobals(Camera camera, in LightData lights)
    {
        var p = camera.Transform.Position;
        Shader.SetGlobalVector(CameraPosId, new Vector4(p, 1));
        Shader.SetGlobalVector(AmbientId, RenderSettings.ambientLight.ToVector4());
        var t = (float)camera.Loop.Time.GameTime;
        Shader.SetGlobalVector(TimeId, new Vector4(t / 20f, t, t * 2f, t * 3f));
        if (lights.mainLightIndex >= 0)
        {
            var light = lights.visibleLights[lights.mainLightIndex];
            var toLight = -light.Transform.Forward;
            Shader.SetGlobalVector(MainLightDirId, new Vector4(toLight, 0));
            var c = light.color;
            Shader.SetGlobalVector(MainLightColorId, new Vector4(c.R * light.intensity, c.G * light.intensity, c.B * light.intensity, 1));
        }
        else
        {
            Shader.SetGlobalVector(MainLightDirId, new Vector4(0, 1, 0, 0));
            Shader.SetGlobalVector(MainLightColorId, Vector4.Zero);
        }
    }

    private void SortPasses()
    {
        // Insertion sort: stable, and allocation-free for the handful of passes a camera has.
        for (var i = 1; i < _passes.Count; i++)
        {
            var p = _passes[i];
            var j = i - 1;
            while (j >= 0 && (int)_passes[j].renderPassEvent > (int)p.renderPassEvent)
            {
                _passes[j + 1] = _passes[j];
                j--;
            }
            _passes[j + 1] = p;
        }
    }
}
