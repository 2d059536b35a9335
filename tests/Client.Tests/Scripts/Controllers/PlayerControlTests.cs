/*
 * Drives PlayerControl one fixed frame at a time and checks its posture, vertical speed, turning,
 * jumping, landing and key handling against worked values. Tests build their ground and character
 * with ControllerScene, step the inherited Loop, then read the player's public fields, its
 * transform or the log captured in Sink. The first step matters: the player takes its transform
 * and controller then, so tests that change those parts do so afterwards. Several tests switch the
 * character controller off to hold the player in place while the rest of its logic goes on
 * running.
 */
using System.Numerics;
using Assets.Scripts;
using Client.Tests.TestSupport;
using Engine.Animation;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Scene;
using static Client.Tests.Scripts.Controllers.ControllerScene;

namespace Client.Tests.Scripts.Controllers;

using Physics = Engine.Physics.Physics;

public sealed class PlayerControlTests : ClientTestBase
{
    private List<PlayerPosture> Run(PlayerControl player, int frames)
    {
        var postures = new List<PlayerPosture>();
        for (var i = 0; i < frames; i++)
        {
            Loop.Step(Dt);
            postures.Add(player.playerPosture);
        }
        return postures;
    }

    /// <summary>
    /// Collapses neighbouring repeats only: Stand, Stand, Land, Stand becomes Stand, Land, Stand. A
    /// posture that comes back later is kept, so the result shows the order of changes.
    /// </summary>
    private static List<T> Runs<T>(IEnumerable<T> sequence)
    {
        var runs = new List<T>();
        foreach (var item in sequence)
            if (runs.Count == 0 || !EqualityComparer<T>.Default.Equals(runs[^1], item)) runs.Add(item);
        return runs;
    }

    /// <summary>
    /// Each name must have a case in the switch of the ground test; a name without one would leave
    /// the player with no ground at all.
    /// </summary>
    public static TheoryData<string> Grounds => new() { "flat", "ramp30", "step" };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void GroundCheck_HoldsEveryFrame_OnFlatGround_ARamp_AndAStep(string ground)
    {
        // 0.08 above the surface is the height at which the player comes to rest, as the jump and
        // ledge tests confirm.
        var start = new Vector3(0, 0.08f, 0);
        switch (ground)
        {
            case "flat":
                Floor();
                break;
            case "ramp30":
                // A 30° ramp rising toward +z through the origin.
                Box("ramp", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Rotations.Euler(-30f, 0f, 0f));
                // Starts clear of the slope and drops onto it during the settling frames.
                start = new Vector3(0, 1.5f, 0);
                break;
            case "step":
                Floor();
                // A kerb 0.25 high whose edge is 0.2 behind the feet.
                Box("kerb", new Vector3(0, 0.125f, 1.8f), new Vector3(4, 0.25f, 4));
                // 0.33 is the kerb's top at 0.25 plus the resting height of 0.08. The kerb covers
                // z from -0.2 to 3.8.
                start = new Vector3(0, 0.33f, 0.2f);
                break;
        }
        var player = Character<PlayerControl>(start);
        // One second to settle, so that the drop onto the ramp counts neither as lost ground nor
        // as drift.
        Loop.StepFrames(60, Dt);
        var settled = player.Transform.Position;

        for (var frame = 0; frame < 300; frame++)
        {
            Loop.Step(Dt);
            Assert.True(player.isGrounded, $"{ground}: not grounded at frame {frame} at {player.Transform.Position} {player.verticalSpeed} {player.playerPosture}");
            Assert.Equal(PlayerPosture.Stand, player.playerPosture);
        }
        // Over the 300 frames, which are 5 s, this allows a creep of less than 0.01 a second, so a
        // slow slide down the ramp fails.
        Assert.True(Vector3.Distance(settled, player.Transform.Position) < 0.05f, $"{ground}: drifted to {player.Transform.Position}");
    }

    [Fact]
    public void FirstFrame_TakesItsParts_AndTheEightParameterIds()
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        player.jumpUpDelayTemp = 3f;
        Loop.Step(Dt);

