using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The upright capsule of a walking character, moved only by <see cref="Move"/>. The pivot is at the feet: the
/// capsule is <see cref="height"/> tall and <see cref="radius"/> wide around <see cref="center"/>, (0, 1, 0) for
/// the default height of 2. Other queries see it as a capsule collider.
/// <para>
/// <see cref="Move"/> is immediate: the transform changes during the call. It first pushes the capsule out of any
/// collider it starts inside, the shortest way, then collides and slides: the capsule, grown by
/// <see cref="skinWidth"/>, is swept against every non-trigger collider kind (terrain included) in up to four
/// passes, each removing the part of the motion into the surface met. So the capsule comes to rest exactly
/// <see cref="skinWidth"/> away from what it touches: standing on flat ground its feet float that high above it.
/// The gap is what makes a ground check work: a sphere of the capsule's radius cast down from the centre of its
/// bottom sphere over twice the skin width starts inside the controller's own capsule, so it does not hit it (casts
/// that start inside a collider never hit that collider), and starts clear of the ground by the skin, so it hits the
/// ground one skin width down. A surface steeper than <see cref="slopeLimit"/>, or an edge higher than
/// <see cref="stepOffset"/> above the ground, acts as a wall; a ledge up to <see cref="stepOffset"/> high is
/// climbed by a step (up, across, down onto walkable ground). It pushes no bodies and triggers never block it.
/// A controller that is not active and enabled does not move.
/// </para>
/// Main thread.
/// </summary>
public class CharacterController : Collider
{
    private const int SlidePasses = 4;
    private const float MinStepLength = 1e-6f;

    private float _radius = 0.5f;
    private float _height = 2f;

    public CharacterController()
    {
        Center = new Vector3(0f, 1f, 0f);
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Tip-to-tip height of the capsule.</summary>
    public float height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's centre relative to the pivot at the feet; (0, height / 2, 0) keeps the feet at the pivot.</summary>
    public Vector3 center
    {
        get => Center;
        set => Center = value;
    }

    /// <summary>The gap kept between the capsule and what it touches (see the type summary).</summary>
    public float skinWidth { get; set; } = 0.08f;

    /// <summary>The steepest walkable slope, in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>The highest ledge climbed by a step.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Moves shorter than this are not made.</summary>
    public float minMoveDistance { get; set; }

    /// <summary>Whether the last <see cref="Move"/> touched something below.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The last move's displacement over the frame's (or fixed step's) delta time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units) with collisions, as described on the type.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            return CollisionFlags.None;
        }
        var scene = PhysicsScene.For(Loop);
        scene.Sync();
        var start = Transform.Position;
        if (motion.Length() < minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }

        var baseCore = Core;
        var walkableY = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var mover = new Mover(scene, this, baseCore, start, MathF.Max(0f, skinWidth), walkableY, MathF.Max(0f, stepOffset));

        var from = mover.PushOut(start);
        var plain = mover.Slide(from, motion, out var plainFlags, out var blocked);
        var end = plain;
        var flags = plainFlags;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (blocked && mover.StepOffset > 0f && horizontal.LengthSquared() > MinStepLength * MinStepLength
            && ((plainFlags & CollisionFlags.Below) != 0 || isGrounded)
            && mover.TryStep(from, motion, out var stepped, out var stepFlags)
            && HorizontalProgress(from, stepped, horizontal) > HorizontalProgress(from, plain, horizontal) + 1e-5f)
        {
            end = stepped;
            flags = stepFlags;
        }

