using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a segment along the local axis <see cref="Direction"/>
/// (0 X, 1 Y, 2 Z) with hemispherical ends, <see cref="Height"/> long from tip to tip. The height scales with that
/// axis, the radius with the larger of the other two.
/// </summary>
public class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    /// <summary>The capsule in world space: its segment's two ends and its radius.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldCapsule()
    {
        var (center, rotation, scale) = WorldFrame();
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var (along, across) = Direction switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var radius = Radius * across;
        var half = MathF.Max(0f, Height * along * 0.5f - radius);
        var worldAxis = Vector3.Transform(axis, rotation);
        return (center - worldAxis * half, center + worldAxis * half, radius);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, radius) = WorldCapsule();
        var onSegment = ShapeMath.ClosestOnSegment(point, a, b);
        var offset = point - onSegment;
        var length = offset.Length();
        return length <= radius ? point : onSegment + offset * (radius / length);
    }

    private protected override bool SweepShape(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        var (a, b, own) = WorldCapsule();
        normal = Vector3.Zero;
        if (!ShapeMath.RayCapsule(origin, direction, a, b, own + radius, out distance)) return false;
        var p = origin + direction * distance;
        normal = Vector3.Normalize(p - ShapeMath.ClosestOnSegment(p, a, b));
        return true;
    }
}
