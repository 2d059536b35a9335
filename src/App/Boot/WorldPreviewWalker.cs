using System.Numerics;
using Engine.Animation;
using Engine.Geometry;
using Engine.Physics;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// Walks the world preview's figure round a circle (<see cref="center"/>, <see cref="radius"/>, counter-clockwise
/// seen from above) at <see cref="speed"/> through its <see cref="CharacterController"/>, falling under gravity
/// onto whatever is below and facing the way it goes. Each per-frame hook moves it by the frame's scaled time; an
/// <see cref="Animator"/> below it gets the walking speed as "Speed". Main thread.
/// </summary>
public sealed class WorldPreviewWalker : Component
{
    private static readonly int SpeedId = Animator.StringToHash("Speed");

    public Vector3 center;

    public float radius = 5f;

    public float speed = 1.5f;

    private CharacterController? _controller;
    private Animator? _animator;
    private float _angle;
    private float _fall;

    protected override void OnFirstFrame()
    {
        _controller = GetComponent<CharacterController>();
        _animator = SceneObject.GetComponentInChildren<Animator>();
        var from = Transform.Position - center;
        _angle = MathF.Atan2(from.Z, from.X);
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (_controller == null || dt <= 0f || radius <= 0f) return;
        _angle += speed / radius * dt;
        var target = center + new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * radius;
        var here = Transform.Position;
        var step = new Vector3(target.X - here.X, 0, target.Z - here.Z);
        _fall = _controller.isGrounded ? -1f : _fall - 9.81f * dt;
        _controller.Move(step + new Vector3(0, _fall * dt, 0));
        if (step.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(step);
        _animator?.SetFloat(SpeedId, step.Length() / dt);
    }
}
