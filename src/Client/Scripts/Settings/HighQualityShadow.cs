using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Placed on a light: each frame (late) it fits the light's orthographic box around the skinned meshes below
/// <see cref="shadowCaster"/>, like <see cref="CharacterCasterShadow"/>, and writes the matrices into the
/// pipeline's main-light shadow overrides (<see cref="MainLightShadowCasterPass.viewMatrixOverride"/> and
/// <see cref="MainLightShadowCasterPass.projMatrixOverride"/>), so the ordinary shadow map covers just that box.
/// It touches no keyword, flag or other global. The view looks along the light with z flipped on every device
/// (the depth direction is the projection's business); a frame without a fit leaves the overrides as they were.
/// Main thread.
/// </summary>
public sealed class HighQualityShadow : Component
{
    private Bounds bounds;
    public bool open;
    public Transform? shadowCaster;
    private Light? mainLight;
    public float shadowClipDistance = 10f;
    private Matrix4x4 viewMatrix;
    private Matrix4x4 projMatrix;
    private readonly List<Vector3> vertexPositions = new(8);
    private SkinnedMeshRenderer[] skinnedmeshRenderer = Array.Empty<SkinnedMeshRenderer>();
    private int boundsCount;

    public Matrix4x4 ViewMatrix => viewMatrix;

    public Matrix4x4 ProjMatrix => projMatrix;

    protected override void OnFirstFrame()
    {
        skinnedmeshRenderer = CharacterShadowFit.FindSkinned(shadowCaster);
        CharacterShadowFit.Merge(skinnedmeshRenderer, ref bounds, out boundsCount);
        mainLight = GetComponent<Light>();
        CharacterShadowFit.Corners(vertexPositions, bounds.Extents, Vector3.Zero);
    }

    protected override void OnLateUpdate()
    {
        if (!IsAlive(mainLight)) return;
        if (UpdateAABB()) fitToScene();
    }

    public bool UpdateAABB()
    {
        if (!CharacterShadowFit.Merge(skinnedmeshRenderer, ref bounds, out _)) return false;
        CharacterShadowFit.Corners(vertexPositions, bounds.Extents, bounds.Center);
        return true;
    }

    public bool fitToScene()
    {
        if (!CharacterShadowFit.FitLight(vertexPositions, mainLight, shadowCaster, shadowClipDistance, out var view, out var proj, out _)) return false;
        viewMatrix = view;
        projMatrix = proj;
        MainLightShadowCasterPass.viewMatrixOverride = view;
        MainLightShadowCasterPass.projMatrixOverride = proj;
        return true;
    }
}
