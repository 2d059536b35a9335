using System.Numerics;
using Engine.Scene;

namespace Assets.Scripts;

/// <summary>
/// Hands on-screen joystick and button input to whoever set the delegate fields: each operation invokes its
/// delegate with its argument when one is set, and does nothing otherwise. The operations are virtual so a
/// subclass can filter the input. Called on the main thread by the joystick widgets.
/// </summary>
public class UIVirtualJoystickInput : Component
{
    public Action<Vector2>? MoveInputCallBack;
    public Action<Vector2>? OnJoystickStart;
    public Action<Vector2>? OnJoystickEnd;
    public Action<Vector2>? LookDirectionCallBack;
    public Action<bool>? JumpInputCallBack;
    public Action<bool>? SprintStateCallBack;

    public virtual void VirtualMoveInput(Vector2 virtualMoveDirection) => MoveInputCallBack?.Invoke(virtualMoveDirection);

    public virtual void VirtualMoveInputStart(Vector2 virtualMoveDirection) => OnJoystickStart?.Invoke(virtualMoveDirection);

    public virtual void VirtualMoveInputEnd(Vector2 virtualMoveDirection) => OnJoystickEnd?.Invoke(virtualMoveDirection);

    public virtual void VirtualLookInput(Vector2 virtualLookDirection) => LookDirectionCallBack?.Invoke(virtualLookDirection);

    public virtual void VirtualJumpInput(bool virtualJumpState) => JumpInputCallBack?.Invoke(virtualJumpState);

    public virtual void VirtualSprintInput(bool virtualSprintState) => SprintStateCallBack?.Invoke(virtualSprintState);
}
