/*
 * Checks that a CullingGroup tells which spheres its camera sees and which distance band each lies
 * in, and raises events on change alone. Build wires a camera, a group and a sphere array together
 * and collects events in _events; tests then edit the array or the camera, step the loop and read
 * what was reported. One test at the end concerns shader warm-up instead and counts compiled
 * passes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CullingGroupTests : RenderFixture
{
    private readonly List<CullingGroupEvent> _events = new();

    /// <summary>A group of the given spheres seen by a camera at the origin looking along +Z, with bands at 10 and 50.</summary>
    private (CullingGroup Group, BoundingSphere[] Spheres, Camera Camera) Build(params Vector3[] centres)
    {
        var camera = AddCamera("Cam", Vector3.Zero);
        camera.farClipPlane = 1000f;
        var spheres = centres.Select(c => new BoundingSphere(c, 1f)).ToArray();
        var group = new CullingGroup { targetCamera = camera, onStateChanged = e => _events.Add(e) };
        // The group keeps reading this array, so tests move a sphere by writing to its element
        // without setting the array again.
        group.SetBoundingSpheres(spheres);
        // Two limits make three bands: 0 up to 10, 1 up to 50 and 2 beyond.
        group.SetBoundingDistances([10f, 50f]);
        group.SetDistanceReferencePoint(camera.Transform);
        return (group, spheres, camera);
    }

    [Fact]
    public void Spheres_entering_and_leaving_the_frustum_and_the_bands_are_reported_only_on_change()
    {
        var (group, spheres, _) = Build(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 200f));

        Loop.Step();
        // Spheres start out as unseen and in band 0. The one at z = -20 is behind the camera, yet
        // it is reported because its distance of 20 moves it to band 1.
        Assert.Equal(
            [(0, false, true, 0, 0), (1, false, false, 0, 1), (2, false, true, 0, 2)],
            _events.Select(e => (e.index, e.wasVisible, e.isVisible, e.previousDistance, e.currentDistance)));
        Assert.True(group.IsVisible(0) && !group.IsVisible(1) && group.IsVisible(2));
        Assert.Equal([0, 1, 2], new[] { group.GetDistance(0), group.GetDistance(1), group.GetDistance(2) });

        _events.Clear();
        Loop.StepFrames(3);
        Assert.Empty(_events);

        // Moving from z = 5 to z = -5 keeps the distance at 5, so visibility alone changes; moving
        // from z = 200 to z = 30 changes the band alone.
        spheres[0].position = new Vector3(0f, 0f, -5f);
        spheres[2].position = new Vector3(0f, 0f, 30f);
        Loop.Step();
        Assert.Equal([(0, true, false, 0, 0), (2, true, true, 2, 1)],
            _events.Select(e => (e.index, e.wasVisible, e.isVisible, e.previousDistance, e.currentDistance)));
        Assert.True(_events[0].hasBecomeInvisible);
    }

    [Fact]
    public void The_reference_point_and_the_sphere_count_decide_what_is_measured()
    {
        var (group, _, camera) = Build(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 30f));
        group.SetBoundingSphereCount(1);
        // A fixed point replaces the camera as the origin of distances: the sphere at z = 5 is 95
        // away, hence band 2.
        group.SetDistanceReferencePoint(new Vector3(0f, 0f, 100f));

        Loop.Step();

        Assert.Equal([(0, 2)], _events.Select(e => (e.index, e.currentDistance)));
        // The array still has two elements, but the count of 1 puts index 1 out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => group.IsVisible(1));
        // The camera passes the sphere and loses sight of it, while the distance from the fixed
        // point, and so the band, stays put.
        camera.Transform.Position = new Vector3(0f, 0f, 500f);
        _events.Clear();
        Loop.Step();
        Assert.Equal([(0, true, false)], _events.Select(e => (e.index, e.wasVisible, e.isVisible)));
    }

    [Fact]
    public void A_disposed_group_is_no_longer_evaluated()
    {
        var (group, _, _) = Build(new Vector3(0f, 0f, 5f));
        Assert.Equal(1, CullingGroup.CountIn(Loop));

        group.Dispose();
        Loop.Step();

        Assert.Empty(_events);
        Assert.Equal(0, CullingGroup.CountIn(Loop));
    }

    [Fact]
    public void Evaluating_a_thousand_spheres_allocates_nothing()
    {
        var centres = Enumerable.Range(0, 1000).Select(i => new Vector3(i % 40 - 20, 0f, i / 10f)).ToArray();
        var (group, spheres, _) = Build(centres);
        // Without a handler, growth of the _events list cannot add to the measured bytes.
        group.onStateChanged = null;
        // Frames run before measuring, so one-time allocations are already behind.
        Loop.StepFrames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            // Lifting a sphere by 100 gives the evaluation a real change to handle: sphere 0 goes
            // from a distance of 20 to about 102, from band 1 to band 2.
            spheres[i].position.Y += 100f;
            group.Evaluate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Warming_up_compiles_every_pass_of_every_registered_shader()
    {
        Shader.Register(Lit);
        Shader.Register(Transparent);

        var passes = Shader.WarmupAllShaders();

        // The two shaders have three passes between them, and the returned count must agree with
        // the device's own.
        Assert.Equal(3, passes);
        Assert.Equal(3, Device.PassesCompiled);
    }
}
