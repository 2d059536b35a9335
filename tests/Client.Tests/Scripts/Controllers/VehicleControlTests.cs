/*
 * Drives a VehicleControl frame by frame over a floor and checks its speed, turning, jumping, log
 * lines and key input. Most tests get the vehicle from Grounded, write its public fields as input,
 * step the loop by Dt and compare the fields with worked values. Dt is a sixtieth of a second, so
 * a rate of 15 per second moves a value by 0.25 a frame. Jump is also called directly, outside the
 * loop, to test its conditions alone.
 */
using System.Numerics;
using Assets.Scripts;
using Client.Tests.TestSupport;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using static Client.Tests.Scripts.Controllers.ControllerScene;

namespace Client.Tests.Scripts.Controllers;

public sealed class VehicleControlTests : ClientTestBase
{
    /// <summary>
    /// The floor is created before the vehicle and one frame is run, so a test starts with the
    /// vehicle already settled on the ground.
    /// </summary>
    private VehicleControl Grounded(Action<VehicleControl>? setUp = null)
    {
        Floor();
        var vehicle = Character(new Vector3(0, 0.08f, 0), setUp);
        Loop.Step(Dt);
        return vehicle;
    }

    [Fact]
    public void Defaults_AreTheTable()
    {
        var v = new SceneObject("v").AddComponent<VehicleControl>();
        Assert.Equal(
            (VehiclePosture.Grounded, VehicleMotionState.Idle, 5f, 12f, 8f, 15f, 90f, 45f, 180f, 7f, -18f, 2.5f, 0.5f),
            (v.vehiclePosture, v.motionState, v.lowSpeed, v.normalSpeed, v.acceleration, v.deceleration, v.lowSpeedRotation,
                v.normalSpeedRotation, v.rotationAcceleration, v.jumpForce, v.gravity, v.fallingGravityMultiplier, v.groundCheckOffset));
    }

