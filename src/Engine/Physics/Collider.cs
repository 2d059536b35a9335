using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A shape on a scene object that the <see cref="Physics"/> queries, triggers, bodies and character movement test
/// against. It takes part while it is active and enabled, on the layer of its object, in world space given by its
/// transform. The physics scene learns of moves from the transform's change notice and refits only moved
/// colliders, at the next query or step. A trigger (<see cref="isTrigger"/>) blocks nothing: it reports objects
/// with a <see cref="Rigidbody"/> or <see cref="CharacterController"/> passing through it, and queries skip it
/// unless <see cref="Physics.queriesHitTriggers"/> is set. Main thread.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _shapeStale = true;
    private ConvexCore _core;

    /// <summary>The scene this collider is registered in while active and enabled; null otherwise.</summary>
    internal PhysicsScene? PhysicsScene;

    /// <summary>Leaf of the broad phase; -1 while not registered.</summary>
    internal int Proxy = -1;

    /// <summary>When it became active, for results listed in activation order.</summary>
    internal long ActivationOrder;

    /// <summary>Place in the scene's list of colliders.</summary>
    internal int SceneIndex = -1;

    /// <summary>Waiting in the scene's refit list.</summary>
    internal bool RefitQueued;

    /// <summary>The warning about a non-finite shape was given (once until it is finite again).</summary>
    internal bool WarnedNonFinite;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps instead of blocking (see the type summary).</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The world box around the shape, as of the last refit.</summary>
    public Engine.Geometry.Bounds bounds
    {
        get
        {
            var box = WorldBounds;
            return Engine.Geometry.Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="point"/>, in world space.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The convex shape in world space, rebuilt after a move or shape change.</summary>
    internal ConvexCore Core
    {
        get
        {
            if (_shapeStale || PhysicsScene == null)
            {
                _core = BuildCore();
                _shapeStale = PhysicsScene == null;
            }
            return _core;
        }
    }

    /// <summary>The tight world box of the shape.</summary>
    internal virtual Aabb WorldBounds => Core.Bounds;

    /// <summary>
    /// The first contact of a sphere of <paramref name="radius"/> (0 for a ray) moving from <paramref name="origin"/>
    /// along the unit vector <paramref name="direction"/>: the distance travelled and the outward normal there.
    /// False when nothing is met within <paramref name="maxDistance"/>, or when the sphere already touches the shape
    /// at the origin.
    /// </summary>
    internal virtual bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var core = Core;
        var probe = ConvexCore.Segment(origin, origin, radius);
        if (CoreMath.CoreDistance(probe, core, out _, out _) <= radius + core.Radius) return false;
        if (!CoreMath.RayEntry(core, origin, direction, radius, out distance, out normal) || distance > maxDistance)
        {
            distance = 0f;
            normal = Vector3.Zero;
            return false;
        }
        return true;
    }

    /// <summary>
    /// The first contact of <paramref name="moving"/> travelling along the unit <paramref name="direction"/>; see
    /// <see cref="CoreMath.Sweep"/> for how a start in contact counts.
    /// </summary>
    internal virtual bool Cast(in ConvexCore moving, Vector3 direction, float maxDistance, bool startContactBlocks,
        out float distance, out Vector3 normal, out Vector3 point) =>
        CoreMath.Sweep(moving, direction, maxDistance, Core, startContactBlocks, out distance, out normal, out point);

    /// <summary>Whether <paramref name="shape"/> touches or overlaps this collider.</summary>
    internal virtual bool Overlaps(in ConvexCore shape) => CoreMath.Overlaps(shape, Core);

    /// <summary>The shortest move of <paramref name="shape"/> out of this collider; false when they do not overlap.</summary>
    internal virtual bool PushOut(in ConvexCore shape, out Vector3 push) => CoreMath.PushOut(shape, Core, out push);

    /// <summary>The world shape from the transform and the shape's own values.</summary>
    private protected abstract ConvexCore BuildCore();

    /// <summary>World placement of the shape: centre, rotation and the absolute scale of each axis.</summary>
    private protected (Vector3 Center, Quaternion Rotation, Vector3 Scale) WorldFrame()
    {
        var m = Transform.LocalToWorld;
        var center = Vector3.Transform(_center, m);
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

    /// <summary>A shape value changed: the world shape is rebuilt and the broad phase refit at the next query.</summary>
    private protected void ShapeChanged()
    {
        _shapeStale = true;
        PhysicsScene?.QueueRefit(this);
    }

    void ITransformWatcher.TransformChanged() => ShapeChanged();

    protected override void OnEnable()
    {
        Transform.AddWatcher(this);
        _shapeStale = true;
        PhysicsScene.For(Loop).Add(this);
    }

    protected override void OnDisable()
    {
        Transform.RemoveWatcher(this);
        PhysicsScene?.Remove(this);
    }
}
