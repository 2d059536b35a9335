using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Framework;
using Engine.Animation;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Assets.Scripts;

/// <summary>
/// A third-person walking character on a <see cref="CharacterController"/>: stands, walks and runs relative to the
/// world camera with a smoothed turn, falls with a stronger pull than it rises, jumps to <see cref="jumpHeight"/>,
/// lands, and drives its <see cref="Animator"/>'s blend parameters. Input arrives through the input-action handlers
/// (<see cref="GetMoveInput"/>, <see cref="GetRunInput"/>, <see cref="GetJumpInput"/>; <see cref="BindInput"/>
/// subscribes them to a map) and keys Q, E, F, 1, 2 and 3.
/// <para>
/// Timing: the first frame takes the transforms, the animator and the controller. Each per-frame hook runs, in
/// order, the ground check, posture and motion state, direction, gravity, jump, animator parameters and keys; a
/// motionless player stops only the direction step, so it still falls, jumps and animates. The move itself
/// (<see cref="OnAnimatorMove"/>: yaw, then <see cref="CharacterController.Move"/>) runs in the animator's move
/// hook, right after the per-frame step when the object has no enabled animator, or in the late hook
/// when the animator played nothing (and so called no hook). A landing lasts until the frame
/// after it began (one zero-second wait). Several steps log at error level on purpose (jumps, keys). A steady
/// frame allocates nothing. Main thread.
/// </para>
/// </summary>
public class PlayerControl : Component, IAnimatorMoveListener
{
    public Transform? playerTranform;
    public Animator? animator;
    public Transform? cameraTransform;
    public CharacterController? characterController;

    public PlayerPosture playerPosture = PlayerPosture.Stand;
    public float standThreshold = 0.0001f;
    public float landThreshold = 1f;
    public float jumpThreshold = 5f;

    public LocalMotionState localMotionState = LocalMotionState.Idle;
    public float walkSpeed = 2f;
    public float runSpeed = 4.5f;
    public float currentSpeed;
    public float curruntDirection;

    public Vector2 moveInput;
    public bool isRunning;
    public bool isJumping;

    public int postureHash;
    public int speedHash;
    public int verticalSpeedHash;
    public int feetTweenHash;
    public int landingHash;
    public int interactiveModeHash;
    public int danceHash;
    public int dancePoseHash;

    public Vector3 playerMovement = Vector3.Zero;
    public float targetRotation;
    public float rotationVelocity = 50f;
    public float rotationSmoothTime = 0.12f;
    public float rotation;

    public float gravity = -15f;
    public float verticalSpeed;
    public float jumpHeight = 1.8f;
    public float fallingGravityMultiplier = 3.5f;

    public bool isGrounded;
    public float groundCheckOffset = 0.5f;
    public float feetTween;
    public bool isFalling;
    public float fallHeight = 0.5f;
    public float landingOffset;
    public bool isLanding;
    public float jumpUpDelay;
    public float jumpUpDelayTemp;
    public bool danceState;

    /// <summary>Damping time of the damped animator parameters, in seconds.</summary>
    public const float ParameterDamping = 0.1f;

    /// <summary>Damping time of "Landing" while landing, in seconds.</summary>
    public const float LandingDamping = 0.05f;

    private static readonly (KeyCode Key, string Message)[] KeyMessages =
    {
        (KeyCode.Q, "Key Q down"), (KeyCode.E, "Key E down"), (KeyCode.F, "Key F down"),
        (KeyCode.Alpha1, "Key 1 down"), (KeyCode.Alpha2, "Key 2 down"), (KeyCode.Alpha3, "Key 3 down"),
    };

    private bool _ready;
    private bool _movePending;
    private bool _warnedJump;
    private Action<InputActionContext>? _onMove;
    private Action<InputActionContext>? _onRun;
    private Action<InputActionContext>? _onJump;

    /// <summary>Reads the move action's 2-vector (x sideways, y forward) into <see cref="moveInput"/>.</summary>
    public void GetMoveInput(InputActionContext context) => moveInput = context.ReadValue<Vector2>();

    /// <summary>Reads the run button into <see cref="isRunning"/>.</summary>
    public void GetRunInput(InputActionContext context) => isRunning = context.ReadValueAsButton();

    /// <summary>Reads the jump button into <see cref="isJumping"/>.</summary>
    public void GetJumpInput(InputActionContext context) => isJumping = context.ReadValueAsButton();

    /// <summary>
    /// Subscribes the input handlers to every notice of <paramref name="map"/>'s "Move", "Run" and "Jump" actions
    /// (the default map's names); actions the map lacks are skipped.
    /// </summary>
    public void BindInput(InputActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        _onMove ??= GetMoveInput;
        _onRun ??= GetRunInput;
        _onJump ??= GetJumpInput;
        ControllerInput.Subscribe(map.FindAction(InputActionMap.Move), _onMove);
        ControllerInput.Subscribe(map.FindAction(InputActionMap.Run), _onRun);
        ControllerInput.Subscribe(map.FindAction(InputActionMap.Jump), _onJump);
    }

