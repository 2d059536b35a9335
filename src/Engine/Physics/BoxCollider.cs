using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>The box in world space: centre, rotation and half extents along its own axes.</summary>
    public (Vector3 Center, Quaternion Rotation, Vector3 HalfExtents) WorldBox()
    {
        var core = Core;
        return (core.A, core.Rotation, core.Half);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var core = Core;
        var clamped = Vector3.Clamp(core.WorldToBox(point), -core.Half, core.Half);
        return core.BoxToWorld(clamped);
    }

    private protected override ConvexCore BuildCore()
    {
        var (center, rotation, scale) = WorldFrame();
        return ConvexCore.Box(center, rotation, Vector3.Abs(_size) * scale * 0.5f);
    }
}
