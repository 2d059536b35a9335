using System.Numerics;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>A box in the object's local space; queries test its world-aligned bounding box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds => new Bounds(center, size).Transformed(Transform.LocalToWorld);
}
