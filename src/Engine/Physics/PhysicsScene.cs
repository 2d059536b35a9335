using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Loop;

namespace Engine.Physics;

/// <summary>
/// The physics world of one frame loop: its colliders and their broad phase, its bodies and its trigger pairs.
/// The broad phase is a dynamic bounding-volume tree (<see cref="AabbTree"/>) over fattened world boxes. A
/// collider enters on enable and leaves on disable or destroy (deactivation and unloading disable it). Moves reach
/// it through the transform's change notice, which queues just that collider; every query and step first refits
/// the queued ones, so only moved colliders are touched. It attaches two pieces of work to the loop: in
/// <see cref="FrameStage.Physics"/> (each fixed step, after the fixed hooks) the bodies move and the trigger pairs
/// are evaluated; in <see cref="FrameStage.LateUpdate"/>, after the late hooks, the pairs are evaluated once more,
/// so a character moved in a per-frame hook counts in that frame. Main thread.
/// </summary>
internal sealed class PhysicsScene
{
    /// <summary>The order of the trigger evaluation within the late stage: after the late hooks and other late work.</summary>
    public const int LateTriggerOrder = 1000;

    private const int BodyContacts = 3;

    private static readonly ConditionalWeakTable<EngineLoop, PhysicsScene> Scenes = new();

    private readonly EngineLoop _loop;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _refit = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CharacterController> _characters = new();
    private readonly AabbTree _tree = new();
    private readonly TriggerPairs _pairs = new();
    private readonly Action<Exception> _report;
    private long _activations;

    private PhysicsScene(EngineLoop loop)
    {
        _loop = loop;
        _report = loop.Report;
        loop.Attach(FrameStage.Physics, FixedStep);
        loop.Attach(FrameStage.LateUpdate, EvaluateTriggers, LateTriggerOrder);
    }

    /// <summary>The registered colliders, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Leaves reinserted since the scene was made, because their collider's box left its fat box.</summary>
    public int Reinsertions { get; private set; }

    /// <summary>Trigger pairs overlapping as of the last evaluation.</summary>
    public int TriggerPairCount => _pairs.Count;

    public static PhysicsScene For(EngineLoop loop) => Scenes.GetValue(loop, static l => new PhysicsScene(l));

    /// <summary>The scene of the current loop; null when no loop runs.</summary>
    public static PhysicsScene? Current => EngineLoop.Current is { } loop ? For(loop) : null;

    /// <summary>The broad phase, refit to the current poses.</summary>
    public AabbTree Tree
    {
        get
        {
            Sync();
            return _tree;
        }
    }

    public void Add(Collider collider)
    {
        if (collider.PhysicsScene != null) return;
        collider.PhysicsScene = this;
        collider.ActivationOrder = _activations++;
        collider.SceneIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.Proxy = _tree.Insert(SafeBounds(collider), collider);
        if (collider is CharacterController character) _characters.Add(character);
    }

    public void Remove(Collider collider)
    {
        if (collider.PhysicsScene != this) return;
        _tree.Remove(collider.Proxy);
        collider.Proxy = -1;
        var last = _colliders[^1];
        _colliders[collider.SceneIndex] = last;
        last.SceneIndex = collider.SceneIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.SceneIndex = -1;
        collider.PhysicsScene = null;
        if (collider is CharacterController character) _characters.Remove(character);
        // A queued refit stays in the list and is skipped at the next sync.
    }

    public void AddBody(Rigidbody body)
    {
        if (body.PhysicsScene != null) return;
        body.PhysicsScene = this;
        body.SceneIndex = _bodies.Count;
        _bodies.Add(body);
    }

    public void RemoveBody(Rigidbody body)
    {
        if (body.PhysicsScene != this) return;
        var last = _bodies[^1];
        _bodies[body.SceneIndex] = last;
        last.SceneIndex = body.SceneIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        body.SceneIndex = -1;
        body.PhysicsScene = null;
    }

    public void QueueRefit(Collider collider)
    {
        if (collider.RefitQueued) return;
        collider.RefitQueued = true;
        _refit.Add(collider);
    }

    /// <summary>Refits every queued collider.</summary>
    public void Sync()
    {
        if (_refit.Count == 0) return;
        for (var i = 0; i < _refit.Count; i++)
        {
            var collider = _refit[i];
            collider.RefitQueued = false;
            if (collider.PhysicsScene != this) continue;
            if (_tree.Move(collider.Proxy, SafeBounds(collider))) Reinsertions++;
        }
        _refit.Clear();
    }

