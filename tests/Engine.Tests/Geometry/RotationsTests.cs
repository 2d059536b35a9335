/*
 * Pins the rotation convention: Euler angles in degrees, applied as roll, then pitch, then yaw
 * about the world axes. The theory checks known quarter turns both forward and read back, the
 * random test checks that any angles read back rebuild the same rotation, and the other facts tie
 * AngleAxis, LookRotation, Angle, RotateTowards and the scene transforms to that convention.
 * Comparisons run through the helpers at the end: vectors by distance, quaternions by the size of
 * their dot product.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Scene;

namespace Engine.Tests.Geometry;

public class RotationsTests : StaticsResetFixture
{
    /// <summary>
    /// Default tolerance for vectors of about unit length. Angles read back use 1e-3 instead,
    /// because near 270 one float step is already about 3e-5.
    /// </summary>
    private const float Eps = 1e-5f;

    /// <summary>
    /// The two-angle rows fix the order. With (0, 90, 90), roll takes +X to +Y and yaw leaves it
    /// there; yaw first would send +X to -Z, where roll could not move it. Each triple is also
    /// compared with what ToEuler returns, so a row must use that form: at pitch 90 the whole turn
    /// sits in yaw and roll is 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> QuarterTurns => new()
    {
        // Euler angles, a direction, where the rotation takes it.
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },     // yaw turns +Z toward +X
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(0, 270, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },    // pitch puts the nose down
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new(270, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },     // roll lifts +X toward +Y
        { new(0, 0, 90), Vector3.UnitY, -Vector3.UnitX },
        { new(0, 0, 180), Vector3.UnitX, -Vector3.UnitX },
        // Roll, then pitch, then yaw, about the world axes: the pitch lays +Z down, the yaw leaves it there.
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void QuarterTurnsFollowTheConventionAndReadBack(Vector3 euler, Vector3 from, Vector3 to)
    {
        var q = Rotations.Euler(euler);
        AssertNear(to, Vector3.Transform(from, q));
        AssertNear(euler, Rotations.ToEuler(q), 1e-3f);
    }

    [Fact]
    public void RandomRotationsRoundTripThroughEulerAnglesInRange()
    {
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        var rng = new Random(11);
        var cases = new List<Quaternion>();
        for (var i = 0; i < 1000; i++)
        {
            // Four independent normal values, once normalized, spread evenly over all rotations;
            // uniform values would crowd toward the corners of the cube.
            var q = new Quaternion(Gauss(rng), Gauss(rng), Gauss(rng), Gauss(rng));
            cases.Add(Quaternion.Normalize(q));
        }
        // Straight up and straight down, where yaw and roll share an axis.
        for (var i = 0; i < 100; i++)
        {
            var pitch = i % 2 == 0 ? 90f : -90f;
            // Exactly at the pole, with yaw and roll from -360 to 360, so input outside one turn
            // is covered too.
            cases.Add(Rotations.Euler(pitch, (float)rng.NextDouble() * 720 - 360, (float)rng.NextDouble() * 720 - 360));
            // Within 0.0005 degrees of the pole, where a threshold for the special case could pick
            // the wrong branch.
            cases.Add(Rotations.Euler(pitch + (float)(rng.NextDouble() - 0.5) * 1e-3f, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 360));
        }

        foreach (var q in cases)
        {
            var e = Rotations.ToEuler(q);
            foreach (var a in new[] { e.X, e.Y, e.Z })
                Assert.InRange(a, 0f, 359.99999f);
            // Pitch reads back within a quarter turn of level; a steeper one is expressed through
            // the other angles. Euler(100, 0, 0), for example, is the same rotation as (80, 180,
            // 180).
            Assert.True(e.X <= 90f || e.X >= 270f, $"pitch {e.X}");
            // The rotations are compared, not the angles, since several triples can describe one
            // rotation. Where the three axes land fixes it fully and ignores the sign of the
            // quaternion.
            var back = Rotations.Euler(e);
            foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
                AssertNear(Vector3.Transform(axis, q), Vector3.Transform(axis, back), 1e-4f);
        }
    }

    [Fact]
    public void AYawReadsBackWithoutPitchOrRoll()
    {
        var e = Rotations.ToEuler(Rotations.AngleAxis(45, Vector3.UnitY));
        Assert.Equal(0f, e.X);
        Assert.Equal(0f, e.Z);
        // Equal takes -0 and 0 as the same value, so the sign needs a check of its own.
        Assert.False(float.IsNegative(e.X) || float.IsNegative(e.Z));
        Assert.Equal(45f, e.Y, 4);
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(Quaternion.Identity));
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default)); // a zero quaternion is no rotation
    }

    [Fact]
    public void AngleAxisLookRotationAndAngleAgreeWithEuler()
    {
        AssertSameRotation(Rotations.Euler(0, 90, 0), Rotations.AngleAxis(90, Vector3.UnitY));
        AssertSameRotation(Rotations.Euler(0, 90, 0), Rotations.LookRotation(Vector3.UnitX));
        // The forward vector has length 3: only its direction may count.
        AssertSameRotation(Rotations.Euler(0, 180, 0), Rotations.LookRotation(-Vector3.UnitZ * 3));
        // A forward vector carries no roll, so the round trip works because roll is 0 here.
        AssertSameRotation(Rotations.Euler(30, 60, 0), Rotations.LookRotation(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(30, 60, 0))));
        // A zero direction or axis names no rotation, and both calls answer with the identity
        // rather than NaN.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(30, Vector3.Zero));

        var up = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY); // forward along up: the shortest turn
        // Only the forward axis is checked; how far the result rolls about it is left open.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));

        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 90, 0)), 3);
        // A quaternion and its negative are the same rotation, so the angle between them is 0, not
        // 360.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0, 90, 0), -Rotations.Euler(0, 90, 0)), 2);
        Assert.Equal(180f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 0, 180)), 3);
        Assert.Equal(30f, Rotations.Angle(Quaternion.Identity, Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0, 90, 0), 30)), 3);
    }

    [Fact]
    public void TransformEulerAnglesComposeWithTheParent()
    {
        using var loop = new Engine.Loop.EngineLoop(new Engine.Loop.ManualClock());
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);

        AssertNear(new Vector3(0, 45, 0), child.Transform.LocalEulerAngles, 1e-3f);
        AssertNear(new Vector3(0, 135, 0), child.Transform.EulerAngles, 1e-3f);

        child.Transform.EulerAngles = new Vector3(0, 0, 0);
        // World yaw 0 under a parent at 90 needs a local yaw of -90, which reads back as 270.
        AssertNear(new Vector3(0, 270, 0), child.Transform.LocalEulerAngles, 1e-3f);

        child.Transform.Rotate(new Vector3(0, 30, 0));
        // Local 270 + 30 = 300, and with the parent's 90 that is 390, read back as 30.
        AssertNear(new Vector3(0, 30, 0), child.Transform.EulerAngles, 1e-3f);

        // The target lies one unit along world +X from the child, so the parent's yaw has to be
        // cancelled out.
        child.Transform.LookAt(child.Transform.Position + Vector3.UnitX);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
    }

    /// <summary>
    /// Box-Muller transform: two uniform values give one normal value. NextDouble can return 0 but
    /// not 1, so 1 - NextDouble keeps Log away from 0.
    /// </summary>
    private static float Gauss(Random rng) =>
        (float)(Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble()));

    /// <summary>
    /// The dot product is the cosine of half the angle between the two, so this bound allows about
    /// 0.16 degrees. Abs lets q and -q pass as equal.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-6f, $"{expected} vs {actual}");

    /// <summary>
    /// A NaN component fails here too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
}
