/*
 * Describes a sphere to the physics queries as a segment core of no length whose radius carries
 * the size; WorldSphere reads centre and radius back from that core.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public (Vector3 Center, float Radius) WorldSphere()
    {
        var core = Core;
        return (core.A, core.Radius);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (center, radius) = WorldSphere();
        var offset = point - center;
        var length = offset.Length();
        // Inner points are their own answer, which also keeps a zero length out of the division.
        return length <= radius ? point : center + offset * (radius / length);
    }

    private protected override ConvexCore BuildCore()
    {
        var (center, _, scale) = WorldFrame();
        // A radius of -0.5 counts as 0.5; scale (1,3,2) makes it 1.5.
        return ConvexCore.Segment(center, center, MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
