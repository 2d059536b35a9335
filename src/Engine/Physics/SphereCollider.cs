using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public (Vector3 Center, float Radius) WorldSphere()
    {
        var (center, _, scale) = WorldFrame();
        return (center, Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (center, radius) = WorldSphere();
        var offset = point - center;
        var length = offset.Length();
        return length <= radius ? point : center + offset * (radius / length);
    }

    private protected override bool SweepShape(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        var (center, own) = WorldSphere();
        var grown = own + radius;
        normal = Vector3.Zero;
        if (!ShapeMath.RaySphere(origin, direction, center, grown, out distance)) return false;
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }
}
