/*
 * Steps small scenes frame by frame and compares what the player and vehicle controllers write to
 * an Animator with their own fields. Each test builds a floor and a character through
 * ControllerScene, adds an animator, then drives input either through the bound default map and
 * keys or by setting moveInput and isJumping directly. Results are read only after a loop step,
 * since the controllers act during the frame.
 */
using System.Numerics;
using Assets.Scripts;
using Client.Tests.TestSupport;
using Engine.Animation;
using Engine.Input;
using Engine.Loop;
using static Client.Tests.Scripts.Controllers.ControllerScene;

namespace Client.Tests.Scripts.Controllers;

/// <summary>The controllers with an animator: the move in its move hook, and the blend parameters.</summary>
public sealed class ControllerAnimatorTests : ClientTestBase
{
    /// <summary>
    /// Gives the player one looping "Walk" state as the default. With the default clip length of 1
    /// s, the fraction of elapsed seconds is also the phase of the cycle.
    /// </summary>
    private static Animator Animate(Assets.Scripts.PlayerControl player, float clipLength = 1f)
    {
        return player.SceneObject.AddComponent<Animator>(a =>
        {
            a.states.Add(new AnimatorState { name = "Walk", loop = true, clip = new AnimationClip { name = "walk", length = clipLength, wrapMode = WrapMode.Loop } });
            a.defaultState = "Walk";
        });
    }

    [Theory]
    [InlineData("none")]
    [InlineData("enabled")]
    [InlineData("disabled")]
    public void TheMove_RunsOnceAFrame_InTheMoveHookOfAnEnabledAnimator_ElseAfterTheFrameStep(string animatorState)
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        if (animatorState != "none") Animate(player).Enabled = animatorState == "enabled";
        player.BindInput(InputMap(Loop));
        var afterRoutines = new List<float>();
        // Samples Z in the Routines stage, so the last sample can be compared with Z at the end of
        // the same frame.
        Loop.Attach(FrameStage.Routines, () => afterRoutines.Add(player.Transform.Position.Z), 100);
        Keys(Loop, true, KeyCode.W);
        Loop.StepFrames(61, Dt);

        // Walking at 2 for about 60 frames of 1/60 s covers 2 units; a move applied twice a frame
        // would give about 4.
        Assert.Equal(2f, player.Transform.Position.Z, 0.05f);
        // Before the animation stage the frame's move has happened only when no animator takes it.
        var movedInUpdate = afterRoutines[^1] == player.Transform.Position.Z;
        Assert.Equal(animatorState != "enabled", movedInUpdate);
    }

    [Fact]
    public void Parameters_AreDampedOnTheGround_AndSetAtOnceInAJump()
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        var animator = Animate(player);
        player.BindInput(InputMap(Loop));
        Loop.Step(Dt);
        Keys(Loop, true, KeyCode.W);
        Loop.Step(Dt);
        // One damped step of 1/60 s over 0.1 s from 0 toward 2.
        var speed = 0f;
        var velocity = 0f;
        // Repeats the player's first damped step from the same zero value and zero velocity, so
        // the two results must agree.
        speed = Engine.Geometry.MathEx.SmoothDamp(speed, 2f, ref velocity, 0.1f, Dt);
        Assert.Equal(speed, animator.GetFloat("Speed"), 1e-4f);
        Loop.StepFrames(60, Dt);
        Assert.Equal(2f, animator.GetFloat("Speed"), 0.01f);
        Assert.Equal(0.0001f, animator.GetFloat("Posture"), 1e-4f);
        Assert.Equal(0.0001f, animator.GetFloat("Landing"), 1e-4f);

        player.isJumping = true;
        Loop.Step(Dt);
        player.isJumping = false;
        Loop.Step(Dt);
        Assert.Equal(PlayerPosture.Jumping, player.playerPosture);
        // Exact equality shows the value is not damped: a damped step from 0.0001 would still be
        // short of 5.
        Assert.Equal(5f, animator.GetFloat("Posture"));
        Assert.Equal(player.verticalSpeed, animator.GetFloat("VerticalSpeed"));
        Assert.Equal(player.feetTween, animator.GetFloat("Foot"));

        while (player.playerPosture != PlayerPosture.Land) Loop.Step(Dt);
        // "Landing" heads for 1 over 0.05 s, "Posture" from the jump's 5 toward the landing threshold over 0.1 s.
        Assert.InRange(animator.GetFloat("Landing"), 0.1f, 0.3f);
        // The upper bound shows that the value has begun to leave 5, the lower one that it has not
        // passed its target.
        Assert.InRange(animator.GetFloat("Posture"), player.landThreshold, 4.9f);
    }

    [Theory]
    [InlineData(0.3f, true, 1f)]
    [InlineData(0.8f, true, -1f)]
    [InlineData(1.05f, true, -1f)]
    [InlineData(1.4f, true, 1f)]
    [InlineData(0.8f, false, 1f)]
    public void TheLeadingFoot_FollowsTheWalkCycle_AndIsAlwaysOneStanding(float seconds, bool walking, float foot)
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        Animate(player);
        Loop.Step(Dt);
        // Without the controller the player stays on the floor, so only the clock and the input
        // decide the foot.
        player.characterController!.Enabled = false;
        if (walking) player.moveInput = new Vector2(0, 1);
        // One frame has already run, hence the subtraction. The jump is asked for at phase 0.3 or
        // 0.4 (1.4 s) for foot 1, and at 0.8 or 0.05 (1.05 s) for foot -1.
        Loop.StepSeconds(seconds - Dt, Dt);
        player.isJumping = true;
        Loop.Step(Dt);
        Assert.Equal(foot, player.feetTween);
    }

    [Fact]
    public void Vehicle_SetsPostureAndSpeedOnTheGround_AndVerticalSpeedInTheAir()
    {
        Floor();
        var vehicle = Character<VehicleControl>(new Vector3(0, 0.08f, 0));
        var animator = vehicle.AddComponent<Animator>();
        Loop.Step(Dt);
        vehicle.moveInput = new Vector2(0, 1);
        Loop.StepFrames(30, Dt);
        Assert.Equal(0f, animator.GetFloat("Posture"));
        // The vehicle's "Speed" is a fraction, not the speed itself: a currentSpeed of 6 would be
        // written as 0.5.
        Assert.Equal(vehicle.currentSpeed / 12f, animator.GetFloat("Speed"), 1e-5f);
        Assert.True(vehicle.Transform.Position.Z > 0.5f);

        vehicle.isJumping = true;
        Loop.StepFrames(3, Dt);
        Assert.Equal(1f, animator.GetFloat("Posture"));
        Assert.Equal(vehicle.verticalSpeed, animator.GetFloat("VerticalSpeed"));
    }
}
