using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a segment along the local axis <see cref="Direction"/>
/// (0 X, 1 Y, 2 Z) with hemispherical ends, <see cref="Height"/> long from tip to tip. The height scales with that
/// axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule in world space: its segment's two ends and its radius.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldCapsule()
    {
        var core = Core;
        return (core.A, core.B, core.Radius);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, radius) = WorldCapsule();
        var onSegment = ShapeMath.ClosestOnSegment(point, a, b);
        var offset = point - onSegment;
        var length = offset.Length();
        return length <= radius ? point : onSegment + offset * (radius / length);
    }

    private protected override ConvexCore BuildCore()
    {
        var (center, rotation, scale) = WorldFrame();
        return Capsule(center, rotation, scale, _direction, _radius, _height);
    }

    /// <summary>The world capsule of an axis <paramref name="direction"/> (0 X, 1 Y, 2 Z) in a scaled, turned frame.</summary>
    internal static ConvexCore Capsule(Vector3 center, Quaternion rotation, Vector3 scale, int direction, float radius, float height)
    {
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var (along, across) = direction switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var r = MathF.Abs(radius) * across;
        var half = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        var worldAxis = Vector3.Transform(axis, rotation);
        return ConvexCore.Segment(center - worldAxis * half, center + worldAxis * half, r);
    }
}
