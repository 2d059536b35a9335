using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box in world space: centre, rotation and half extents along its own axes.</summary>
    public (Vector3 Center, Quaternion Rotation, Vector3 HalfExtents) WorldBox()
    {
        var (center, rotation, scale) = WorldFrame();
        return (center, rotation, Vector3.Abs(Size) * scale * 0.5f);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (center, rotation, half) = WorldBox();
        var inverse = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(point - center, inverse);
        var clamped = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(clamped, rotation);
    }

    private protected override bool SweepShape(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        var (center, rotation, half) = WorldBox();
        var inverse = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inverse);
        var d = Vector3.Transform(direction, inverse);
        normal = Vector3.Zero;
        if (!ShapeMath.RayRoundedBox(o, d, half, radius, out distance, out var localNormal)) return false;
        normal = Vector3.Transform(localNormal, rotation);
        return true;
    }
}
