using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Assets.Scripts;

/// <summary>
/// A vehicle on a <see cref="CharacterController"/>, driven relative to the world camera: it speeds up toward a
/// low or a normal top speed and slows down at its own rates, ramps its turn rate up and down, jumps with a fixed
/// upward speed and falls with gravity; in the air it keeps its last grounded speed and heading. Input arrives
/// through <see cref="GetMoveInput"/>, <see cref="GetNormalSpeedInput"/> and <see cref="GetJumpInput"/>
/// (<see cref="BindInput"/> subscribes them to a map).
/// <para>
/// Timing: the first frame takes the transforms, the animator and the controller. Each per-frame hook runs the
/// ground check, posture and motion state, movement (grounded only; small input ends just this step), gravity,
/// jump and animator parameters; the move (<see cref="OnAnimatorMove"/>) runs in the animator's move hook,
/// right after the per-frame step without an enabled animator, or in the late hook when the animator played nothing. A grounded frame logs its input, camera forward, movement
/// and heading at error level, and every move logs its yaw twice ("Rotate00"), on purpose. Main thread.
/// </para>
/// </summary>
public class VehicleControl : Component, IAnimatorMoveListener
{
    public Transform? vehicleTransform;
    public Animator? animator;
    public Transform? cameraTransform;
    public CharacterController? characterController;

    public VehiclePosture vehiclePosture = VehiclePosture.Grounded;
    public VehicleMotionState motionState = VehicleMotionState.Idle;
    public float lowSpeed = 5f;
    public float normalSpeed = 12f;
    public float acceleration = 8f;
    public float deceleration = 15f;
    public float lowSpeedRotation = 90f;
    public float normalSpeedRotation = 45f;
    public float rotationAcceleration = 180f;
    public float jumpForce = 7f;
    public float gravity = -18f;
    public float fallingGravityMultiplier = 2.5f;

    public Vector2 moveInput;
    public bool isNormalSpeed;
    public bool isJumping;
    public float currentSpeed;
    public float verticalSpeed;
    public bool isGrounded;
    public float groundCheckOffset = 0.5f;
    public Vector3 vehicleMovement = Vector3.Zero;
    public float targetRotation;
    public float currentRotationSpeed;
    public float rotation;

    public int postureHash;
    public int speedHash;
    public int verticalSpeedHash;

    /// <summary>Input shorter than this counts as none.</summary>
    public const float IdleInput = 0.1f;

    /// <summary>Movement shorter than this turns nothing.</summary>
    public const float TurnThreshold = 0.1f;

    /// <summary>Vertical speed a grounded vehicle keeps pressing down with.</summary>
    public const float GroundedPull = -2f;

    private bool _ready;
    private bool _movePending;
    private Action<InputActionContext>? _onMove;
    private Action<InputActionContext>? _onSpeed;
    private Action<InputActionContext>? _onJump;

    public void GetMoveInput(InputActionContext context) => moveInput = context.ReadValue<Vector2>();

    public void GetNormalSpeedInput(InputActionContext context) => isNormalSpeed = context.ReadValueAsButton();

    public void GetJumpInput(InputActionContext context) => isJumping = context.ReadValueAsButton();

    /// <summary>Subscribes the handlers to the map's "Move", "Run" (normal speed) and "Jump" actions; missing ones are skipped.</summary>
    public void BindInput(InputActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        _onMove ??= GetMoveInput;
        _onSpeed ??= GetNormalSpeedInput;
        _onJump ??= GetJumpInput;
        ControllerInput.Subscribe(map.FindAction(InputActionMap.Move), _onMove);
        ControllerInput.Subscribe(map.FindAction(InputActionMap.Run), _onSpeed);
        ControllerInput.Subscribe(map.FindAction(InputActionMap.Jump), _onJump);
    }

    /// <summary>Undoes <see cref="BindInput"/> and clears the held input, so the vehicle slows to a stop.</summary>
    public void UnbindInput(InputActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        ControllerInput.Unsubscribe(map.FindAction(InputActionMap.Move), _onMove);
        ControllerInput.Unsubscribe(map.FindAction(InputActionMap.Run), _onSpeed);
        ControllerInput.Unsubscribe(map.FindAction(InputActionMap.Jump), _onJump);
        moveInput = Vector2.Zero;
        isNormalSpeed = false;
        isJumping = false;
    }

    /// <summary>Jumps when grounded and the jump button is held: the button is taken and the vertical speed becomes <see cref="jumpForce"/>.</summary>
    public void Jump()
    {
        if (!isGrounded || !isJumping) return;
        isJumping = false;
        verticalSpeed = jumpForce;
    }