        Transform.Position = end;
        var time = Loop.Time;
        var dt = time.InFixedStep ? time.FixedDeltaTime : time.DeltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves to <paramref name="position"/> at once, without collisions (a teleport).</summary>
    public void SimpleTeleport(Vector3 position) => Transform.Position = position;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var core = Core;
        var onSegment = ShapeMath.ClosestOnSegment(point, core.A, core.B);
        var offset = point - onSegment;
        var length = offset.Length();
        return length <= core.Radius ? point : onSegment + offset * (core.Radius / length);
    }

    private static float HorizontalProgress(Vector3 from, Vector3 to, Vector3 horizontal) =>
        Vector3.Dot(to - from, Vector3.Normalize(horizontal));

    private protected override ConvexCore BuildCore()
    {
        var (center, rotation, scale) = WorldFrame();
        return CapsuleCollider.Capsule(center, rotation, scale, 1, _radius, _height);
    }

    /// <summary>One move's sweeps: the capsule at a pivot position, grown by the skin, against the scene.</summary>
    private readonly struct Mover
    {
        private readonly PhysicsScene _scene;
        private readonly CharacterController _owner;
        private readonly ConvexCore _core;
        private readonly Vector3 _pivot;
        private readonly float _skin;
        private readonly float _walkableY;
        private readonly float _groundBelowPivot;

        public Mover(PhysicsScene scene, CharacterController owner, ConvexCore core, Vector3 pivot, float skin, float walkableY, float stepOffset)
        {
            _scene = scene;
            _owner = owner;
            _core = core;
            _pivot = pivot;
            _skin = skin;
            _walkableY = walkableY;
            StepOffset = stepOffset;
            // Resting on flat ground, the ground lies this far below the pivot: the capsule's lowest point, less the skin.
            _groundBelowPivot = pivot.Y - (MathF.Min(core.A.Y, core.B.Y) - core.Radius) + skin;
        }

        public float StepOffset { get; }

        private ConvexCore At(Vector3 position, float grow)
        {
            var core = _core.Moved(position - _pivot);
            core.Radius += grow;
            return core;
        }

        /// <summary>Pushes the capsule out of what it starts inside, each overlap the shortest way, and clear by the skin.</summary>
        public Vector3 PushOut(Vector3 position)
        {
            var found = _owner.PushOutBuffer;
            for (var round = 0; round < 4; round++)
            {
                var core = At(position, 0f);
                found.Clear();
                Physics.OverlapInto(_scene, core, Physics.AllLayers, false, found);
                var moved = false;
                for (var i = 0; i < found.Count; i++)
                {
                    var other = found[i];
                    if (ReferenceEquals(other.SceneObject, _owner.SceneObject)) continue;
                    if (!other.PushOut(At(position, 0f), out var push)) continue;
                    var length = push.Length();
                    position += length > 0f ? push * ((length + _skin) / length) : Vector3.UnitY * _skin;
                    moved = true;
                }
                if (!moved) break;
            }
            found.Clear();
            return position;
        }

        /// <summary>Collide and slide along <paramref name="motion"/>; <paramref name="blocked"/> tells a wall was met.</summary>
        public Vector3 Slide(Vector3 position, Vector3 motion, out CollisionFlags flags, out bool blocked)
        {
            flags = CollisionFlags.None;
            blocked = false;
            var remaining = motion;
            var previousNormal = Vector3.Zero;
            for (var pass = 0; pass < SlidePasses; pass++)
            {
                var length = remaining.Length();
                if (length < MinStepLength) break;
                var dir = remaining / length;
                if (!Physics.NearestShapeCast(_scene, At(position, _skin), dir, length, Physics.AllLayers, _owner.SceneObject, true, out var hit))
                {
                    position += remaining;
                    remaining = Vector3.Zero;
                    break;
                }
                position += dir * hit.Distance;
                remaining -= dir * hit.Distance;
                flags |= Classify(position, hit.Point);
                var normal = hit.Normal;
                // The downward part of the motion: walkable ground takes it (no creeping down a slope one
                // stands on); steeper ground lets it slide down along the true contact, so an edge never holds.
                var down = new Vector3(0f, MathF.Min(remaining.Y, 0f), 0f);
                var rest = remaining - down;
                if (Walkable(position, hit, out var wall))
                {
                    remaining = Clip(rest, normal);
                }
                else
                {
                    if (wall) blocked = true;
                    var contact = normal;
                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    if (normal.Y > 0f && flat.LengthSquared() > 1e-8f) normal = Vector3.Normalize(flat);
                    remaining = Clip(rest, normal) + Clip(down, contact);
                }
                if (previousNormal != Vector3.Zero && Vector3.Dot(remaining, previousNormal) < 0f)
                {
                    // Two surfaces: slide along their crease, or stop in a corner.
                    var crease = Vector3.Cross(previousNormal, normal);
                    remaining = crease.LengthSquared() > 1e-8f
                        ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease))
                        : Vector3.Zero;
                }
                previousNormal = normal;
            }
            return position;
        }

        /// <summary>A step: up by the step offset, across by the horizontal motion, down onto walkable ground no higher than the offset.</summary>
        public bool TryStep(Vector3 from, Vector3 motion, out Vector3 end, out CollisionFlags flags)
        {
            end = from;
            flags = CollisionFlags.None;
            var up = StepOffset;
            if (Physics.NearestShapeCast(_scene, At(from, _skin), Vector3.UnitY, up, Physics.AllLayers, _owner.SceneObject, true, out var ceiling))
                up = ceiling.Distance;
            if (up <= 1e-4f) return false;
            var raised = from + Vector3.UnitY * up;
            var across = Slide(raised, new Vector3(motion.X, 0f, motion.Z), out var sideFlags, out _);
            var down = up + MathF.Max(0f, -motion.Y);
            if (!Physics.NearestShapeCast(_scene, At(across, _skin), -Vector3.UnitY, down, Physics.AllLayers, _owner.SceneObject, true, out var ground))
                return false;
            var landed = across - Vector3.UnitY * ground.Distance;
            if (ground.Normal.Y < _walkableY && SurfaceBelow(ground.Point, motion).Y < _walkableY) return false;
            var groundLevel = from.Y - _groundBelowPivot;
            if (ground.Point.Y - groundLevel > StepOffset + 1e-4f) return false;
            end = landed;
            flags = (sideFlags & ~CollisionFlags.Below) | CollisionFlags.Below;
            return true;
        }

        /// <summary>
        /// The normal of the surface just past a contact, seen from above: landing on a ledge's edge gives a steep
        /// contact normal, while the top of the ledge a hair further on is flat.
        /// </summary>
        private Vector3 SurfaceBelow(Vector3 contact, Vector3 motion)
        {
            var ahead = new Vector3(motion.X, 0f, motion.Z);
            ahead = ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Vector3.Zero;
            var probe = contact + ahead * 0.01f + Vector3.UnitY * 0.05f;
            return Physics.NearestShapeCast(_scene, ConvexCore.Segment(probe, probe, 0f), -Vector3.UnitY, 0.1f, Physics.AllLayers, _owner.SceneObject, false, out var below)
                ? below.Normal
                : Vector3.Zero;
        }

        /// <summary>Whether the surface hit carries the character: gentle enough, and low enough above its feet.</summary>
        private bool Walkable(Vector3 position, in RaycastHit hit, out bool wall)
        {
            var groundLevel = position.Y - _groundBelowPivot;
            var normalOk = hit.Normal.Y >= _walkableY;
            var low = hit.Point.Y - groundLevel <= StepOffset + 1e-4f;
            wall = (hit.Normal.Y < _walkableY && hit.Normal.Y > -0.01f) || !low;
            return normalOk && low;
        }

        private CollisionFlags Classify(Vector3 position, Vector3 point)
        {
            var offset = position - _pivot;
            var bottom = MathF.Min(_core.A.Y, _core.B.Y) + offset.Y;
            var top = MathF.Max(_core.A.Y, _core.B.Y) + offset.Y;
            if (point.Y < bottom - 1e-4f) return CollisionFlags.Below;
            if (point.Y > top + 1e-4f) return CollisionFlags.Above;
            return CollisionFlags.Sides;
        }

        private static Vector3 Clip(Vector3 motion, Vector3 normal)
        {
            var into = Vector3.Dot(motion, normal);
            return into < 0f ? motion - normal * into : motion;
        }
    }

    /// <summary>Scratch list of the push-out pass, kept so a move allocates nothing.</summary>
    private List<Collider> PushOutBuffer => _pushOutBuffer ??= new List<Collider>();

    private List<Collider>? _pushOutBuffer;
}
