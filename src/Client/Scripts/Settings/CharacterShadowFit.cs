using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>
/// The box fit shared by <see cref="CharacterCasterShadow"/> and <see cref="HighQualityShadow"/>: merged renderer
/// bounds, their eight corners in a fixed order, and an orthographic light box around them. Matrices are stored for
/// row vectors (the transpose of the column-vector form), like every <see cref="Matrix4x4"/> here.
/// </summary>
internal static class CharacterShadowFit
{
    /// <summary>The enabled skinned-mesh renderers on <paramref name="root"/> and below it (none without a root).</summary>
    public static SkinnedMeshRenderer[] FindSkinned(Engine.Scene.Transform? root)
    {
        if (root == null) return Array.Empty<SkinnedMeshRenderer>();
        var found = root.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>();
        found.RemoveAll(r => !r.enabled);
        return found.ToArray();
    }

    /// <summary>
    /// Fits <paramref name="light"/>'s box around the corners with <paramref name="clipDistance"/> times the caster's
    /// x scale added behind; false, outputs unset, without a light or corners, or when the box has no extent.
    /// </summary>
    public static bool FitLight(List<Vector3> corners, Light? light, Engine.Scene.Transform? caster, float clipDistance,
        out Matrix4x4 view, out Matrix4x4 proj, out float clip)
    {
        view = default;
        proj = default;
        clip = clipDistance * (caster?.LocalScale.X ?? 1f);
        if (!Engine.Scene.Component.IsAlive(light) || corners.Count != 8) return false;
        return Fit(corners, light!.Transform.LocalToWorld, clip, flipZ: true, out view, out proj);
    }

    /// <summary>Merges the live renderers' world bounds (the first replaces); false when none is live or the box is not finite.</summary>
    public static bool Merge(Renderer?[]? renderers, ref Bounds bounds, out int count)
    {
        count = 0;
        if (renderers == null) return false;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!Engine.Scene.Component.IsAlive(r)) continue;
            var b = r!.bounds;
            if (count == 0) bounds = b;
            else bounds.Encapsulate(b);
            count++;
        }
        if (count == 0) return false;
        var c = bounds.Center;
        var e = bounds.Extents;
        return float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z) && float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z);
    }

    /// <summary>The eight corner offsets (±extents) in the order (+x,+y,+z), (+x,-y,+z), (+x,+y,-z), (+x,-y,-z), then the same with -x.</summary>
    public static void Corners(List<Vector3> into, Vector3 extents, Vector3 offset)
    {
        into.Clear();
        for (var sx = 0; sx < 2; sx++)
            for (var sz = 0; sz < 2; sz++)
                for (var sy = 0; sy < 2; sy++)
                    into.Add(offset + new Vector3(sx == 0 ? extents.X : -extents.X, sy == 0 ? extents.Y : -extents.Y, sz == 0 ? extents.Z : -extents.Z));
    }

    /// <summary>
    /// Fits the light's box around <paramref name="corners"/>: view = the light's world-to-local with z flipped,
    /// projection = orthographic over the corners' light-space extent, <paramref name="clip"/> added behind them.
    /// False, matrices untouched, when an extent is zero or anything is not finite.
    /// </summary>
    public static bool Fit(List<Vector3> corners, Matrix4x4 lightLocalToWorld, float clip, bool flipZ, out Matrix4x4 view, out Matrix4x4 proj)
    {
        view = default;
        proj = default;
        if (!Matrix4x4.Invert(lightLocalToWorld, out var worldToLocal)) return false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        for (var i = 0; i < corners.Count; i++)
        {
            var p = Vector3.Transform(corners[i], worldToLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var far = max.Z + clip;
        if (!(max.X - min.X > 0f) || !(max.Y - min.Y > 0f) || !(far - min.Z > 0f)) return false;
        view = flipZ ? worldToLocal * Matrix4x4.CreateScale(1, 1, -1) : worldToLocal;
        proj = ProjectionMatrices.Orthographic(min.X, max.X, min.Y, max.Y, min.Z, far);
        return ShadowUtils.IsFinite(view) && ShadowUtils.IsFinite(proj);
    }
}