    /// <summary>
    /// The target is the stick length times 5, or times 12 at normal speed, and the step never
    /// overshoots it. From 4.95 a gain of 8/60 would give 5.083, so the result is 5. With half
    /// input at normal speed the target is 6, and 6.1 less 0.25 would pass it, so the result is 6.
    /// An input of 0.05 counts as idle and brakes.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, 10f, VehicleMotionState.Idle, 10f - 15f / 60f)]
    [InlineData(1f, false, 0f, VehicleMotionState.LowSpeed, 8f / 60f)]
    [InlineData(1f, false, 4.95f, VehicleMotionState.LowSpeed, 5f)]
    [InlineData(1f, false, 6f, VehicleMotionState.LowSpeed, 6f - 15f / 60f)]
    [InlineData(0.5f, true, 0f, VehicleMotionState.NormalSpeed, 8f / 60f)]
    [InlineData(0.5f, true, 6.1f, VehicleMotionState.NormalSpeed, 6f)]
    public void Speed_MovesTowardTheTargetAtItsRates(float input, bool normal, float speed, VehicleMotionState state, float expected)
    {
        var vehicle = Grounded();
        vehicle.moveInput = new Vector2(0, input);
        vehicle.isNormalSpeed = normal;
        vehicle.currentSpeed = speed;
        Loop.Step(Dt);

        Assert.Equal(state, vehicle.motionState);
        Assert.Equal(expected, vehicle.currentSpeed, 1e-4f);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 45f)]
    public void TurnRate_RampsAt180PerSecondSquared_UpToItsTop(bool normal, float top)
    {
        var vehicle = Grounded();
        vehicle.moveInput = new Vector2(1, 0);
        vehicle.isNormalSpeed = normal;
        var yaw = 0f;
        // The rate grows by 3 a frame, reaching 90 at frame 30 or 45 at frame 15. The yaw uses the
        // rate already raised in the same frame, so the first frame turns 3/60 = 0.05 degrees.
        // After 60 frames the yaw is 68.25 or 39.75, still short of the 90 degree target.
        for (var frame = 1; frame <= 60; frame++)
        {
            Loop.Step(Dt);
            var rate = MathF.Min(180f * frame * Dt, top);
            yaw = MathF.Min(90f, yaw + rate * Dt);
            Assert.Equal(rate, vehicle.currentRotationSpeed, 1e-3f);
            Assert.Equal(yaw, vehicle.rotation, 1e-2f);
        }
        Assert.Equal(90f, vehicle.targetRotation, 1e-3f);
    }

    [Fact]
    public void SmallInput_BringsTheTurnRateDown_AndKeepsTheHeading()
    {
        var vehicle = Grounded();
        // An input this small sets no new heading, but the turn rate still falls by 180/60 = 3,
        // from 30 to 27, while the 40 degrees stay.
        vehicle.currentRotationSpeed = 30f;
        vehicle.rotation = 40f;
        vehicle.moveInput = new Vector2(0.05f, 0);
        Loop.Step(Dt);
        Assert.Equal(27f, vehicle.currentRotationSpeed, 1e-3f);
        Assert.Equal(40f, vehicle.Transform.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Drives_TheWayTheInputPoints_AndLogsItsSixLines()
    {
        var vehicle = Grounded();
        vehicle.moveInput = new Vector2(0, 1);
        vehicle.currentSpeed = 5f;
        // Grounded has already stepped one frame, so its lines are cleared to leave those of a
        // single frame. They are expected at Error level and in this order.
        Sink.Clear();
        Loop.Step(Dt);

        Assert.Equal(
            new[] { "(0.00, 1.00)", "(0.00, 0.00, 1.00)", "(0.00, 0.00, 1.00)", "Rotate0", "Rotate000", "Rotate00(0.00000, 0.00000, 0.00000, 1.00000)" },
            Sink.Texts(LogKind.Error));
        Assert.Equal(5f * Dt, vehicle.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void Jump_LeavesTheGround_KeepsSpeedAndHeadingInTheAir_AndComesBack()
    {
        var vehicle = Grounded();
        vehicle.moveInput = new Vector2(1, 0);
        vehicle.isNormalSpeed = true;
        // Half a second brings the speed to about 4 of 12 and leaves the turn to 90 degrees
        // unfinished. Both would go on changing on the ground, which gives the later check for
        // frozen values its force.
        Loop.StepFrames(30, Dt);
        Assert.Equal(-2f, vehicle.verticalSpeed);
        vehicle.isJumping = true;
        Loop.Step(Dt);
        Assert.False(vehicle.isJumping);
        Assert.Equal(7f, vehicle.verticalSpeed);
        // Taken after the jump frame, because that frame may still change speed and heading before
        // the vehicle is in the air.
        var speed = vehicle.currentSpeed;
        var heading = vehicle.rotation;

        var postures = new List<VehiclePosture>();
        var falling = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            Loop.Step(Dt);
            postures.Add(vehicle.vehiclePosture);
            if (vehicle.vehiclePosture == VehiclePosture.Falling) falling.Add(vehicle.verticalSpeed);
            if (vehicle.vehiclePosture != VehiclePosture.Grounded)
            {
                Assert.Equal(speed, vehicle.currentSpeed);
                Assert.Equal(heading, vehicle.rotation);
            }
        }

        // Keeps a posture only where it differs from the frame before, so 120 frames shrink to the
        // order of phases. A flicker between two postures would add entries and fail.
        var runs = postures.Where((p, i) => i == 0 || postures[i - 1] != p).ToArray();
        Assert.Equal(new[] { VehiclePosture.Jumping, VehiclePosture.Falling, VehiclePosture.Grounded }, runs);
        // Falling multiplies gravity by 2.5, so two falling frames in a row differ by -18 * 2.5 /
        // 60 = -0.75.
        Assert.Equal(-18f * 2.5f * Dt, falling[1] - falling[0], 1e-3f);
        Assert.Equal(0.08f, vehicle.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void Jump_NeedsTheGroundAndTheButton()
    {
        var vehicle = Grounded();
        vehicle.Jump();
        Assert.NotEqual(7f, vehicle.verticalSpeed);
        vehicle.isJumping = true;
        // A refused jump must leave isJumping set, so the request is not used up while the vehicle
        // is off the ground.
        vehicle.isGrounded = false;
        vehicle.Jump();
        Assert.True(vehicle.isJumping);
        vehicle.isGrounded = true;
        vehicle.Jump();
        Assert.Equal(7f, vehicle.verticalSpeed);
    }

    [Fact]
    public void TheDefaultMap_DrivesAtNormalSpeedWithRun_AndUnbindStopsIt()
    {
        var vehicle = Grounded();
        var map = InputMap(Loop);
        vehicle.BindInput(map);
        Keys(Loop, true, KeyCode.W, KeyCode.LeftShift);
        // Reaching 12 at 8 per second squared takes 1.5 seconds, so two seconds of held keys are
        // enough.
        Loop.StepFrames(120, Dt);
        Assert.Equal(12f, vehicle.currentSpeed, 1e-3f);
        vehicle.UnbindInput(map);
        // The keys are not released here, so the stop comes from unbinding. Braking from 12 at 15
        // per second squared takes 0.8 seconds, within the 60 frames.
        Loop.StepFrames(60, Dt);
        Assert.Equal(0f, vehicle.currentSpeed);
        Assert.True(vehicle.Transform.Position.Z > 10f);
    }
}
