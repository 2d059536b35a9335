using System.Numerics;
using Engine.Animation;
using Engine.Geometry;
using Engine.Physics;
using Engine.Scene;

namespace App.Boot;

/// <summary>
/// Walks its object round a circle: it sets the animator's "Speed" (damped) to 1 while walking and 0 while it stands
/// (<see cref="walkSeconds"/> then <see cref="standSeconds"/>, over and over, from a standing start), and in the
/// animator-move hook turns the object along the circle and moves it by the animator's root motion plus gravity
/// through its <see cref="CharacterController"/>, so the blend of idle and walk sets the pace and the ground holds
/// it. Runs on the main thread: "Speed" in the per-frame hook, the move right after the animator in the animation stage.
/// </summary>
public sealed class WalkingFigure : Component, IAnimatorMoveListener
{
    private static readonly int SpeedId = Animator.StringToHash("Speed");

    private Animator? _animator;
    private CharacterController? _controller;
    private float _clock;
    private float _fall;

    /// <summary>Radius of the circle walked, in world units; it turns left at the rate that keeps to it.</summary>
    public float radius = 6f;

    public float walkSeconds = 10f;

    public float standSeconds = 2f;

    /// <summary>Seconds the "Speed" parameter takes to follow (critically damped).</summary>
    public float speedDamping = 0.3f;

    public float gravity = -9.8f;

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController>();
    }

    protected override void OnUpdate()
    {
        if (_animator == null) return;
        var dt = Time.DeltaTime;
        _clock += dt;
        var period = walkSeconds + standSeconds;
        var phase = period > 0 ? _clock % period : 0;
        var walking = phase >= standSeconds * 0.25f && phase < standSeconds * 0.25f + walkSeconds;
        _animator.SetFloat(SpeedId, walking ? 1f : 0f, speedDamping, dt);
    }

    public void OnAnimatorMove()
    {
        if (_animator == null) return;
        var dt = Time.DeltaTime;
        var step = _animator.deltaPosition;
        var distance = new Vector2(step.X, step.Z).Length();
        if (radius > 0 && distance > 0) Transform.Rotation = Rotations.AngleAxis(-distance / radius * 180f / MathF.PI, Vector3.UnitY) * Transform.Rotation;
        var move = Transform.Forward * distance;
        if (_controller == null)
        {
            Transform.Position += move;
            return;
        }
        _fall = _controller.isGrounded ? gravity * dt : _fall + gravity * dt;
        move.Y = _fall * dt;
        _controller.Move(move);
    }
}
