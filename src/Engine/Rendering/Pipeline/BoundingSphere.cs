using System.Numerics;

namespace Engine.Rendering;

/// <summary>A sphere tested by a <see cref="CullingGroup"/>.</summary>
public struct BoundingSphere
{
    public Vector3 position;

    public float radius;

    public BoundingSphere(Vector3 position, float radius)
    {
        this.position = position;
        this.radius = radius;
    }
}
