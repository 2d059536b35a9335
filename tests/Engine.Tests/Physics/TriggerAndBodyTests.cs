/*
 * Drives the physics step through the engine loop and checks the enter and exit notices between
 * triggers and moving bodies, then how rigid bodies fall, slide and stop. Trigger and Body build
 * scene objects whose Listener writes into the shared _notices list, so the order of calls across
 * objects can be read from one place. A test places objects, steps the loop and compares the list
 * or the transforms. Where a later change is under test, the list is cleared once the first step
 * has delivered the enters.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>Trigger pairs and their notices, and bodies moved by the fixed step.</summary>
public class TriggerAndBodyTests : EngineFixture
{
    private readonly List<string> _notices = new();

    public override void Dispose()
    {
        // These settings are static and outlive the test, so they are reset here to keep a change
        // from reaching the next one.
        Physics.ResetSettings();
        base.Dispose();
    }

    private sealed class Listener : Component, ITriggerListener
    {
        /// <summary>
        /// Null until the AddComponent callback fills it in; a notice arriving earlier would throw
        /// in the handlers below.
        /// </summary>
        public List<string>? Notices;

        public void OnTriggerEntered(Collider other) => Notices!.Add($"{Name} enter {other.Name}");

        public void OnTriggerExited(Collider other) => Notices!.Add($"{Name} exit {other.Name}");
    }

    private BoxCollider Trigger(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Listener>(l => l.Notices = _notices);
        return obj.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2, 2, 2);
            b.isTrigger = true;
        });
    }

    private Rigidbody Body(string name, Vector3 position, Vector3 velocity, bool gravity = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Listener>(l => l.Notices = _notices);
        obj.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
        return obj.AddComponent<Rigidbody>(b =>
        {
            b.velocity = velocity;
            b.useGravity = gravity;
        });
    }

    [Fact]
    public void ABodyPassingATrigger_GivesOneEnterAndOneExit_ToBothObjects()
    {
        Trigger("zone", Vector3.Zero);
        // The zone spans x from -1 to 1 and the ball's radius is 0.25, so at 5 units a second from
        // x = -4 they touch at about 0.55 s and part at about 1.05 s, well within the 2 s run.
        Body("ball", new Vector3(-4, 0, 0), new Vector3(5, 0, 0));
        Loop.Time.FixedDeltaTime = 0.02f;

        Loop.StepSeconds(2.0, 0.02f);

        // Within a pair the trigger's object hears first, then the body's.
        Assert.Equal(new[] { "zone enter ball", "ball enter zone", "zone exit ball", "ball exit zone" }, _notices);
    }

    [Fact]
    public void ACharacterMovedInAFrameHook_CountsThatFrame_AndItsDestructionGivesAnExit()
    {
        Trigger("zone", new Vector3(0, 1, 3));
        var player = new SceneObject("player");
        var character = player.AddComponent<CharacterController>();
        // A frame with the character still at the origin, outside the zone, which spans z from 2
        // to 4.
        Loop.Step();

        character.Move(new Vector3(0, 0, 3));
        // Move sends no notice by itself; the overlap is found by the evaluation in the next
        // frame.
        Assert.Empty(_notices);
        Loop.Time.FixedDeltaTime = 1f; // no fixed step in the next frame: the late evaluation alone sees it
        Loop.Step(0.1f);
        Assert.Equal(new[] { "zone enter player" }, _notices);

        SceneObject.Destroy(player);
        // Destroy is followed by two frames, which gives the removal and the evaluation after it
        // time to happen.
        Loop.Step(0.1f);
        Loop.Step(0.1f);
        // The player carries no Listener, so the zone's side is all that can appear in the list.
        Assert.Equal(new[] { "zone enter player", "zone exit player" }, _notices);
    }

    [Theory]
    [InlineData("disable trigger")]
    [InlineData("deactivate trigger")]
    [InlineData("disable body")]
    [InlineData("destroy body")]
    public void LeavingWhileInside_SendsTheExitAtTheNextEvaluation(string how)
    {
        var zone = Trigger("zone", Vector3.Zero);
        // The body sits at the zone's centre with no velocity or gravity, so the switch below is
        // the one thing that can end the overlap.
        var ball = Body("ball", Vector3.Zero, Vector3.Zero);
        Loop.Step(0.1f);
        Assert.Equal(new[] { "zone enter ball", "ball enter zone" }, _notices);
        _notices.Clear();

        switch (how)
        {
            case "disable trigger": zone.Enabled = false; break;
            case "deactivate trigger": zone.SceneObject.SetActive(false); break;
            case "disable body": ball.Enabled = false; break;
            default: SceneObject.DestroyNow(ball.SceneObject); break;
        }
        Loop.Step(0.1f);

        // Disabling a component leaves its object active, so both Listeners still hear the exit; a
        // destroyed body can hear nothing.
        var expected = how switch
        {
            "deactivate trigger" => new[] { "ball exit zone" }, // an inactive object hears nothing
            "destroy body" => new[] { "zone exit ball" },
            _ => new[] { "zone exit ball", "ball exit zone" },
        };
        Assert.Equal(expected, _notices);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadingTheTriggersScene_SendsTheBodyItsExit(bool async)
    {
        var main = Loop.Scenes.Active;
        var extra = Loop.Scenes.CreateScene("extra");
        // New objects go into the active scene. The zone is created while extra is active, and
        // main is restored before the ball is made, so unloading extra removes the zone alone.
        Loop.Scenes.SetActive(extra);
        Trigger("zone", Vector3.Zero);
        Loop.Scenes.SetActive(main);
        Body("ball", Vector3.Zero, Vector3.Zero);
        Loop.Step(0.1f);
        _notices.Clear();

        if (async) Loop.Scenes.UnloadSceneAsync(extra);
        else Loop.Scenes.Unload(extra);
        Loop.Step(0.1f);

        Assert.Equal(new[] { "ball exit zone" }, _notices);
    }

    [Fact]
    public void ExitsComeBeforeEnters_InColliderIdOrder()
    {
        var a = Trigger("a", new Vector3(0, 0, 0));
        var b = Trigger("b", new Vector3(10, 0, 0));
        // Half a unit off b, so both boxes contain the point (10, 0, 0) and the ball enters both
        // in one evaluation.
        var c = Trigger("c", new Vector3(10, 0, 0.5f));
        var ball = Body("ball", Vector3.Zero, Vector3.Zero);
        Loop.Step(0.1f);
        _notices.Clear();

        // Writing the transform jumps the ball out of a and into b and c between two evaluations,
        // so exits and enters fall due together.
        ball.Transform.Position = new Vector3(10, 0, 0);
        Loop.Step(0.1f);

        Assert.Equal(new[] { "a exit ball", "ball exit a", "b enter ball", "ball enter b", "c enter ball", "ball enter c" }, _notices);
        // Confirms that ids rise in creation order, on which the expected order of b before c
        // rests.
        Assert.True(a.InstanceId < b.InstanceId && b.InstanceId < c.InstanceId);
    }

    [Fact]
    public void AStaticColliderInATrigger_MakesNoPair()
    {
        Trigger("zone", Vector3.Zero);
        var obj = new SceneObject("rock");
        obj.AddComponent<Listener>(l => l.Notices = _notices);
        // No Rigidbody or character goes with this collider, though it lies inside the zone; both
        // objects have a Listener, so a notice to either would show.
        obj.AddComponent<SphereCollider>();

        Loop.StepFrames(3);

        Assert.Empty(_notices);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void AFallingBox_RestsOnABox_WithoutTunnelling(float downSpeed)
    {
        var ground = new SceneObject("ground");
        // A box 1 high centred at -0.5 puts the ground's top at y = 0. At 100 units a second a
        // frame of 1/60 s covers about 1.67 units, more than the ground's thickness, so testing
        // end positions alone could miss it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 5, 0);
        // A turn about the vertical axis keeps the crate's base flat, so its resting height is
        // unchanged while the two boxes are no longer aligned.
        crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>(b => b.velocity = new Vector3(0, -downSpeed, 0));

        Loop.StepSeconds(3.0, 1f / 60f);

        // Half the height of the unit crate plus the gap the solver keeps between touching shapes.
        Assert.Equal(0.5f + Rigidbody.ContactOffset, crate.Transform.Position.Y, 1e-3f);
        Assert.True(body.velocity.Length() < 1e-3f, $"velocity {body.velocity}");
    }

    [Fact]
    public void ABody_SlidesAlongWhatItHits()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        // The ball's underside starts 0.05 above the ground, so it lands almost at once. Contact
        // must take away the downward speed and leave the sideways 2 units a second, which gives x
        // = 2 after one second.
        var ball = Body("ball", new Vector3(0, 0.3f, 0), new Vector3(2, -1, 0), gravity: true);

        Loop.StepSeconds(1.0, 0.02f);

        Assert.Equal(0.25f + Rigidbody.ContactOffset, ball.Transform.Position.Y, 1e-3f);
        Assert.Equal(2f, ball.Transform.Position.X, 0.05f);
        Assert.Equal(2f, ball.velocity.X, 1e-4f);
    }

    [Fact]
    public void BecomingKinematic_ZeroesBothVelocities_AndAKinematicBodyMovesOnlyByCode()
    {
        var body = Body("ball", Vector3.Zero, new Vector3(1, 2, 3), gravity: true);
        body.angularVelocity = new Vector3(0, 1, 0);

        body.isKinematic = true;

        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        // A kinematic body accepts and keeps a velocity but is not moved by it, nor by the gravity
        // switched on above.
        body.velocity = new Vector3(4, 0, 0);
        Loop.StepFrames(30);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(new Vector3(4, 0, 0), body.velocity);

        body.isKinematic = false;
        Loop.StepFrames(30);
        // The velocity stored while kinematic takes effect again; at 4 units a second the body
        // passes x = 1 after a quarter of a second.
        Assert.True(body.Transform.Position.X > 1f);
    }
}
