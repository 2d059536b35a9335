using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Moves its object by velocity and gravity in every fixed step (<see cref="Engine.Loop.FrameStage.Physics"/>, after the
/// fixed hooks). The object's non-trigger colliders are swept along the step's displacement against the scene;
/// at the first contact the body stops, keeping <see cref="ContactOffset"/> from the surface, loses the part of
/// its velocity into it and slides on with the rest (up to three contacts a step). There is no stacking solver,
/// no bounce and no push: other bodies count as still. The turn by <see cref="angularVelocity"/> is applied
/// unswept. A kinematic body moves only by code; becoming kinematic zeroes both velocities, and velocities set on
/// a kinematic body are kept, unused, until it stops being kinematic. Main thread.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The gap a body keeps from what it rests on or slides along.</summary>
    public const float ContactOffset = 0.01f;

    private bool _isKinematic;
    private float _mass = 1f;

    /// <summary>Place in the scene's body list while enabled.</summary>
    internal int SceneIndex = -1;

    internal PhysicsScene? PhysicsScene;

    /// <summary>Moved only by code when set (see the type summary).</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (value && !_isKinematic)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            _isKinematic = value;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Turn rate about world axes, in radians per second.</summary>
    public Vector3 angularVelocity { get; set; }

    /// <summary>Whether <see cref="Physics.gravity"/> accelerates the body.</summary>
    public bool useGravity { get; set; } = true;

    /// <summary>Mass in kilograms; kept for callers (no forces act between bodies). Values not above zero become 1e-7.</summary>
    public float mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : 1e-7f;
    }

    /// <summary>Adds a velocity change of <paramref name="force"/> / <see cref="mass"/> × the fixed step (a force over one step).</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic) return;
        velocity += force / _mass * Time.FixedDeltaTime;
    }

    protected override void OnEnable() => PhysicsScene.For(Loop).AddBody(this);

    protected override void OnDisable() => PhysicsScene?.RemoveBody(this);
}
