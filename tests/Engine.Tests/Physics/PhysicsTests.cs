/*
 * Checks the ray, sphere cast and overlap queries, and the layer names and masks that filter them.
 * Place puts a collider of default size at a position, a test then queries the static Physics
 * class, and the expected numbers follow from those sizes: sphere, box and capsule each reach 0.5
 * along X and Z from their centre. Queries answer from the colliders of the current engine loop,
 * so a test needs no registration step. Layer names are shared static state, which Dispose
 * restores.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class PhysicsTests : EngineFixture
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The layer is set before the component is added, so the collider starts out on its final
    /// layer.
    /// </summary>
    private static T Place<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    public override void Dispose()
    {
        // Layers_NamesAndMasks names layer 8, and that name would otherwise still be there for
        // later tests.
        Layers.ResetNames();
        base.Dispose();
    }

    [Theory]
    [InlineData("sphere", 4.5f, -1f, 0f, 0f)]
    [InlineData("box", 4.5f, -1f, 0f, 0f)]
    [InlineData("capsule", 4.5f, -1f, 0f, 0f)]
    public void Raycast_HitsTheNearSurface_WithPointDistanceAndNormal(string shape, float distance, float nx, float ny, float nz)
    {
        Collider collider = shape switch
        {
            "sphere" => Place<SphereCollider>("target", new Vector3(5, 0, 0)),
            "box" => Place<BoxCollider>("target", new Vector3(5, 0, 0)),
            _ => Place<CapsuleCollider>("target", new Vector3(5, 0, 0)),
        };

        // The direction has length 2 on purpose: a distance of 4.5 shows it is measured in world
        // units. Counted in lengths of the given vector it would be 2.25.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, Tolerance);
        AssertNear(new Vector3(distance, 0, 0), hit.Point);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void Raycast_TakesTheNearestCollider_AndRespectsMaxDistance()
    {
        // The far collider is created first, so taking the first one found would fail the test.
        Place<SphereCollider>("far", new Vector3(10, 0, 0));
        var near = Place<BoxCollider>("near", new Vector3(3, 0, 0));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        // The near face is at x = 2.5, just beyond the limit of 2. A miss must also leave the hit
        // at its default value.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var none, 2f));
        Assert.Equal(default, none);
    }

    [Fact]
    public void Raycast_FollowsTheTransform_RotationAndScale()
    {
        var box = Place<BoxCollider>("box", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        // The quarter turn points the box's local X, scaled to a length of 4, along world Z. Its
        // near face is then at 10 - 2 = 8; without the scale it would be 9.5, and without the turn
        // too.
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));

        Assert.Equal(8f, hit.Distance, Tolerance);
        AssertNear(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Casts_StartingInsideACollider_DoNotHitIt()
    {
        Place<SphereCollider>("around", Vector3.Zero).Radius = 3f;

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // The centre is outside the radius of 3, but the cast sphere already overlaps: 3.2 is less
        // than 3 + 0.5. Overlap at the start counts as inside.
        Assert.False(Physics.SphereCast(new Vector3(3.2f, 0, 0), 0.5f, Vector3.UnitX, out _));
    }

    [Fact]
    public void LayerMask_FiltersColliders_AndIgnoreRaycastIsLeftOutByDefault()
    {
        Place<SphereCollider>("ignored", new Vector3(3, 0, 0), Layers.IgnoreRaycast);
        var water = Place<SphereCollider>("water", new Vector3(6, 0, 0), Layers.NameToLayer("Water"));

        // With no mask given, the nearer sphere on the IgnoreRaycast layer is passed over; only
        // AllLayers below brings it back.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(water, hit.Collider);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, Layers.GetMask("Default")));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var all, 100f, Physics.AllLayers));
        Assert.Equal("ignored", all.Collider!.Name);
    }

    [Fact]
    public void DisabledInactiveAndDestroyedColliders_AreNotHit()
    {
        var sphere = Place<SphereCollider>("s", new Vector3(3, 0, 0));
        sphere.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        // Each state is undone before the next is tried, so every miss has a single cause. The hit
        // further down proves the collider works again before it is destroyed.
        sphere.Enabled = true;
        sphere.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        sphere.SceneObject.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        SceneObject.DestroyNow(sphere.SceneObject);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    /// <summary>
    /// The ray starts at x = -3 and faces the sphere, so 1e-7 along X would hit if it were
    /// normalised. A direction that short must count as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-7f, 0f, 0f)]
    public void ZeroDirection_HitsNothing(float x, float y, float z)
    {
        Place<SphereCollider>("s", Vector3.Zero);

        Assert.False(Physics.Raycast(new Vector3(-3, 0, 0), new Vector3(x, y, z), out var hit));
        Assert.Equal(default, hit);
    }

    /// <summary>
    /// The sphere's centre stops at 5 - 0.5 - 0.5 = 4. An offset of 0.4 gives the same distance on
    /// the box, as the centre still runs below its top at 0.5 and meets the flat face.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 4.0f)]
    [InlineData("box", 0f, 4.0f)]
    [InlineData("capsule", 0f, 4.0f)]
    [InlineData("box", 0.4f, 4.0f)]
    public void SphereCast_StopsWhereTheSphereTouches_ContactOnTheSurface(string shape, float offsetY, float distance)
    {
        Collider collider = shape switch
        {
            "sphere" => Place<SphereCollider>("t", new Vector3(5, 0, 0)),
            "box" => Place<BoxCollider>("t", new Vector3(5, 0, 0)),
            _ => Place<CapsuleCollider>("t", new Vector3(5, 0, 0)),
        };

        Assert.True(Physics.SphereCast(new Vector3(0, offsetY, 0), 0.5f, Vector3.UnitX, out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, Tolerance);
        Assert.Equal(4.5f, hit.Point.X, Tolerance);
        AssertNear(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void SphereCast_PastABoxEdge_TouchesTheRoundedEdge()
    {
        Place<BoxCollider>("box", new Vector3(5, 0, 0));

        // The sphere's path runs 0.75 above the box's centre line, so it meets the top edge at x = 4.5, y = 0.5.
        Assert.True(Physics.SphereCast(new Vector3(0, 0.75f, 0), 0.5f, Vector3.UnitX, out var hit));

        // The centre passes 0.75 - 0.5 = 0.25 above the edge. At contact it is 0.5 from the edge,
        // so it stands sqrt(0.25 - 0.0625) = 0.433 before it, at about 4.067.
        var expected = 4.5f - MathF.Sqrt(0.25f - 0.0625f);
        Assert.Equal(expected, hit.Distance, Tolerance);
        AssertNear(new Vector3(4.5f, 0.5f, 0), hit.Point);
    }

    [Fact]
    public void SphereCastAll_ReturnsEveryColliderOnThePath_NearestFirst()
    {
        var far = Place<SphereCollider>("far", new Vector3(9, 0, 0));
        // Its underside is at y = 0.3, within the sphere's reach of 0.5, so it is only grazed.
        // Creating it after the far one shows that the order comes from distance, not creation.
        var near = Place<BoxCollider>("near", new Vector3(4, 0.8f, 0));
        Place<SphereCollider>("aside", new Vector3(4, 5, 0));

        var hits = Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitX, 20f);

        Assert.Equal(new Collider[] { near, far }, hits.Select(h => h.Collider!).ToArray());
    }

    [Fact]
    public void OverlapSphere_ReturnsTouchingColliders_InActivationOrder()
    {
        var a = Place<BoxCollider>("a", new Vector3(2, 0, 0));
        Place<SphereCollider>("b", new Vector3(10, 0, 0));
        // On layer 3, so the mask of 1, which holds layer 0 alone, leaves it out. Both a and c
        // have their surface 1.5 from the origin, between the radii 1.4 and 1.6.
        var c = Place<CapsuleCollider>("c", new Vector3(0, 0, -2), 3);

        Assert.Equal(new Collider[] { a, c }, Physics.OverlapSphere(Vector3.Zero, 1.6f));
        Assert.Equal(new Collider[] { a }, Physics.OverlapSphere(Vector3.Zero, 1.6f, 1));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1.4f));
    }

    [Fact]
    public void Queries_SeeOnlyTheCurrentLoopsColliders()
    {
        Place<SphereCollider>("old", new Vector3(3, 0, 0));
        // Creating a second loop makes it the current one, and the sphere belongs to the first.
        using var other = new Engine.Loop.EngineLoop(new Engine.Loop.ManualClock());

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void CharacterController_IsAnUprightCapsuleStandingOnItsPivot()
    {
        var controller = Place<CharacterController>("player", new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out var hit));

        Assert.Same(controller, hit.Collider);
        // From y = 10 a distance of 8 puts the top at y = 2, so the default capsule is 2 high and
        // rises from its pivot instead of being centred on it.
        Assert.Equal(8f, hit.Distance, Tolerance);
    }

    [Fact]
    public void Queries_AnswerThroughTheColliders()
    {
        var sphere = Place<SphereCollider>("s", new Vector3(0, 0, 4));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, Physics.AllLayers));
        Assert.Same(sphere, hit.Collider);
        Assert.Same(sphere, Assert.Single(Physics.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitZ, 10f, Physics.AllLayers)).Collider);
    }

    [Fact]
    public void Layers_NamesAndMasks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal(-1, Layers.NameToLayer(""));
        // The unknown name must be skipped: its index is -1, and shifting by that in C# would set
        // bit 31.
        Assert.Equal((1 << 0) | (1 << 4), Layers.GetMask("Default", "Water", "Nope"));
        // Layer 0 refuses a new name, while layer 8 accepts one.
        Assert.False(Layers.SetName(0, "Renamed"));
        Assert.True(Layers.SetName(8, "Building"));
        Assert.Equal(1 << 8, Layers.GetMask("Building"));
        Assert.Equal("Building", Layers.LayerToName(8));
        // A mask has 32 bits, so 40 is no layer; the answer is an empty name, not an exception.
        Assert.Equal("", Layers.LayerToName(40));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Written as "less than", so a NaN in either vector fails the check.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