    /// <summary>
    /// The collider's box for the tree. A non-finite pose or size (NaN or infinite) would spread through every box
    /// above it and hide its neighbours, so such a collider is boxed at the world origin instead, with one warning,
    /// until its values are finite again; its exact tests meet nothing meanwhile.
    /// </summary>
    private static Aabb SafeBounds(Collider collider)
    {
        var box = collider.WorldBounds;
        var sum = box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z;
        if (float.IsFinite(sum))
        {
            collider.WarnedNonFinite = false;
            return box;
        }
        if (!collider.WarnedNonFinite)
        {
            collider.WarnedNonFinite = true;
            Logging.EngineLog.Warning($"Physics: collider '{collider.Name}' ({collider.GetType().Name}) has a non-finite position or size; it is left out of queries until that is mended");
        }
        return new Aabb(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>One fixed step: bodies move, then the trigger pairs are evaluated.</summary>
    public void FixedStep()
    {
        var dt = _loop.Time.FixedDeltaTime;
        for (var i = 0; i < _bodies.Count; i++)
        {
            try
            {
                Integrate(_bodies[i], dt);
            }
            catch (Exception ex)
            {
                _report(ex);
            }
        }
        EvaluateTriggers();
    }

    /// <summary>Finds the trigger pairs overlapping now and reports the changes since the last evaluation.</summary>
    public void EvaluateTriggers()
    {
        Sync();
        _pairs.Begin();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var components = _bodies[i].SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
                if (components[k] is Collider { isTrigger: false } collider && collider.PhysicsScene == this) CollectTriggers(collider);
        }
        for (var i = 0; i < _characters.Count; i++) CollectTriggers(_characters[i]);
        _pairs.Finish(_report);
    }

    private void CollectTriggers(Collider mover)
    {
        if (mover.isTrigger) return;
        var visitor = new TriggerVisitor { Mover = mover, Shape = mover.Core, Pairs = _pairs };
        _tree.Query(mover.WorldBounds, ref visitor);
    }

    private void Integrate(Rigidbody body, float dt)
    {
        if (body.isKinematic || dt <= 0f) return;
        var velocity = body.velocity;
        if (body.useGravity) velocity += Physics.gravity * dt;
        var remaining = velocity * dt;
        var transform = body.Transform;
        var start = transform.Position;
        var moved = Vector3.Zero;
        var colliders = body.SceneObject.Components;
        for (var contact = 0; contact < BodyContacts; contact++)
        {
            var length = remaining.Length();
            if (!(length > 1e-7f)) break;
            var dir = remaining / length;
            Collider? best = null;
            var bestHit = default(RaycastHit);
            for (var k = 0; k < colliders.Count; k++)
            {
                if (colliders[k] is not Collider { isTrigger: false } own || own.PhysicsScene != this) continue;
                var shape = own.Core.Moved(moved);
                shape.Radius += Rigidbody.ContactOffset;
                if (Physics.NearestShapeCast(this, shape, dir, length, Physics.AllLayers, body.SceneObject, true, out var hit)
                    && (best == null || hit.Distance < bestHit.Distance))
                {
                    best = own;
                    bestHit = hit;
                }
            }
            if (best == null)
            {
                moved += remaining;
                break;
            }
            moved += dir * bestHit.Distance;
            remaining -= dir * bestHit.Distance;
            var n = bestHit.Normal;
            var intoVelocity = Vector3.Dot(velocity, n);
            if (intoVelocity < 0f) velocity -= n * intoVelocity;
            var intoMotion = Vector3.Dot(remaining, n);
            if (intoMotion < 0f) remaining -= n * intoMotion;
        }
        if (moved != Vector3.Zero) transform.Position = start + moved;
        var spin = body.angularVelocity;
        var angle = spin.Length() * dt;
        if (angle > 0f)
            transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / spin.Length(), angle) * transform.Rotation);
        body.velocity = velocity;
    }

    private struct TriggerVisitor : ILeafVisitor
    {
        public Collider Mover;
        public ConvexCore Shape;
        public TriggerPairs Pairs;

        public bool Visit(Collider collider)
        {
            if (!collider.isTrigger || ReferenceEquals(collider.SceneObject, Mover.SceneObject) || !collider.IsActiveAndEnabled) return true;
            if (collider.Overlaps(Shape)) Pairs.Add(collider, Mover);
            return true;
        }
    }
}
