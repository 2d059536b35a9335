using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>
/// What one camera sees: the renderers that pass its culling mask and frustum, the enabled lights and the main
/// light. Refilled for every camera; the lists keep their storage between frames.
/// </summary>
public sealed class CullingResults
{
    private readonly System.Numerics.Plane[] _planes = new System.Numerics.Plane[6];
    private Light? _sun;

    public List<Renderer> visibleRenderers { get; } = new();

    /// <summary>The frustum planes of the camera last filled for.</summary>
    internal System.Numerics.Plane[] Planes => _planes;

    public List<Light> visibleLights { get; } = new();

    /// <summary>Renderers that cast shadows, whether the camera sees them or not.</summary>
    public List<Renderer> shadowCasters { get; } = new();

    internal void Fill(Camera camera, in System.Numerics.Matrix4x4 viewProjection)
    {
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
            if (r.shadowCastingMode == ShadowCastingMode.On) shadowCasters.Add(r);
            if ((camera.cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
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
}
