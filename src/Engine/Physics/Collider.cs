using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A solid shape on a scene object that the <see cref="Physics"/> queries test against. It takes part in queries
/// while it is active and enabled, on the layer of its object, in world space given by its transform at the
/// moment of the query. Main thread.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="point"/>, in world space.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>
    /// The first contact of a sphere of <paramref name="radius"/> (0 for a ray) moving from <paramref name="origin"/>
    /// along the unit vector <paramref name="direction"/>: the distance travelled and the outward normal there.
    /// False when nothing is met within <paramref name="maxDistance"/>, or when the sphere already touches the shape
    /// at the origin.
    /// </summary>
    internal bool Sweep(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (Vector3.DistanceSquared(ClosestPoint(origin), origin) <= radius * radius) return false;
        if (!SweepShape(origin, direction, radius, out distance, out normal) || distance > maxDistance)
        {
            distance = 0f;
            normal = Vector3.Zero;
            return false;
        }
        return true;
    }

    /// <summary>The entry of the ray into the shape grown by <paramref name="radius"/>; the origin lies outside it.</summary>
    private protected abstract bool SweepShape(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal);

    /// <summary>World placement of the shape: centre, rotation and the absolute scale of each axis.</summary>
    private protected (Vector3 Center, Quaternion Rotation, Vector3 Scale) WorldFrame()
    {
        var m = Transform.LocalToWorld;
        var center = Vector3.Transform(Center, m);
        if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out _))
        {
            scale = new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
        }
        return (center, rotation, Vector3.Abs(scale));
    }

    protected sealed override void OnEnable() => PhysicsScene.For(Loop).Add(this);

    protected sealed override void OnDisable() => PhysicsScene.For(Loop).Remove(this);
}