    /// <summary>Undoes <see cref="BindInput"/> and clears the held input, so the player stops.</summary>
    public void UnbindInput(InputActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        ControllerInput.Unsubscribe(map.FindAction(InputActionMap.Move), _onMove);
        ControllerInput.Unsubscribe(map.FindAction(InputActionMap.Run), _onRun);
        ControllerInput.Unsubscribe(map.FindAction(InputActionMap.Jump), _onJump);
        moveInput = Vector2.Zero;
        isRunning = false;
        isJumping = false;
    }

    protected override void OnFirstFrame()
    {
        jumpUpDelayTemp = 0f;
        playerTranform = Transform;
        animator = GetComponent<Animator>();
        cameraTransform = WorldCamera.Current?.Transform;
        characterController = GetComponent<CharacterController>();
        rotation = Transform.EulerAngles.Y;
        postureHash = Animator.StringToHash("Posture");
        speedHash = Animator.StringToHash("Speed");
        verticalSpeedHash = Animator.StringToHash("VerticalSpeed");
        feetTweenHash = Animator.StringToHash("Foot");
        landingHash = Animator.StringToHash("Landing");
        interactiveModeHash = Animator.StringToHash("InteractiveMode");
        danceHash = Animator.StringToHash("Dance");
        dancePoseHash = Animator.StringToHash("DancePose");
        _ready = characterController != null;
        if (!_ready) EngineLog.Warning($"PlayerControl on {Name} has no CharacterController; it stays still");
    }

    protected override void OnUpdate()
    {
        if (!_ready || !Component.IsAlive(characterController)) return;
        var dt = Time.DeltaTime;
        CheckGround();
        UpdatePosture();
        UpdateDirection(dt);
        ApplyGravity(dt);
        TryJump(dt);
        UpdateAnimatorParameters(dt);
        HandleKeys();
        if (ControllerAnimator.HasMoveHook(animator)) _movePending = true;
        else OnAnimatorMove();
    }

    /// <summary>An animator that played nothing this frame called no move hook: the move runs here instead.</summary>
    protected override void OnLateUpdate()
    {
        if (_movePending) OnAnimatorMove();
    }

    /// <summary>
    /// The move of this frame: yaw to <see cref="rotation"/>, then the controller moves by the horizontal
    /// movement at <see cref="currentSpeed"/> and the vertical speed. Called by the animator's move hook.
    /// </summary>
    public void OnAnimatorMove()
    {
        _movePending = false;
        if (!_ready || !Component.IsAlive(characterController)) return;
        var dt = Time.DeltaTime;
        Transform.Rotation = Rotations.Euler(0f, rotation, 0f);
        characterController!.Move(new Vector3(
            playerMovement.X * currentSpeed * dt,
            verticalSpeed * dt,
            playerMovement.Z * currentSpeed * dt));
    }

    private void CheckGround()
    {
        if (ControllerGround.Check(Transform, characterController!, groundCheckOffset))
        {
            isGrounded = true;
            return;
        }
        isGrounded = false;
        isFalling = !Physics.Raycast(Transform.Position, -Vector3.UnitY, fallHeight);
    }

    private void UpdatePosture()
    {
        if (isGrounded)
        {
            if (playerPosture == PlayerPosture.Jumping) StartRoutine(Landing());
            else playerPosture = isLanding ? PlayerPosture.Land : PlayerPosture.Stand;
        }
        else if (verticalSpeed > 0f)
        {
            playerPosture = PlayerPosture.Jumping;
        }
        else if (isFalling && playerPosture != PlayerPosture.Jumping)
        {
            playerPosture = PlayerPosture.Falling;
        }

        localMotionState = moveInput.Length() == 0f ? LocalMotionState.Idle
            : isRunning ? LocalMotionState.Run
            : LocalMotionState.Walk;
    }

    private void UpdateDirection(float dt)
    {
        var forward = ControllerGround.FlatForward(cameraTransform);
        playerMovement = forward * moveInput.Y + ControllerGround.Right(cameraTransform) * moveInput.X;
        if (playerMovement.LengthSquared() < 1e-10f) return;
        targetRotation = MathF.Atan2(moveInput.X, moveInput.Y) * Rotations.Rad2Deg + ControllerGround.Yaw(cameraTransform);
        rotation = MathEx.SmoothDampAngle(Transform.EulerAngles.Y, targetRotation, ref rotationVelocity, rotationSmoothTime, dt);
    }

