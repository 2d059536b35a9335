using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// Placed on a character: each frame (late, after animation) it merges the world bounds of the skinned meshes
/// found below <see cref="shadowCaster"/> at its first frame, fits the sun's orthographic box around them (with
/// <see cref="shadowClipDistance"/> times the caster's x scale added behind), and hands the box's matrices to
/// <see cref="CustomCharacterShadowsPass"/>, switching the character shadow and the keyword "MAIN_LIGHT_HQSHADOWS"
/// with <see cref="open"/>. Without a sun it does nothing. With no live renderer or a box that has no extent on
/// some axis, that frame's fit is skipped and the shadow is off for the frame; no non-finite matrix is published.
/// Main thread; nothing is allocated per frame after the first.
/// </summary>
public sealed class CharacterCasterShadow : Component
{
    public const string Keyword = "MAIN_LIGHT_HQSHADOWS";
    private static readonly int BoundsCenterId = Shader.PropertyToID("_BoundsCenter");
    private static readonly int ShadowClipDistanceId = Shader.PropertyToID("_ShadowClipDistance");

    private Bounds bounds;
    public Transform? shadowCaster;
    private Light? mainLight;
    public float shadowClipDistance = 10f;
    private Matrix4x4 viewMatrix;
    private Matrix4x4 projMatrix;
    public bool open;
    private readonly List<Vector3> vertexPositions = new(8);
    private SkinnedMeshRenderer[] skinmeshes = Array.Empty<SkinnedMeshRenderer>();
    private int boundsCount;
    /// <summary>Carried for the scene data; nothing reads it.</summary>
    public Material? material;

    /// <summary>Carried for the scene data; nothing reads it.</summary>
    public SceneObject? go;

    /// <summary>The merged bounds of the last update.</summary>
    public Bounds Bounds => bounds;

    /// <summary>The eight corners of the last update, in the fixed order.</summary>
    public IReadOnlyList<Vector3> VertexPositions => vertexPositions;

    public Matrix4x4 ViewMatrix => viewMatrix;

    public Matrix4x4 ProjMatrix => projMatrix;

    public int BoundsCount => boundsCount;

    public IReadOnlyList<SkinnedMeshRenderer> SkinMeshes => skinmeshes;

    protected override void OnFirstFrame()
    {
        skinmeshes = CharacterShadowFit.FindSkinned(shadowCaster);
        EngineLog.Info(skinmeshes.Length + "  Length");
        CharacterShadowFit.Merge(skinmeshes, ref bounds, out boundsCount);
        mainLight = RenderSettings.sun;
        CharacterShadowFit.Corners(vertexPositions, bounds.Extents, Vector3.Zero);
    }

    protected override void OnLateUpdate()
    {
        if (!IsAlive(mainLight)) return;
        if (open)
        {
            CustomCharacterShadowsPass.EnableCharacterShadow = true;
            Shader.EnableKeyword(Keyword);
        }
        else
        {
            CustomCharacterShadowsPass.EnableCharacterShadow = false;
            Shader.DisableKeyword(Keyword);
        }
        if (!UpdateAABB() || !fitToScene()) SkipFrame();
    }

    protected override void OnDisable()
    {
        EngineLog.Info("DisableKeyword");
        Shader.DisableKeyword(Keyword);
        CustomCharacterShadowsPass.EnableCharacterShadow = false;
    }

    /// <summary>Merges the renderers' current bounds, sets the corners about their centre and "_BoundsCenter"; false when no renderer is live.</summary>
    public bool UpdateAABB()
    {
        if (!CharacterShadowFit.Merge(skinmeshes, ref bounds, out _)) return false;
        CharacterShadowFit.Corners(vertexPositions, bounds.Extents, bounds.Center);
        Shader.SetGlobalVector(BoundsCenterId, new Vector4(bounds.Center, 0f));
        return true;
    }

    /// <summary>Fits the sun's box around the corners and publishes it with "_ShadowClipDistance"; false when the box has no extent.</summary>
    public bool fitToScene()
    {
        if (!CharacterShadowFit.FitLight(vertexPositions, mainLight, shadowCaster, shadowClipDistance, out var view, out var proj, out var clip)) return false;
        viewMatrix = view;
        projMatrix = proj;
        CustomCharacterShadowsPass.characterViewMatrix = view;
        CustomCharacterShadowsPass.characterProjMatrix = proj;
        Shader.SetGlobalFloat(ShadowClipDistanceId, clip);
        return true;
    }

    private void SkipFrame()
    {
        CustomCharacterShadowsPass.EnableCharacterShadow = false;
        Shader.DisableKeyword(Keyword);
    }
}
