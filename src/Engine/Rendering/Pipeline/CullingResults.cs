using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// What one camera sees: the renderers that pass its culling mask and frustum, the enabled lights and the main
/// light, and the shadow casters on its culling mask. Refilled for every camera; the lists keep their storage
/// between frames. The directional shadow split covers the camera's view up to the shadow distance.
/// </summary>
public sealed class CullingResults
{
    private readonly System.Numerics.Plane[] _planes = new System.Numerics.Plane[6];
    private readonly Vector3[] _corners = new Vector3[8];
    private Light? _sun;
    private Camera? _camera;
    private float _aspect = 1f;

    /// <summary>How far from the camera the main light's shadow reaches; the renderer sets it from the pipeline asset.</summary>
    public float shadowDistance { get; internal set; } = 50f;

    public List<Renderer> visibleRenderers { get; } = new();

    /// <summary>The frustum planes of the camera last filled for.</summary>
    internal System.Numerics.Plane[] Planes => _planes;

    public List<Light> visibleLights { get; } = new();

    /// <summary>Renderers on the camera's culling mask that cast shadows, whether inside its frustum or not.</summary>
    public List<Renderer> shadowCasters { get; } = new();

    internal void Fill(Camera camera, in System.Numerics.Matrix4x4 viewProjection, float aspect = 1f)
    {
        _camera = camera;
        _aspect = aspect;
        visibleRenderers.Clear();
        visibleLights.Clear();
        shadowCasters.Clear();
        FrustumPlanes.Fill(viewProjection, _planes);
        var renderers = Renderer.ActiveIn(camera.Loop);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.DrawMesh == null) continue;
            var b = r.bounds;
            if ((camera.cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r.shadowCastingMode == ShadowCastingMode.On) shadowCasters.Add(r);
            if (!FrustumPlanes.TestPlanesAABB(_planes, b)) continue;
            visibleRenderers.Add(r);
        }
        var lights = Light.ActiveIn(camera.Loop);
        _sun = RenderSettings.SunOf(camera.Loop);
        for (var i = 0; i < lights.Count; i++) visibleLights.Add(lights[i]);
    }

    /// <summary>The main light: the scene's sun when it is among the visible lights, else the brightest directional light; -1 when none.</summary>
    internal int FindMainLight()
    {
        var sun = _sun;
        var best = -1;
        var bestIntensity = float.NegativeInfinity;
        for (var i = 0; i < visibleLights.Count; i++)
        {
            var l = visibleLights[i];
            if (l.type != LightType.Directional) continue;
            if (ReferenceEquals(l, sun)) return i;
            if (l.intensity > bestIntensity)
            {
                best = i;
                bestIntensity = l.intensity;
            }
        }
        return best;
    }

    /// <summary>The box around every shadow caster the light at <paramref name="lightIndex"/> can reach; false when none.</summary>
    public bool GetShadowCasterBounds(int lightIndex, out Bounds bounds)
    {
        bounds = default;
        if (lightIndex < 0 || lightIndex >= visibleLights.Count || !visibleLights[lightIndex].shadows) return false;
        if (shadowCasters.Count == 0) return false;
        bounds = shadowCasters[0].bounds;
        for (var i = 1; i < shadowCasters.Count; i++) bounds.Encapsulate(shadowCasters[i].bounds);
        return true;
    }

    /// <summary>
    /// The light view and orthographic projection of one directional shadow split and its culling sphere. The
    /// split covers the camera's view from its near plane to the shadow distance: a sphere around those eight
    /// corners (its radius does not change while the camera turns), centred in light space on a whole texel of a
    /// <paramref name="shadowResolution"/> map, so shadow edges stay put while the camera moves. The view starts on
    /// the light side far enough back to take in every caster the light reaches. Only split 0 of a count of 1 is
    /// computed (<paramref name="splitRatio"/> is not read then); false, with identity matrices, for another
    /// split, no such directional light, no camera, or a resolution or distance that is not positive.
    /// </summary>
    public bool ComputeDirectionalShadowMatricesAndCullingPrimitives(int activeLightIndex, int splitIndex, int splitCount,
        Vector3 splitRatio, int shadowResolution, float shadowNearPlaneOffset, out Matrix4x4 viewMatrix,
        out Matrix4x4 projMatrix, out ShadowSplitData shadowSplitData)
    {
        viewMatrix = Matrix4x4.Identity;
        projMatrix = Matrix4x4.Identity;
        shadowSplitData = default;
        if (splitIndex != 0 || splitCount < 1 || shadowResolution <= 0 || _camera == null || !Scene.Component.IsAlive(_camera)) return false;
        if (activeLightIndex < 0 || activeLightIndex >= visibleLights.Count || visibleLights[activeLightIndex].type != LightType.Directional) return false;
        var cam = _camera;
        var near = Math.Max(0.01f, cam.nearClipPlane);
        var far = Math.Min(cam.farClipPlane, shadowDistance);
        if (!(far > near)) return false;

        var proj = cam.orthographic
            ? ProjectionMatrices.Orthographic(-cam.orthographicSize * _aspect, cam.orthographicSize * _aspect, -cam.orthographicSize, cam.orthographicSize, near, far)
            : ProjectionMatrices.Perspective(cam.fieldOfView, _aspect, near, far);
        if (!Matrix4x4.Invert(cam.worldToCameraMatrix * proj, out var inverse)) return false;
        var center = Vector3.Zero;
        for (var i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1, 1);
            var w = Vector4.Transform(ndc, inverse);
            _corners[i] = new Vector3(w.X, w.Y, w.Z) / w.W;
            center += _corners[i];
        }
        center /= 8f;
        var radius = 0f;
        for (var i = 0; i < 8; i++) radius = Math.Max(radius, Vector3.Distance(center, _corners[i]));
        radius = MathF.Ceiling(radius * 16f) / 16f;

        var light = visibleLights[activeLightIndex].Transform;
        var lightView = LightRotationView(light.Rotation);
        var c = Vector3.Transform(center, lightView);
        var texel = 2f * radius / shadowResolution;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;

        // Casters between the light and the sphere still throw shadows into it: start the view behind the nearest.
        var back = Math.Max(0f, shadowNearPlaneOffset);
        if (GetShadowCasterBounds(activeLightIndex, out var casters))
        {
            var mn = casters.Min;
            var mx = casters.Max;
            for (var i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
                back = Math.Max(back, Vector3.Transform(p, lightView).Z - (c.Z + radius));
            }
        }
        back = Math.Min(back, 8f * radius + 100f);
        var eyeDistance = radius + back;
        viewMatrix = lightView * Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z - eyeDistance);
        projMatrix = ProjectionMatrices.Orthographic(-radius, radius, -radius, radius, 0f, eyeDistance + radius);
        Matrix4x4.Invert(lightView, out var toWorld);
        shadowSplitData.cullingSphere = new Vector4(Vector3.Transform(new Vector3(c.X, c.Y, Vector3.Transform(center, lightView).Z), toWorld), radius);
        shadowSplitData.shadowCascadeBlendCullingFactor = 1f;
        return ShadowUtils.IsFinite(viewMatrix) && ShadowUtils.IsFinite(projMatrix);
    }

    /// <summary>World-to-view of a light that shines along its rotation's +Z, placed at the origin (view looks along -Z).</summary>
    internal static Matrix4x4 LightRotationView(Quaternion rotation) =>
        ProjectionMatrices.WorldToView(Matrix4x4.CreateFromQuaternion(rotation));
}
