/*
 * Drives a character controller through small scenes of box and capsule colliders and checks where
 * its moves leave it. A test builds its scene with the Box, Floor and Character helpers, then
 * either calls Move directly or hands over to Walk, which steps the loop, works out the fall speed
 * and calls Move once per frame. Positions are read at the feet, and the floor's top is y = 0, so
 * a resting character is expected at a height of one skinWidth.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>Character movement: resting gap, slopes, walls, steps, push-out and the never-inside promise.</summary>
public class CharacterControllerTests : EngineFixture
{
    private const float Dt = 1f / 60f;
    private const float Gravity = -15f;

    public override void Dispose()
    {
        // Physics settings are static and outlive the test object. xUnit builds and disposes one
        // instance per test, so this keeps a changed setting from reaching the next test.
        Physics.ResetSettings();
        base.Dispose();
    }

    private static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = position;
        // The object has no parent, so its local rotation is also its rotation in the world.
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return obj.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>
    /// The centre lies half a unit down, which puts the top face of the one unit thick slab exactly
    /// at y = 0.
    /// </summary>
    private static BoxCollider Floor() => Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

    private static CharacterController Character(Vector3 feet)
    {
        var obj = new SceneObject("player");
        obj.Transform.Position = feet;
        return obj.AddComponent<CharacterController>();
    }

    /// <summary>Walks for <paramref name="seconds"/> with a constant horizontal velocity and a small pull down, as a player controller does.</summary>
    private void Walk(CharacterController character, Vector3 horizontalVelocity, float seconds)
    {
        var vertical = 0f;
        for (var t = 0f; t < seconds; t += Dt)
        {
            Loop.Step(Dt);
            // isGrounded still holds the result of the previous Move here. On the ground the fall
            // speed restarts at -15 / 60 = -0.25 each frame, enough to keep touching the floor; in
            // the air it grows by that much per frame.
            vertical = character.isGrounded ? Gravity * Dt : vertical + Gravity * Dt;
            character.Move(horizontalVelocity * Dt + new Vector3(0, vertical * Dt, 0));
        }
    }

    [Fact]
    public void OnFlatGround_StaysGroundedForFramesOnEnd_AtTheSkinGap_AndTheGroundCheckHits()
    {
        Floor();
        var character = Character(new Vector3(0, 1f, 0));

        // One second is ample to land: a fall of 1 unit at 15 per second squared takes about 0.37
        // s. The loop after it then tests rest only.
        Walk(character, Vector3.Zero, 1f);
        for (var frame = 0; frame < 300; frame++)
        {
            Loop.Step(Dt);
            var flags = character.Move(new Vector3(0, Gravity * Dt * Dt, 0));
            // Equality, not a flag test: a side or top contact reported along with the ground
            // would fail too.
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.True(character.isGrounded, $"frame {frame}");
        }

        Assert.Equal(character.skinWidth, character.Transform.Position.Y, 1e-3f);
        // The controller's ground check: a sphere of its radius from just above the feet, reaching two skins down.
        const float offset = 0.5f;
        var origin = character.Transform.Position + Vector3.UnitY * offset;
        // The sphere's lowest point starts at offset - radius above the feet, so this length ends
        // it two skins below them. With the feet one skin up, the floor is met with one skin to
        // spare.
        Assert.True(Physics.SphereCast(origin, character.radius, -Vector3.UnitY, out var ground, offset - character.radius + 2 * character.skinWidth));
        Assert.IsType<BoxCollider>(ground.Collider);
    }

    [Fact]
    public void Move_IsImmediate_SetsVelocity_AndIgnoresTriggers()
    {
        Floor();
        Box(new Vector3(0, 1, 2), new Vector3(2, 2, 0.5f)).isTrigger = true;
        var character = Character(new Vector3(0, 0.08f, 0));
        // The step gives the frame its length of Dt, against which velocity is measured below.
        Loop.Step(Dt);

        // One call carries the character 3 units, straight through the trigger that fills z 1.75
        // to 2.25. A solid box there would stop it short.
        character.Move(new Vector3(0, 0, 3f));

        Assert.Equal(3f, character.Transform.Position.Z, 1e-4f);
        Assert.Equal(3f / Dt, character.velocity.Z, 0.01f);
    }

    [Fact]
    public void AgainstAWallAt45Degrees_SlidesAlongIt()
    {
        Floor();
        // A wall across the path, turned 45 degrees about the vertical: its face normal points to (-1, 0, -1) / sqrt 2.
        var wall = Box(new Vector3(0, 1, 3), new Vector3(20, 2, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var character = Character(new Vector3(0, 0.08f, 0));

        // Against the 45 degree face, a walk of (0, 0, 3) keeps only its part along the wall,
        // (-1.5, 0, 1.5). The wall is met in under a second, so the remaining two seconds and more
        // carry X well past the -1.5 asked for.
        Walk(character, new Vector3(0, 0, 3f), 3f);

        var p = character.Transform.Position;
        Assert.True(p.X < -1.5f, $"slid along the wall to {p}");
        Assert.Equal(character.skinWidth, p.Y, 1e-2f);
        var core = character.Core;
        // CoreDistance measures from the capsule's inner segment and leaves the radius out, so the
        // radius is taken off to get the gap between the surfaces.
        var gap = CoreMath.CoreDistance(core, wall.Core, out _, out _) - core.Radius;
        Assert.Equal(character.skinWidth, gap, 1e-2f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void OnASlope_WalksUpGentleOnes_AndStopsAtSteepOnes(float degrees, bool climbs)
    {
        Floor();
        var angle = degrees * MathF.PI / 180f;
        // A long plank tilted about X, rising toward +Z from z = 2.
        var length = 20f;
        // Worked from the foot of the slope at (0, 0, 2): half the length along the rise (0, sin,
        // cos), then half the thickness back along the face normal (0, cos, -sin). The top face
        // therefore starts exactly at floor level, with no lip to step over.
        var centre = new Vector3(0, MathF.Sin(angle) * length / 2 - MathF.Cos(angle) * 0.5f, 2 + MathF.Cos(angle) * length / 2 + MathF.Sin(angle) * 0.5f);
        Box(centre, new Vector3(10, 1, length), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        var character = Character(new Vector3(0, 0.08f, 0));

        Walk(character, new Vector3(0, 0, 2f), 4f);

        var p = character.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 2f, $"climbed to {p}");
            // The slope's height at Z is tan(angle) * (Z - 2). The feet hang a little above it
            // because the round bottom touches to one side: with radius 0.5 and skin 0.08, 0.58 /
            // cos 30 - 0.5 = 0.17, within the 0.3 allowed.
            Assert.Equal(MathF.Tan(angle) * (p.Z - 2f), p.Y, 0.3f);
        }
        else
        {
            Assert.True(p.Y < 0.5f, $"stayed low at {p}");
            Assert.True(p.Z < 2.6f, $"stopped at the foot of the slope at {p}");
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void AtAKerb_StepsUpToTheStepOffset(float kerb, bool steps)
    {
        Floor();
        // Fills z 3 to 9 and stands on the floor, so its front face is at z = 3 and its top at the
        // kerb height. The 4 units of walking would end on top of it, not beyond.
        Box(new Vector3(0, kerb / 2, 6), new Vector3(10, kerb, 6), null);
        var character = Character(new Vector3(0, 0.08f, 0));

        Walk(character, new Vector3(0, 0, 2f), 2f);

        var p = character.Transform.Position;
        if (steps)
        {
            Assert.True(p.Z > 3.3f, $"went on over the kerb to {p}");
            Assert.Equal(kerb + character.skinWidth, p.Y, 1e-2f);
            Assert.True(character.isGrounded);
        }
        else
        {
            // The capsule's front must not pass the face at z = 3, so its centre stays more than a
            // radius before it.
            Assert.True(p.Z < 3f - character.radius, $"stopped at the kerb at {p}");
            Assert.Equal(character.skinWidth, p.Y, 1e-2f);
        }
    }

    [Fact]
    public void StartingInside_IsPushedOutTheShortestWay()
    {
        Floor();
        // Its capsule overlaps the post by 0.2 along -X: the shortest way out is sideways, not over the post.
        Box(new Vector3(0.8f, 1.5f, 0), new Vector3(1, 3, 1));
        var character = Character(new Vector3(0, 0.08f, 0));
        Loop.Step(Dt);

        // The tiny downward motion is there only to have a Move to run; the sideways displacement
        // checked below comes from the push-out.
        character.Move(Vector3.Zero + new Vector3(0, -0.001f, 0));

        var p = character.Transform.Position;
        // The post's face is at x = 0.3, so a radius of 0.5 is clear at x = -0.2. The lower bound
        // of -0.4 leaves room for the skin but rejects a larger jump.
        Assert.True(p.X < -0.2f + 1e-3f && p.X > -0.4f, $"pushed out along -X to {p}");
        Assert.Equal(character.skinWidth, p.Y, 1e-2f);
    }

    [Fact]
    public void RandomMoves_AmongBoxesAndCapsules_NeverEndInsideACollider()
    {
        // The fixed seed makes a failure repeatable by its move number. Each R call draws from the
        // one sequence, so adding or reordering calls changes the whole scene and path.
        var random = new Random(11);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        Floor();
        for (var i = 0; i < 40; i++)
        {
            var position = new Vector3(R(-8, 8), R(0, 2), R(-8, 8));
            if (i % 2 == 0)
            {
                Box(position, new Vector3(R(0.3f, 3), R(0.2f, 2), R(0.3f, 3)), Quaternion.CreateFromYawPitchRoll(R(0, 3), R(-0.5f, 0.5f), R(-0.5f, 0.5f)));
            }
            else
            {
                var obj = new SceneObject("capsule");
                obj.Transform.Position = position;
                obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(0, 3), R(-1.5f, 1.5f), 0);
                obj.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = R(0.2f, 0.8f);
                    c.Height = R(1f, 3f);
                });
            }
        }
        var character = Character(new Vector3(0, 6f, 0));
        Loop.Step(Dt);

        for (var move = 0; move < 10_000; move++)
        {
            var motion = new Vector3(R(-0.4f, 0.4f), R(-0.4f, 0.2f), R(-0.4f, 0.4f));
            character.Move(motion);
            var p = character.Transform.Position;
            // Beyond 10 units from the origin it is put back above the obstacles. Their tops stay
            // below about 4.35 (centre at most 2, box half diagonal at most 2.35), so y = 6 is
            // free.
            if (p.LengthSquared() > 100f) character.Transform.Position = new Vector3(R(-8, 8), 6f, R(-8, 8));
            var core = character.Core;
            // Shrunk by a millimetre so that mere touching does not count. All layers are
            // searched, and the character is dropped from the result because the query finds its
            // own capsule as well.
            var inside = Physics.OverlapCapsule(core.A, core.B, core.Radius - 1e-3f, Physics.AllLayers)
                .Where(c => c != character).ToList();
            Assert.True(inside.Count == 0, $"move {move} ended inside {inside.FirstOrDefault()} at {p}");
        }
    }
    [Theory]
    [InlineData("ramp", 0.01f)]
    [InlineData("edge", -1f)]
    public void UnderAConstantPullDown_ItRestsOnARamp_ButNotOnAnEdge(string ground, float maxCreep)
    {
        Vector3 start;
        if (ground == "ramp")
        {
            Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Engine.Geometry.Rotations.Euler(-30f, 0f, 0f));
            start = new Vector3(0, 1.5f, 0);
        }
        else
        {
            Floor();
            // A ledge whose edge lies just inside the capsule's skin but outside its radius.
            Box(new Vector3(0, 1.5f, 0), new Vector3(2, 3, 2));
            // The lower sphere's centre is then at y 3.28, z 1.51 and the ledge's edge at y 3, z
            // 1: 0.28 and 0.51 apart, so about 0.58 in all against a radius of 0.5.
            start = new Vector3(0, 2.78f, 1.51f);
        }
        var character = Character(start);
        Walk(character, Vector3.Zero, 1f);
        var rested = character.Transform.Position;
        Walk(character, Vector3.Zero, 5f);

        // A negative maxCreep marks the edge case, where the character must have slid off and come
        // to rest on the floor.
        if (maxCreep >= 0)
        {
            Assert.True(Vector3.Distance(rested, character.Transform.Position) < maxCreep, $"crept from {rested} to {character.Transform.Position}");
            Assert.True(character.isGrounded);
        }
        else
        {
            Assert.Equal(character.skinWidth, character.Transform.Position.Y, 1e-3f);
        }
    }
}