        Assert.Same(player.Transform, player.playerTranform);
        Assert.Same(player.GetComponent<CharacterController>(), player.characterController);
        Assert.Null(player.animator);
        Assert.Null(player.cameraTransform);
        // A plain countdown from 3 would still be near 2.98 after one frame. A negative value
        // shows that the first frame reset it to jumpUpDelay, which is 0, and then counted down.
        Assert.True(player.jumpUpDelayTemp < 0f);
        var names = new[] { "Posture", "Speed", "VerticalSpeed", "Foot", "Landing", "InteractiveMode", "Dance", "DancePose" };
        var ids = new[] { player.postureHash, player.speedHash, player.verticalSpeedHash, player.feetTweenHash, player.landingHash, player.interactiveModeHash, player.danceHash, player.dancePoseHash };
        // The comparison goes by position, so the two arrays must list the parameters in the same
        // order.
        Assert.Equal(names.Select(Animator.StringToHash), ids);
    }

    [Fact]
    public void Defaults_AreTheTable()
    {
        var p = new SceneObject("p").AddComponent<PlayerControl>();
        // No frame has run, so these are the values a new component starts with. The tuples are
        // matched by position: a field added to one needs its value at the same place in the
        // other.
        Assert.Equal(
            (PlayerPosture.Stand, 0.0001f, 1f, 5f, LocalMotionState.Idle, 2f, 4.5f, 50f, 0.12f, -15f, 1.8f, 3.5f, 0.5f, 0.5f, 0f, 0f),
            (p.playerPosture, p.standThreshold, p.landThreshold, p.jumpThreshold, p.localMotionState, p.walkSpeed, p.runSpeed,
                p.rotationVelocity, p.rotationSmoothTime, p.gravity, p.jumpHeight, p.fallingGravityMultiplier, p.groundCheckOffset,
                p.fallHeight, p.jumpUpDelay, p.jumpUpDelayTemp));
    }

    [Theory]
    [InlineData(new KeyCode[0], LocalMotionState.Idle, 0f)]
    [InlineData(new[] { KeyCode.W }, LocalMotionState.Walk, 2f)]
    [InlineData(new[] { KeyCode.W, KeyCode.LeftShift }, LocalMotionState.Run, 4.5f)]
    [InlineData(new[] { KeyCode.LeftShift }, LocalMotionState.Idle, 0f)]
    public void MotionState_AndSpeed_FollowTheDefaultMap(KeyCode[] keys, LocalMotionState state, float speed)
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        player.BindInput(InputMap(Loop));
        Keys(Loop, true, keys);
        Loop.StepFrames(60, Dt);
        var before = player.Transform.Position;
        // The first 60 frames let the speed settle; these 60 last one second, so the distance
        // covered equals the speed.
        Loop.StepFrames(60, Dt);

        Assert.Equal(state, player.localMotionState);
        Assert.Equal(speed, player.currentSpeed);
        Assert.Equal(speed, (player.Transform.Position - before).Z, 0.05f);
    }

    [Fact]
    public void Turning_IsTheCriticallyDampedYaw_TowardTheInputRelativeToTheCamera()
    {
        Floor();
        var camera = new SceneObject("camera");
        camera.Transform.Rotation = Rotations.Euler(20f, 90f, 0f);
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        player.BindInput(InputMap(Loop));
        Loop.Step(Dt);
        // Set after the first frame, when the player has already taken its parts. The camera's
        // pitch of 20 must not affect the heading; only its yaw counts.
        player.cameraTransform = camera.Transform;
        Keys(Loop, true, KeyCode.D);

        var yaw = 0f;
        // Must equal the player's starting rotationVelocity of 50, or the two damped curves part
        // from the first frame.
        var velocity = 50f;
        for (var frame = 0; frame < 20; frame++)
        {
            Loop.Step(Dt);
            yaw = MathEx.SmoothDampAngle(yaw, 180f, ref velocity, 0.12f, Dt);
            Assert.Equal(180f, player.targetRotation, 1e-3f);
            Assert.Equal(yaw, player.rotation, 1e-2f);
        }
        Loop.StepFrames(60, Dt);
        // Camera yaw 90 plus a press to the right: the player faces and walks toward −z.
        Assert.Equal(180f, player.Transform.EulerAngles.Y, 0.5f);
        // playerMovement holds a direction of length 1, not a velocity: the player walks at 2 here
        // and the value is still -1.
        Assert.Equal(-1f, player.playerMovement.Z, 1e-4f);
        // 80 frames at speed 2 cover at most 2.67 units, and the bound leaves room for the
        // distance lost in turning.
        Assert.True(player.Transform.Position.Z < -2f);
    }

    [Fact]
    public void Jump_RisesToTheJumpHeight_ThenLands_ForOneFrameMore_ThenStands()
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        player.BindInput(InputMap(Loop));
        Loop.StepFrames(10, Dt);
        Keys(Loop, true, KeyCode.Space);
        Loop.Step(Dt);
        // Released after one frame because a held jump key starts another jump after landing.
        Keys(Loop, false, KeyCode.Space);
        // The launch speed is the square root of 2 · 15 · 1.8, which is 54, so about 7.35: just
        // enough to rise 1.8 against a gravity of 15.
        Assert.Equal(MathF.Sqrt(54f), player.verticalSpeed, 1e-4f);
        Assert.Equal(1f, player.feetTween);

        var apex = 0f;
        var postures = new List<PlayerPosture>();
        // The flight takes about 0.49 s up and 0.26 s down under the stronger pull, some 45
        // frames, so 120 also cover the landing and the return to standing.
        for (var i = 0; i < 120; i++)
        {
            Loop.Step(Dt);
            postures.Add(player.playerPosture);
            apex = MathF.Max(apex, player.Transform.Position.Y);
        }

        // The rise is measured from the resting height. Moving in whole frames can miss the exact
        // apex by about half a frame's travel, 7.35 / 120 or 0.06, which the tolerance covers.
        Assert.Equal(1.8f + 0.08f, apex, 0.08f);
        Assert.Equal(new[] { PlayerPosture.Jumping, PlayerPosture.Land, PlayerPosture.Stand }, Runs(postures));
        Assert.Equal(2, postures.Count(p => p == PlayerPosture.Land));
        Assert.Equal(0.08f, player.Transform.Position.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0f, new[] { 0, 2, 4, 6, 8, 10 })]
    [InlineData(0.09f, new[] { 0, 7 })]
    public void HeldJump_WaitsForTheCountdown_AndLogsIt(float delay, int[] jumpFrames)
    {
        // With no delay the countdown restarts at 0 and still needs one frame to go below it; 0.09 s is six
        // frames of counting down, and the jump takes a seventh.
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0), p => p.jumpUpDelay = delay);
        Loop.Step(Dt);
        // A controller that is switched off does not move, so the player stays on the ground between jumps.
        player.characterController!.Enabled = false;
        player.isJumping = true;
        var jumps = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            Sink.Clear();
            Loop.Step(Dt);
            // A jump logs at error level and the sink is emptied before each step, so an entry
            // here means a jump in this very frame. With 0.09 s the next jump after frame 7 would
            // be at 14, past the loop's end.
            if (Sink.Texts(LogKind.Error).Any()) jumps.Add(frame);
        }

        Assert.Equal(jumpFrames, jumps);
    }

    /// <summary>
    /// The cases fit 1 + speed / 20 held between 0.5 and 1: -4 gives 0.8, -20 would give 0 and is
    /// held at 0.5, and 3 would give 1.15 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0.5f)]
    [InlineData(-4f, 0.8f)]
    [InlineData(3f, 1f)]
    public void Landing_ThresholdFollowsTheTouchDownSpeed(float touchDown, float threshold)
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        Loop.Step(Dt);
        // Posture and speed are set by hand on a player already on the floor, so the next step
        // sees a touch-down at exactly the chosen speed without a real fall.
        player.playerPosture = PlayerPosture.Jumping;
        player.verticalSpeed = touchDown;
        player.characterController!.Enabled = false;
        Loop.Step(Dt);

        Assert.Equal(threshold, player.landThreshold, 1e-5f);
        Assert.True(player.isLanding);
        Assert.Equal(PlayerPosture.Land, player.playerPosture);
    }

    [Fact]
    public void WalkingOffALedge_Falls_WithTheStrongerPull_AndStandsWithoutLanding()
    {
        Floor();
        Box("ledge", new Vector3(0, 1.5f, 0), new Vector3(2, 3, 2));
        var player = Character<PlayerControl>(new Vector3(0, 3.08f, 0));
        player.BindInput(InputMap(Loop));
        Keys(Loop, true, KeyCode.W);
        var speeds = new List<(PlayerPosture Posture, float Speed)>();
        for (var i = 0; i < 180; i++)
        {
            Loop.Step(Dt);
            speeds.Add((player.playerPosture, player.verticalSpeed));
            // The ledge ends at z = 1, so by 2 the player is well clear of it and can drop
            // straight down and come to rest.
            if (player.Transform.Position.Z > 2f) Keys(Loop, false, KeyCode.W);
        }

        Assert.Equal(new[] { PlayerPosture.Stand, PlayerPosture.Falling, PlayerPosture.Stand }, Runs(speeds.Select(s => s.Posture)));
        var falling = speeds.FindIndex(s => s.Posture == PlayerPosture.Falling);
        // Compares two frames that are both in the fall, where each adds 15 · 3.5 / 60, or 0.875,
        // downward. The step into the fall is left out because standing frames follow another
        // rule.
        Assert.Equal(-15f * 3.5f * Dt, speeds[falling + 1].Speed - speeds[falling].Speed, 1e-3f);
        Assert.Equal(0.08f, player.Transform.Position.Y, 1e-3f);
        Assert.False(player.isLanding);
    }

    [Fact]
    public void Rising_IsPulledByPlainGravity_FallingByTheMultiplier()
    {
        // There is no floor, so ground contact cannot reset the speed between steps.
        var player = Character<PlayerControl>(new Vector3(0, 50f, 0));
        Loop.Step(Dt);
        player.verticalSpeed = 1f;
        player.playerPosture = PlayerPosture.Jumping;
        Loop.Step(Dt);
        // One frame of plain gravity takes off 0.25, leaving 0.75; the falling step below takes
        // off 0.875, from -1 to -1.875.
        Assert.Equal(1f - 15f * Dt, player.verticalSpeed, 1e-5f);
        player.verticalSpeed = -1f;
        Loop.Step(Dt);
        Assert.Equal(-1f - 15f * 3.5f * Dt, player.verticalSpeed, 1e-5f);
    }

    [Fact]
    public void AStandingPlayer_IsPulledDownEachFrame_AndStillJumps()
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        Loop.StepFrames(5, Dt);
        // The pull is set afresh on the ground rather than added up: after five frames it is still
        // -0.25, not -1.25.
        Assert.Equal(-15f * Dt, player.verticalSpeed, 1e-6f);
        Assert.Equal(Vector3.Zero, player.playerMovement);
        player.isJumping = true;
        Loop.Step(Dt);
        Assert.True(player.verticalSpeed > 7f);
    }

    [Fact]
    public void AJumpWithNoRealSpeed_IsSkippedWithOneWarning()
    {
        Floor();
        // Gravity must be negative for a jump to have a launch speed. With +5 the root would be
        // taken of -2 · 5 · 1.8 = -18, which is not a real number.
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0), p => p.gravity = 5f);
        Loop.Step(Dt);
        player.characterController!.Enabled = false;
        player.isJumping = true;
        Loop.StepFrames(20, Dt);

        // The jump stays requested for 20 frames, yet the warning may appear only once.
        Assert.Single(Warnings, w => w.Contains("no jump"));
        Assert.True(float.IsFinite(player.verticalSpeed));
        Assert.Equal(PlayerPosture.Stand, player.playerPosture);
    }

    [Fact]
    public void Keys_SetTheirParameters_AndLogTheirMessages()
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        var animator = player.AddComponent<Animator>();
        Loop.Step(Dt);
        // The order matters because the checks share animator state. E and 1 expect 0, which a
        // fresh animator already holds, so they come after Q and 3 have set something else; the
        // second F shows that the key toggles.
        var cases = new (KeyCode Key, string Message, Func<bool> Effect)[]
        {
            (KeyCode.Q, "Key Q down", () => animator.GetInteger("InteractiveMode") == 1),
            (KeyCode.E, "Key E down", () => animator.GetInteger("InteractiveMode") == 0),
            (KeyCode.F, "Key F down", () => animator.GetBool("Dance") && player.danceState),
            (KeyCode.Alpha2, "Key 2 down", () => animator.GetInteger("DancePose") == 1),
            (KeyCode.Alpha3, "Key 3 down", () => animator.GetInteger("DancePose") == 2),
            (KeyCode.Alpha1, "Key 1 down", () => animator.GetInteger("DancePose") == 0),
            (KeyCode.F, "Key F down", () => !animator.GetBool("Dance") && !player.danceState),
        };
        foreach (var (key, message, effect) in cases)
        {
            Sink.Clear();
            Keys(Loop, true, key);
            Loop.Step(Dt);
            // The key is held for two frames while just one message is expected, so the action
            // belongs to the press and does not repeat. The step after the release lets the second
            // F count as a new press.
            Loop.Step(Dt);
            Keys(Loop, false, key);
            Loop.Step(Dt);
            Assert.Equal(new[] { message }, Sink.Texts(LogKind.Error));
            Assert.True(effect(), key.ToString());
        }
    }

    [Fact]
    public void WithoutACharacterController_ItWarnsOnce_AndStaysStill()
    {
        var player = new SceneObject("p").AddComponent<PlayerControl>();
        player.isJumping = true;
        Loop.StepFrames(5, Dt);
        Assert.Single(Warnings);
        // There is no floor either, so an unmoved position shows that neither gravity nor the
        // requested jump was applied.
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void UnbindInput_StopsThePlayer()
    {
        Floor();
        var player = Character<PlayerControl>(new Vector3(0, 0.08f, 0));
        var map = InputMap(Loop);
        player.BindInput(map);
        Keys(Loop, true, KeyCode.W, KeyCode.LeftShift);
        Loop.StepFrames(10, Dt);
        // The keys stay down, so the stop can only come from unbinding. Two more frames pass
        // before the position is noted, and from then on it must not change at all.
        player.UnbindInput(map);
        Loop.StepFrames(2, Dt);
        var at = player.Transform.Position;
        Loop.StepFrames(10, Dt);

        Assert.Equal(LocalMotionState.Idle, player.localMotionState);
        Assert.Equal(at, player.Transform.Position);
    }
}
