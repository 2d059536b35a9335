using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// The renderer's main-light shadow stage, run for each camera right after the passes of event 50: one shadow
/// map of the main light ("_MainLightShadowmapTexture", a sampleable 24-bit depth target of
/// <see cref="ShadowData.mainLightShadowmapWidth"/> texels a side, one cascade), fitted to the camera's view within
/// the shadow distance and snapped to its texels. Casters are drawn with their "ShadowCaster" pass; the map, its
/// world-to-shadow matrix ("_MainLightWorldToShadow") and "_MainLightShadowParams" (x 1 while the map is valid,
/// y the texel size, z the depth bias) are published as globals. With no main light, a light with shadows off, a
/// camera with <see cref="Camera.renderShadows"/> off, no caster or a failed fit, x is 0 and nothing is drawn.
/// While both <see cref="viewMatrixOverride"/> and <see cref="projMatrixOverride"/> are set (and finite) they
/// replace the fitted matrices. Main thread only; allocates nothing after the map exists.
/// </summary>
public sealed class MainLightShadowCasterPass
{
    public const string ShadowmapName = "_MainLightShadowmapTexture";
    public const float DepthBias = 0.0015f;

    private static readonly int ShadowmapId = Shader.PropertyToID(ShadowmapName);
    private static readonly int WorldToShadowId = Shader.PropertyToID("_MainLightWorldToShadow");
    private static readonly int ParamsId = Shader.PropertyToID("_MainLightShadowParams");
    private RTHandle? _map;

    /// <summary>A light view that replaces the fitted one while <see cref="projMatrixOverride"/> is also set; process-wide.</summary>
    public static Matrix4x4? viewMatrixOverride { get; set; }

    /// <summary>A light projection that replaces the fitted one while <see cref="viewMatrixOverride"/> is also set; process-wide.</summary>
    public static Matrix4x4? projMatrixOverride { get; set; }

    /// <summary>The shadow map, once made.</summary>
    public RTHandle? Shadowmap => _map;

    /// <summary>The world-to-shadow transform published by the last camera that drew the map.</summary>
    public Matrix4x4 WorldToShadow { get; private set; }

    /// <summary>The view and projection the last map was drawn with.</summary>
    public Matrix4x4 ViewMatrix { get; private set; }

    public Matrix4x4 ProjMatrix { get; private set; }

    internal static void ResetOverrides()
    {
        viewMatrixOverride = null;
        projMatrixOverride = null;
    }

    /// <summary>Draws the map for the camera of <paramref name="data"/>; true when it was drawn and published.</summary>
    internal bool Render(ScriptableRenderContext context, ref RenderingData data)
    {
        var cull = data.cullResults;
        var lightIndex = data.lightData.mainLightIndex;
        var resolution = Math.Max(16, data.shadowData.mainLightShadowmapWidth);
        if (!data.shadowData.supportsMainLightShadows || !data.cameraData.camera.renderShadows || lightIndex < 0
            || data.shadowData.mainLightShadowDistance <= 0f || !cull.GetShadowCasterBounds(lightIndex, out _))
        {
            Off();
            return false;
        }
        if (!cull.ComputeDirectionalShadowMatricesAndCullingPrimitives(lightIndex, 0, 1, Vector3.Zero, resolution, 0f,
                out var view, out var proj, out var split))
        {
            Off();
            return false;
        }
        if (viewMatrixOverride is { } v && projMatrixOverride is { } p && ShadowUtils.IsFinite(v) && ShadowUtils.IsFinite(p))
        {
            view = v;
            proj = p;
            split.cullingSphere = default;
        }

        RTHandles.ReAllocateIfNeeded(ref _map, new RenderTextureDescriptor(resolution, resolution, GraphicsFormat.D24_UNorm, 24),
            FilterMode.Point, TextureWrapMode.Clamp, 1, 0, ShadowmapName);
        if (_map == null || !_map.rt.IsCreated())
        {
            Off();
            return false;
        }
        var device = GraphicsDevice.Current;
        device.SetRenderTarget(null, _map.rt);
        device.SetViewport(new Rect(0, 0, resolution, resolution));
        device.Clear(ClearFlag.Depth, Color.Clear);
        device.SetViewProjection(view, proj);
        var settings = new ShadowDrawingSettings(cull, lightIndex, ShadowProjectionType.Orthographic) { splitData = split };
        context.DrawShadows(ref settings);

        ViewMatrix = view;
        ProjMatrix = proj;
        WorldToShadow = ShadowUtils.GetShadowTransform(proj, view);
        Shader.SetGlobalTexture(ShadowmapId, _map.rt);
        Shader.SetGlobalMatrix(WorldToShadowId, WorldToShadow);
        Shader.SetGlobalVector(ParamsId, new Vector4(1f, 1f / resolution, DepthBias, 0f));
        return true;
    }

    internal void Off() => Shader.SetGlobalVector(ParamsId, Vector4.Zero);

    internal void Release()
    {
        _map?.Release();
        _map = null;
    }
}
