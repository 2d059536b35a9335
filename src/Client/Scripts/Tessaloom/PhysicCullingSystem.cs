using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Physics;

namespace Tessaloom2;

/// <summary>
/// Freezes a physics body while it is farther than <see cref="physicDistance"/> from the camera: a culling group of
/// one sphere at the body reports its distance band; beyond the distance the body's velocities are stored and it
/// becomes kinematic, back within the distance it stops being kinematic and gets its velocities back. A body that
/// was kinematic before it was frozen stays kinematic. The sphere follows the body every frame and the distance is
/// measured from the current main camera. Disabling disposes of the group; enabling again makes a new one. Main thread.
/// </summary>
public sealed class PhysicCullingSystem : Component
{
    public float physicDistance = 10000f;

    public float sphereSize = 0.5f;

    public Rigidbody? rigidbody;

    public CullingGroup? group;

    public BoundingSphere[] spheres = new BoundingSphere[1000];

    public Camera? mainCamera;

    public Vector3 velocity;

    public Vector3 angularVelocity;

    public bool gizmo = true;

    private readonly float[] _bands = new float[1];
    private bool _frozen;
    private bool _wasKinematic;
    private CullingGroup.StateChanged? _handler;

    /// <summary>Whether the body is frozen for being far.</summary>
    public bool IsFrozen => _frozen;

    protected override void OnFirstFrame()
    {
        rigidbody = GetComponent<Rigidbody>();
        mainCamera = StreamingCamera.Main;
        spheres[0] = new BoundingSphere(Transform.Position, sphereSize);
        _bands[0] = physicDistance;
        _handler ??= StateChangedMethod;
        group = StreamingCamera.Group(mainCamera, spheres, 1, _bands, _handler);
        StartRoutine(CheckAfter());
    }

    protected override void OnUpdate()
    {
        if (group == null) return;
        var camera = StreamingCamera.Main;
        if (!ReferenceEquals(camera, mainCamera))
        {
            mainCamera = camera;
            group.targetCamera = camera;
        }
        if (mainCamera != null) group.SetDistanceReferencePoint(mainCamera.Transform);
        spheres[0].position = Transform.Position;
    }

    protected override void OnDisable()
    {
        group?.Dispose();
        group = null;
    }

    protected override void OnEnable()
    {
        if (_handler != null && group == null) OnFirstFrame();
    }

    public void CheckVisibility()
    {
        if (group != null && group.GetDistance(0) != 0) StartMovement();
    }

    public void StateChangedMethod(CullingGroupEvent sphere)
    {
        if (sphere.currentDistance == 0) StopMovement();
        else StartMovement();
    }

    /// <summary>Freezes the body (beyond the distance): stores its velocities, then makes it kinematic.</summary>
    public void StartMovement()
    {
        if (rigidbody == null || _frozen) return;
        _frozen = true;
        _wasKinematic = rigidbody.isKinematic;
        velocity = rigidbody.velocity;
        angularVelocity = rigidbody.angularVelocity;
        rigidbody.isKinematic = true;
    }

    /// <summary>Frees the body again (within the distance): it stops being kinematic and gets its velocities back.</summary>
    public void StopMovement()
    {
        if (rigidbody == null || !_frozen) return;
        _frozen = false;
        rigidbody.isKinematic = _wasKinematic;
        if (_wasKinematic) return;
        rigidbody.velocity = velocity;
        rigidbody.angularVelocity = angularVelocity;
    }

    private System.Collections.IEnumerator CheckAfter()
    {
        yield return new Engine.Routines.WaitSeconds(0.1f);
        CheckVisibility();
    }
}
