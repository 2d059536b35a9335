/*
 * Checks that the joystick component's six virtual input methods each forward their value to one
 * matching delegate and do nothing while it is unset. A table pairs each call with the assignment
 * of its delegate, and the calls run before and after the assignments, with a shared list
 * collecting what arrives.
 */
using System.Numerics;
using Assets.Scripts;
using Client.Tests.TestSupport;
using Engine.Scene;

namespace Client.Tests.Scripts.Controllers;

public sealed class UIVirtualJoystickInputTests : ClientTestBase
{
    [Fact]
    public void EachOperation_ReachesItsOwnDelegate_AndUnsetOnesAreSkipped()
    {
        var input = new SceneObject("joystick").AddComponent<UIVirtualJoystickInput>();
        var v = new Vector2(0.6f, -0.8f);
        var calls = new List<string>();
        var operations = new (string Name, Action Call, Action Set)[]
        {
            ("move", () => input.VirtualMoveInput(v), () => input.MoveInputCallBack = x => calls.Add("move " + x)),
            ("start", () => input.VirtualMoveInputStart(v), () => input.OnJoystickStart = x => calls.Add("start " + x)),
            ("end", () => input.VirtualMoveInputEnd(v), () => input.OnJoystickEnd = x => calls.Add("end " + x)),
            ("look", () => input.VirtualLookInput(v), () => input.LookDirectionCallBack = x => calls.Add("look " + x)),
            ("jump", () => input.VirtualJumpInput(true), () => input.JumpInputCallBack = x => calls.Add("jump " + x)),
            ("sprint", () => input.VirtualSprintInput(false), () => input.SprintStateCallBack = x => calls.Add("sprint " + x)),
        };

        foreach (var op in operations) op.Call();
        // No delegate is set yet, so the calls must neither throw nor record. The second pass then
        // yields one entry per call in table order, which exposes a crossed delegate.
        Assert.Empty(calls);

        foreach (var op in operations) op.Set();
        foreach (var op in operations) op.Call();
        Assert.Equal(new[] { "move " + v, "start " + v, "end " + v, "look " + v, "jump True", "sprint False" }, calls);
    }
}
