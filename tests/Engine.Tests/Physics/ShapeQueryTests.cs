/*
 * Checks capsule casts, box and capsule overlaps, trigger handling, tie-breaking and the queries
 * that fill a caller's array, then the distance functions beneath them. Most tests place colliders
 * and ask the static Physics class; two also go straight to ConvexCore and CoreMath, where a shape
 * is a core (a segment or box) and the radius is kept apart from the distance. Query results are
 * compared as ordered lists, so their order is part of what is checked. Dispose resets the static
 * settings, which the trigger test changes.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>Capsule casts, box and capsule overlaps and the exact distances under them.</summary>
public class ShapeQueryTests : EngineFixture
{
    public override void Dispose()
    {
        Physics.ResetSettings();
        base.Dispose();
    }

    private static T Place<T>(Vector3 position, Action<T>? setUp = null) where T : Collider, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.Position = position;
        // With a set-up action the collider is configured as part of being added; without one it
        // keeps its default size.
        return setUp == null ? obj.AddComponent<T>() : obj.AddComponent(setUp);
    }

    [Theory]
    // An upright capsule (radius 0.5, segment y -0.5..0.5) cast along +X toward each shape at x = 5.
    [InlineData("sphere", 4.0f)]
    [InlineData("box", 4.0f)]
    [InlineData("capsule", 4.0f)]
    [InlineData("lyingCapsule", 4.0f)]
    public void CapsuleCast_StopsWhereTheCapsuleTouches(string shape, float expected)
    {
        // The lying capsule has its axis along Z, across the cast, so its near side is at x = 4.5
        // like the others. Laid along X it would reach nearer.
        Collider target = shape switch
        {
            "sphere" => Place<SphereCollider>(new Vector3(5, 0, 0)),
            "box" => Place<BoxCollider>(new Vector3(5, 0, 0)),
            "capsule" => Place<CapsuleCollider>(new Vector3(5, 0, 0)),
            _ => Place<CapsuleCollider>(new Vector3(5, 0, 0), c => c.Direction = 2),
        };

        Assert.True(Physics.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitX, out var hit));

        Assert.Same(target, hit.Collider);
        Assert.Equal(expected, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // Only X is compared, because an upright capsule can touch along a whole line and any
        // point on it would be valid.
        Assert.Equal(4.5f, hit.Point.X, 1e-3f);
    }

    [Fact]
    public void CapsuleCast_AtAnAngle_EndsTouchingAndNotInside()
    {
        var box = Place<BoxCollider>(new Vector3(4, 1, 0.3f));
        box.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(0, 1.2f, 0.4f);
        var dir = Vector3.Normalize(new Vector3(1, 0.2f, 0));

        Assert.True(Physics.CapsuleCast(a, b, 0.3f, dir, out var hit));

        var atHit = ConvexCore.Segment(a + dir * hit.Distance, b + dir * hit.Distance, 0.3f);
        // CoreDistance ignores the capsule's radius, so a core distance equal to the radius means
        // the surfaces just touch.
        Assert.Equal(0.3f, CoreMath.CoreDistance(atHit, box.Core, out _, out _), 1e-3f);
        var before = ConvexCore.Segment(a + dir * (hit.Distance - 0.01f), b + dir * (hit.Distance - 0.01f), 0.3f);
        // A hundredth of a unit earlier there must be no overlap, which shows that the cast
        // stopped at the first contact.
        Assert.False(CoreMath.Overlaps(before, box.Core));
        Assert.False(Physics.CapsuleCast(a + dir * hit.Distance, b + dir * hit.Distance, 0.3f, dir, out _), "starts touching: no hit");
    }

    [Fact]
    public void OverlapBoxAndCapsule_FindTouchingShapes_InActivationOrder()
    {
        var sphere = Place<SphereCollider>(new Vector3(2, 0, 0));
        var box = Place<BoxCollider>(new Vector3(0, 0, 2));
        // Turned by 0.7 rad, the unit box reaches 0.5 * (cos 0.7 + sin 0.7) = 0.70 toward the
        // origin, so its nearest corner is at z = 1.30, within the query's 1.6.
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var capsule = Place<CapsuleCollider>(new Vector3(-3, 0, 0));

        // A box of half extents (1.6, 0.5, 1.6): reaches the sphere (x 1.5..2.5) and the turned box, not the capsule at x -3.
        Assert.Equal(new Collider[] { sphere, box }, Physics.OverlapBox(Vector3.Zero, new Vector3(1.6f, 0.5f, 1.6f), Quaternion.Identity));
        // Spans y 0.4 to 5.6, so only its bottom 0.1 dips into the sphere, whose top is at 0.5.
        Assert.Equal(new Collider[] { sphere }, Physics.OverlapBox(new Vector3(2, 3, 0), new Vector3(0.5f, 2.6f, 0.5f), Quaternion.Identity));
        // The query's segment ends 0.95 from the capsule's axis at x = -3. Radii of 0.5 + 0.5
        // reach that far; 0.3 + 0.5 = 0.8 on the next line does not.
        Assert.Equal(new Collider[] { capsule }, Physics.OverlapCapsule(new Vector3(-5, 0, 0), new Vector3(-3.95f, 0, 0), 0.5f));
        Assert.Empty(Physics.OverlapCapsule(new Vector3(-5, 0, 0), new Vector3(-3.95f, 0, 0), 0.3f));
        Assert.True(Physics.CheckCapsule(new Vector3(-5, 0, 0), new Vector3(-3.95f, 0, 0), 0.5f));
    }

    [Fact]
    public void Triggers_AreSkipped_UnlessQueriesHitTriggers()
    {
        var trigger = Place<BoxCollider>(new Vector3(3, 0, 0), c => c.isTrigger = true);
        var wall = Place<BoxCollider>(new Vector3(6, 0, 0));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(wall, hit.Collider);
        // Both boxes have a face exactly 1 from the centre, at x 3.5 and 5.5, so only the trigger
        // flag decides which ones come back.
        Assert.Equal(new Collider[] { wall }, Physics.OverlapSphere(new Vector3(4.5f, 0, 0), 1.2f));

        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(new Collider[] { trigger, wall }, Physics.OverlapSphere(new Vector3(4.5f, 0, 0), 1.2f));
    }

    /// <summary>
    /// Two identical boxes in one place give the same hit distance. The lower InstanceId wins, so
    /// the result does not depend on the order of the search.
    /// </summary>
    [Fact]
    public void EqualDistances_GoToTheLowerColliderId()
    {
        var first = Place<BoxCollider>(new Vector3(3, 0, 0));
        var second = Place<BoxCollider>(new Vector3(3, 0, 0));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(first.InstanceId < second.InstanceId ? first : second, hit.Collider);
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(2, all.Length);
        Assert.True(all[0].Collider!.InstanceId < all[1].Collider!.InstanceId);
    }

    [Fact]
    public void AColliderWithANonFinitePosition_IsLeftOut_WithOneWarning_AndHidesNoNeighbour()
    {
        var near = Place<BoxCollider>(new Vector3(3, 0, 0));
        var broken = Place<SphereCollider>(new Vector3(3, 0, 2));
        // Moved after it was placed, so a collider that was already in use turns bad, not one that
        // was never valid.
        broken.Transform.Position = new Vector3(float.NaN, 0, 0);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // Two queries have run by now, yet the warning may appear once only; a warning per query
        // would flood the log.
        Assert.Single(Log.Entries, e => e.Text.Contains("non-finite position or size"));

        // A finite position brings the collider back without its being added again.
        broken.Transform.Position = new Vector3(0, 0, 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var mended));
        Assert.Same(broken, mended.Collider);
    }

    [Fact]
    public void NonAllocQueries_FillTheSameResultsInOrder_AndAllocateNothing()
    {
        for (var i = 0; i < 6; i++) Place<SphereCollider>(new Vector3(2 + i, 0, 0));
        var hits = new RaycastHit[4];
        var colliders = new Collider[10];

        // The ray meets six spheres but the array holds four: the count returned is the number
        // written, and those must be the nearest four.
        Assert.Equal(4, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX).Take(4), hits);
        Assert.Equal(4, Physics.SphereCastNonAlloc(new Vector3(0, 0.2f, 0), 0.3f, Vector3.UnitX, hits));
        Assert.Equal(Physics.SphereCastAll(new Vector3(0, 0.2f, 0), 0.3f, Vector3.UnitX).Take(4), hits);
        Assert.Equal(6, Physics.OverlapSphereNonAlloc(new Vector3(4, 0, 0), 3f, colliders));
        Assert.Equal(Physics.OverlapSphere(new Vector3(4, 0, 0), 3f), colliders.Take(6));
        // Spheres of radius 0.5 at x 2 and 3 meet at 2.5, the middle of this box, so it touches
        // both and no other.
        Assert.Equal(2, Physics.OverlapBoxNonAlloc(new Vector3(2.5f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), colliders, Quaternion.Identity));
        Assert.Equal(3, Physics.OverlapCapsuleNonAlloc(new Vector3(2, 0, 0), new Vector3(4, 0, 0), 0.1f, colliders));

        // The counter covers this thread alone, so tests running on others do not disturb it. The
        // comparisons above allocate, which is why they stay outside the measured stretch.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, hits);
            Physics.OverlapSphereNonAlloc(new Vector3(4, 0, 0), 3f, colliders);
            Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _);
            Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitX, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ExactDistances_AgreeWithDenseSampling()
    {
        var random = new Random(7);
        float R() => (float)random.NextDouble() * 2f - 1f;
        for (var i = 0; i < 300; i++)
        {
            // Adding 1.5 keeps the quaternion's W at 0.5 or more, so it can always be normalised.
            // The 0.2 likewise keeps the box from being flat.
            var box = ConvexCore.Box(new Vector3(R(), R(), R()) * 2f, Quaternion.Normalize(new Quaternion(R(), R(), R(), R() + 1.5f)), new Vector3(0.2f + MathF.Abs(R()), 0.2f + MathF.Abs(R()), 0.2f + MathF.Abs(R())));
            var p = new Vector3(R(), R(), R()) * 4f;
            var q = new Vector3(R(), R(), R()) * 4f;
            var segment = ConvexCore.Segment(p, q, 0f);
            var exact = CoreMath.CoreDistance(segment, box, out var onSegment, out var onBox);
            var sampled = float.PositiveInfinity;
            for (var k = 0; k <= 2000; k++)
            {
                var x = p + (q - p) * (k / 2000f);
                var local = box.WorldToBox(x);
                // In the box's own frame, clamping to its half extents gives the nearest point of
                // the box, or the point itself when it is inside, where the distance is 0.
                sampled = MathF.Min(sampled, Vector3.Distance(local, Vector3.Clamp(local, -box.Half, box.Half)));
            }
            // Samples can only overestimate the minimum, hence the tight upper bound. The lower
            // bound allows for their spacing: a segment is at most 8 * sqrt 3 = 13.9 long, so 2000
            // steps leave a sample within 0.0035 of the true nearest point.
            Assert.True(exact <= sampled + 1e-4f && exact >= sampled - 0.01f, $"segment-box {exact} against sampled {sampled}");
            // The two points handed back must themselves lie at the distance returned.
            Assert.Equal(exact, Vector3.Distance(onSegment, onBox), 1e-3f);

            var other = ConvexCore.Box(new Vector3(R(), R(), R()) * 3f, Quaternion.Normalize(new Quaternion(R(), R(), R(), R() + 1.5f)), new Vector3(0.3f, 0.6f, 0.4f));
            var boxes = CoreMath.CoreDistance(box, other, out var pa, out var pb);
            Assert.Equal(boxes, Vector3.Distance(pa, pb), 1e-3f);
            var sampledBoxes = float.PositiveInfinity;
            for (var k = 0; k < 3000; k++)
            {
                var local = new Vector3(R(), R(), R()) * other.Half;
                var world = other.BoxToWorld(local);
                var inBox = box.WorldToBox(world);
                sampledBoxes = MathF.Min(sampledBoxes, Vector3.Distance(inBox, Vector3.Clamp(inBox, -box.Half, box.Half)));
            }
            // Checked from above only: random points inside the other box seldom fall near its
            // closest corner, so the sampled value may be well over the exact one.
            Assert.True(boxes <= sampledBoxes + 1e-4f, $"box-box {boxes} above sampled {sampledBoxes}");
        }
    }
}
