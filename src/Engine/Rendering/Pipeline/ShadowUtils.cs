using System.Numerics;

namespace Engine.Rendering;

/// <summary>Matrix helpers of the shadow passes, in the row-vector convention of <see cref="Matrix4x4"/>.</summary>
public static class ShadowUtils
{
    /// <summary>
    /// The world-to-shadow-texture transform of a light view and projection: world × view × projection × bias,
    /// where bias maps clip x, y and z from -1..1 to the texture's 0..1. The projection's z row is negated first
    /// only on a device with a reversed depth buffer (never on GL).
    /// </summary>
    public static Matrix4x4 GetShadowTransform(Matrix4x4 proj, Matrix4x4 view)
    {
        if (GraphicsDevice.Current.UsesReversedZBuffer)
        {
            proj.M13 = -proj.M13;
            proj.M23 = -proj.M23;
            proj.M33 = -proj.M33;
            proj.M43 = -proj.M43;
        }
        var bias = new Matrix4x4(
            0.5f, 0, 0, 0,
            0, 0.5f, 0, 0,
            0, 0, 0.5f, 0,
            0.5f, 0.5f, 0.5f, 1);
        return view * proj * bias;
    }

    /// <summary>True when every element is a finite number.</summary>
    public static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14)
        && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24)
        && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34)
        && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}