    protected override void OnFirstFrame()
    {
        vehicleTransform = Transform;
        animator = GetComponent<Animator>();
        cameraTransform = WorldCamera.Current?.Transform;
        characterController = GetComponent<CharacterController>();
        rotation = Transform.EulerAngles.Y;
        postureHash = Animator.StringToHash("Posture");
        speedHash = Animator.StringToHash("Speed");
        verticalSpeedHash = Animator.StringToHash("VerticalSpeed");
        _ready = characterController != null;
        if (!_ready) EngineLog.Warning($"VehicleControl on {Name} has no CharacterController; it stays still");
    }

    protected override void OnUpdate()
    {
        if (!_ready || !Component.IsAlive(characterController)) return;
        var dt = Time.DeltaTime;
        isGrounded = ControllerGround.Check(Transform, characterController!, groundCheckOffset);
        vehiclePosture = isGrounded ? VehiclePosture.Grounded
            : verticalSpeed > 0f ? VehiclePosture.Jumping
            : VehiclePosture.Falling;
        var input = moveInput.Length();
        motionState = input < IdleInput ? VehicleMotionState.Idle
            : isNormalSpeed ? VehicleMotionState.NormalSpeed
            : VehicleMotionState.LowSpeed;
        if (vehiclePosture == VehiclePosture.Grounded) Drive(input, dt);
        if (isGrounded && verticalSpeed < 0f) verticalSpeed = GroundedPull;
        else verticalSpeed += gravity * (vehiclePosture == VehiclePosture.Falling ? fallingGravityMultiplier : 1f) * dt;
        Jump();
        if (animator != null)
        {
            if (vehiclePosture == VehiclePosture.Grounded)
            {
                ControllerAnimator.SetFloat(animator, postureHash, 0f);
                ControllerAnimator.SetFloat(animator, speedHash, currentSpeed / normalSpeed);
            }
            else
            {
                ControllerAnimator.SetFloat(animator, postureHash, 1f);
                ControllerAnimator.SetFloat(animator, verticalSpeedHash, verticalSpeed);
            }
        }
        if (ControllerAnimator.HasMoveHook(animator)) _movePending = true;
        else OnAnimatorMove();
    }

    /// <summary>An animator that played nothing this frame called no move hook: the move runs here instead.</summary>
    protected override void OnLateUpdate()
    {
        if (_movePending) OnAnimatorMove();
    }

    private void Drive(float input, float dt)
    {
        EngineLog.Error(moveInput.ToText());
        var forward = ControllerGround.FlatForward(cameraTransform);
        EngineLog.Error(forward.ToText());
        vehicleMovement = forward * moveInput.Y + ControllerGround.Right(cameraTransform) * moveInput.X;
        EngineLog.Error(vehicleMovement.ToText());

        var target = motionState switch
        {
            VehicleMotionState.NormalSpeed => normalSpeed * input,
            VehicleMotionState.LowSpeed => lowSpeed * input,
            _ => 0f,
        };
        currentSpeed = MathEx.MoveTowards(currentSpeed, target, (target > currentSpeed ? acceleration : deceleration) * dt);

        if (vehicleMovement.Length() <= TurnThreshold)
        {
            currentRotationSpeed = MathEx.MoveTowards(currentRotationSpeed, 0f, rotationAcceleration * dt);
            return;
        }
        targetRotation = MathF.Atan2(vehicleMovement.X, vehicleMovement.Z) * Rotations.Rad2Deg;
        var topTurn = motionState == VehicleMotionState.NormalSpeed ? normalSpeedRotation : lowSpeedRotation;
        currentRotationSpeed = MathEx.MoveTowards(currentRotationSpeed, topTurn, rotationAcceleration * dt);
        rotation = MathEx.MoveTowardsAngle(Transform.EulerAngles.Y, targetRotation, currentRotationSpeed * dt);
        EngineLog.Error("Rotate" + rotation.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The move of this frame: yaw to <see cref="rotation"/>, then the controller moves along the movement's
    /// direction at <see cref="currentSpeed"/> and by the vertical speed. Called by the animator's move hook.
    /// </summary>
    public void OnAnimatorMove()
    {
        _movePending = false;
        if (!_ready || !Component.IsAlive(characterController)) return;
        var dt = Time.DeltaTime;
        var yaw = Rotations.Euler(0f, rotation, 0f);
        EngineLog.Error("Rotate00" + rotation.ToString(CultureInfo.InvariantCulture));
        EngineLog.Error("Rotate00" + yaw.ToText());
        Transform.Rotation = yaw;
        var length = vehicleMovement.Length();
        var d = length <= 1e-5f ? Vector3.Zero : vehicleMovement / length;
        characterController!.Move(new Vector3(d.X * currentSpeed * dt, verticalSpeed * dt, d.Z * currentSpeed * dt));
    }
}
