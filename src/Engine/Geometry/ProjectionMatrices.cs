using System.Numerics;

namespace Engine.Geometry;

/// <summary>
/// OpenGL-style projections (view space looks along -Z, clip depth -1 to 1) in the row-vector convention of
/// <see cref="Matrix4x4"/>: clip = position × view × projection.
/// </summary>
public static class ProjectionMatrices
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var m = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The standard orthographic matrix: rows (2/(r-l), 0, 0, -(r+l)/(r-l)), (0, 2/(t-b), 0, -(t+b)/(t-b)), (0, 0, -2/(f-n), -(f+n)/(f-n)), (0, 0, 0, 1).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = new Matrix4x4(
            2f / (right - left), 0, 0, -(right + left) / (right - left),
            0, 2f / (top - bottom), 0, -(top + bottom) / (top - bottom),
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>World-to-view of an object whose +Z is its forward: its inverse world matrix with Z flipped.</summary>
    public static Matrix4x4 WorldToView(Matrix4x4 localToWorld)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return inv * Matrix4x4.CreateScale(1, 1, -1);
    }
}