    private void ApplyGravity(float dt)
    {
        if (playerPosture is PlayerPosture.Jumping or PlayerPosture.Falling)
            verticalSpeed += verticalSpeed > 0f ? gravity * dt : gravity * fallingGravityMultiplier * dt;
        else if (isGrounded)
            verticalSpeed = gravity * dt;
        else
            verticalSpeed += gravity * fallingGravityMultiplier * dt;
    }

    private void TryJump(float dt)
    {
        if (jumpUpDelayTemp >= 0f)
        {
            jumpUpDelayTemp -= dt;
            return;
        }
        if (!isGrounded || !isJumping) return;
        var launch = -2f * gravity * jumpHeight;
        if (!(launch > 0f))
        {
            if (!_warnedJump)
                EngineLog.Warning($"PlayerControl on {Name}: no jump with gravity {gravity} and jump height {jumpHeight}");
            _warnedJump = true;
            return;
        }
        EngineLog.Error(jumpUpDelayTemp.ToString(CultureInfo.InvariantCulture));
        jumpUpDelayTemp = jumpUpDelay;
        verticalSpeed = MathF.Sqrt(launch);
        feetTween = LeadingFoot();
    }

    /// <summary>1 when the walk cycle is in its first half (0.1 to 0.6 of a loop) or the player stands, else −1.</summary>
    private float LeadingFoot()
    {
        if (localMotionState == LocalMotionState.Idle || animator == null) return 1f;
        var time = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var t = float.IsFinite(time) ? time - MathF.Floor(time) : 0f;
        return t > 0.1f && t < 0.6f ? 1f : -1f;
    }

    private void UpdateAnimatorParameters(float dt)
    {
        switch (playerPosture)
        {
            case PlayerPosture.Stand:
                SetFloat(postureHash, standThreshold, ParameterDamping, dt);
                SetFloat(landingHash, 0.0001f, ParameterDamping, dt);
                UpdateSpeedParameter(dt);
                break;
            case PlayerPosture.Jumping:
                SetFloat(postureHash, jumpThreshold);
                SetFloat(verticalSpeedHash, verticalSpeed);
                SetFloat(feetTweenHash, feetTween);
                break;
            case PlayerPosture.Falling:
                SetFloat(postureHash, jumpThreshold);
                if (currentSpeed == 0f) currentSpeed = 2f;
                SetFloat(verticalSpeedHash, verticalSpeed, ParameterDamping, dt);
                break;
            case PlayerPosture.Land:
                SetFloat(landingHash, 1f, LandingDamping, dt);
                SetFloat(postureHash, landThreshold, ParameterDamping, dt);
                UpdateSpeedParameter(dt);
                break;
        }
    }

    private void UpdateSpeedParameter(float dt)
    {
        switch (localMotionState)
        {
            case LocalMotionState.Run:
                SetFloat(speedHash, playerMovement.Length() * runSpeed, ParameterDamping, dt);
                currentSpeed = runSpeed;
                break;
            case LocalMotionState.Walk:
                SetFloat(speedHash, playerMovement.Length() * walkSpeed, ParameterDamping, dt);
                currentSpeed = walkSpeed;
                break;
            default:
                SetFloat(speedHash, standThreshold, ParameterDamping, dt);
                currentSpeed = 0f;
                break;
        }
    }

    private void HandleKeys()
    {
        var input = Loop.Input;
        for (var i = 0; i < KeyMessages.Length; i++)
        {
            var (key, message) = KeyMessages[i];
            if (!input.GetKeyDown(key)) continue;
            switch (key)
            {
                case KeyCode.Q: SetInteger(interactiveModeHash, 1); break;
                case KeyCode.E: SetInteger(interactiveModeHash, 0); break;
                case KeyCode.F:
                    danceState = !danceState;
                    animator?.SetBool(danceHash, danceState);
                    break;
                case KeyCode.Alpha1: SetInteger(dancePoseHash, 0); break;
                case KeyCode.Alpha2: SetInteger(dancePoseHash, 1); break;
                case KeyCode.Alpha3: SetInteger(dancePoseHash, 2); break;
            }
            EngineLog.Error(message);
        }
    }

    /// <summary>The landing: <see cref="landThreshold"/> from the speed it touched down with, held until the next frame.</summary>
    private IEnumerator Landing()
    {
        isLanding = true;
        playerPosture = PlayerPosture.Land;
        landThreshold = verticalSpeed < -10f ? 0.5f : 1f + MathF.Min(verticalSpeed, 0f) / 20f;
        yield return FrameworkConstant.wait0s;
        isLanding = false;
    }

    private void SetInteger(int id, int value) => animator?.SetInteger(id, value);

    private void SetFloat(int id, float value) => ControllerAnimator.SetFloat(animator, id, value);

    private void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        ControllerAnimator.SetFloat(animator, id, value, dampTime, deltaTime);
}
