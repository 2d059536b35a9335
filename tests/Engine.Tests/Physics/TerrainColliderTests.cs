/*
 * Checks terrain height data and the collider that makes a surface of it. TerrainData holds a
 * square grid of heights from 0 to 1, indexed [row along Z, column along X] and scaled by size;
 * Terrain wraps it in a scene object at a chosen origin, and rays, casts, overlaps and a walking
 * character are then tried against it. Each grid cell is split into two triangles along the
 * diagonal from its low corner to its high one, and sampling and ray hits must both follow that
 * split. Expected values come from hand-set samples or from a triangle list built in the test.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>Terrain heights and the heightfield collider over them.</summary>
public class TerrainColliderTests : EngineFixture
{
    /// <summary>
    /// Off zero on each axis, so mixing up world and terrain coordinates shows as a wrong result.
    /// </summary>
    private static readonly Vector3 Origin = new(-10, 2, -5);

    public override void Dispose()
    {
        Physics.ResetSettings();
        base.Dispose();
    }

    /// <summary>
    /// Cells measure 1 along X and 1.5 along Z, so swapped axes would be noticed. The waves and
    /// noise stay within 0.2 and 0.85, so SetHeights clamps nothing.
    /// </summary>
    private static TerrainData RollingData(int seed)
    {
        var random = new Random(seed);
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 6, 48) };
        var heights = new float[33, 33];
        for (var y = 0; y < 33; y++)
        for (var x = 0; x < 33; x++)
            heights[y, x] = 0.5f + 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(y * 0.3f) + 0.05f * (float)random.NextDouble();
        data.SetHeights(0, 0, heights);
        return data;
    }

    private static TerrainCollider Terrain(TerrainData data, Vector3 origin)
    {
        var obj = new SceneObject("terrain");
        obj.Transform.Position = origin;
        // The data is assigned while the component is being added, after the object already has
        // its position.
        return obj.AddComponent<TerrainCollider>(t => t.terrainData = data);
    }

    /// <summary>
    /// Valid sizes are a power of two plus one, from 33 to 4097. For example 64 becomes 65, and 97,
    /// midway between 65 and 129, goes up. A warning is due only when the value was changed.
    /// </summary>
    [Theory]
    [InlineData(33, 33, false)]
    [InlineData(0, 33, true)]
    [InlineData(64, 65, true)]
    [InlineData(97, 129, true)]
    [InlineData(100, 129, true)]
    [InlineData(513, 513, false)]
    [InlineData(5000, 4097, true)]
    public void HeightmapResolution_IsClampedTo2PowerNPlus1_WithAWarning(int asked, int used, bool warns)
    {
        var data = new TerrainData { heightmapResolution = asked };

        Assert.Equal(used, data.heightmapResolution);
        Assert.Equal(warns, Log.Entries.Any(e => e.Kind == LogKind.Warning && e.Text.Contains("heightmap resolution")));
    }

    [Fact]
    public void SetAndGetHeights_OverSubRectangles_ClampValues_AndRefuseRectanglesOffTheGrid()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 10, 32) };

        // Two rows of three, starting at column 30 of row 2. Heights are held to 0..1, so 2 is
        // stored as 1, while -1 and NaN become 0.
        Assert.True(data.SetHeights(30, 2, new float[,] { { 0.25f, 2f, float.NaN }, { -1f, 0.5f, 0.75f } }));

        // Starts one column earlier, so the first value of each row is an untouched sample and
        // must be 0.
        var read = data.GetHeights(29, 2, 4, 2)!;
        Assert.Equal(new float[,] { { 0f, 0.25f, 1f, 0f }, { 0f, 0f, 0.5f, 0.75f } }, read);
        Assert.Equal(7.5f, data.GetHeight(32, 3));
        // Columns 31 to 33 are needed and the last one is 32. The write is refused, and each
        // refusal, this one and the read below, logs an error.
        Assert.False(data.SetHeights(31, 0, new float[1, 3]));
        Assert.Null(data.GetHeights(-1, 0, 2, 2));
        Assert.Equal(2, Log.Entries.Count(e => e.Kind == LogKind.Error && e.Text.Contains("leaves the 33 x 33 grid")));
    }

    [Fact]
    public void Sampling_AtCornersAndBetweenSamples_FollowsTheCellTriangles()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 10, 32) };
        data.SetHeights(0, 0, new float[,] { { 0.1f, 0.3f }, { 0.5f, 0.9f } });
        data.SetHeights(31, 31, new float[,] { { 0f, 0f }, { 0f, 0.4f } });
        var terrain = Terrain(data, Origin);

        Assert.Equal(1f, data.GetInterpolatedHeight(0, 0), 1e-5f);
        Assert.Equal(4f, data.GetInterpolatedHeight(1, 1), 1e-5f);
        // Cell (0, 0) spans one unit. Above the diagonal (z > x) the surface is the plane of samples 00, 01, 11.
        Assert.Equal((0.1f + (0.9f - 0.5f) * 0.25f + (0.5f - 0.1f) * 0.75f) * 10f, data.GetInterpolatedHeight(0.25f / 32, 0.75f / 32), 1e-4f);
        Assert.Equal((0.1f + (0.3f - 0.1f) * 0.75f + (0.9f - 0.3f) * 0.25f) * 10f, data.GetInterpolatedHeight(0.75f / 32, 0.25f / 32), 1e-4f);
        // SampleHeight ignores the given Y and answers relative to the terrain's origin, so it
        // equals the data's own value without the origin's 2.
        Assert.Equal(data.GetInterpolatedHeight(0.5f / 32, 0.5f / 32), terrain.SampleHeight(Origin + new Vector3(0.5f, 99, 0.5f)), 1e-5f);
        // A position outside the terrain takes the height of the nearest border point, here the
        // corner sample 0.1 * 10.
        Assert.Equal(1f, terrain.SampleHeight(Origin - new Vector3(5, 0, 5)), 1e-5f);
    }

    [Fact]
    public void InterpolatedNormal_OfATiltedPlane_IsThePlanesNormal()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 32, 32) };
        var heights = new float[33, 33];
        for (var y = 0; y < 33; y++)
        for (var x = 0; x < 33; x++)
            heights[y, x] = x * 0.5f / 32f; // rises 0.5 per unit along x
        data.SetHeights(0, 0, heights);

        var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
        // The corners (0, 0) and (1, 1) are included because a border sample has neighbours on one
        // side only.
        foreach (var (u, v) in new[] { (0.5f, 0.5f), (0.013f, 0.77f), (0f, 0f), (1f, 1f) })
            Assert.True(Vector3.Distance(expected, data.GetInterpolatedNormal(u, v)) < 1e-4f, $"normal at {u}, {v}");
    }

    [Fact]
    public void Rays_MatchAMeshBuiltFromTheSameHeights()
    {
        var data = RollingData(3);
        var terrain = Terrain(data, Origin);
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        var cell = data.size.X / 32;
        var cellZ = data.size.Z / 32;
        // GetHeight is already scaled by size.Y, so only the origin remains to be added.
        Vector3 P(int x, int y) => Origin + new Vector3(x * cell, data.GetHeight(x, y), y * cellZ);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
        {
            // Both triangles share the diagonal from (x, y) to (x + 1, y + 1). Splitting along the
            // other one would give a different surface wherever the four corners are not level
            // with each other.
            triangles.Add((P(x, y), P(x, y + 1), P(x + 1, y + 1)));
            triangles.Add((P(x, y), P(x + 1, y + 1), P(x + 1, y)));
        }

        var random = new Random(5);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var hits = 0;
        for (var i = 0; i < 400; i++)
        {
            // Starts lie around, above and below the terrain, while targets lie within its
            // rectangle, so many rays hit but misses occur too.
            var origin = Origin + new Vector3(R(-8, 40), R(-3, 14), R(-8, 56));
            var target = Origin + new Vector3(R(0, 32), R(0, 7), R(0, 48));
            var dir = Vector3.Normalize(target - origin);

            // The reference answer is the nearest hit over the full triangle list, found without
            // any acceleration.
            var expected = float.PositiveInfinity;
            foreach (var (a, b, c) in triangles)
                if (ShapeMath.RayTriangle(origin, dir, a, b, c, out var t) && t < expected) expected = t;
            var got = Physics.Raycast(origin, dir, out var hit, 200f);

            Assert.Equal(!float.IsPositiveInfinity(expected), got);
            if (!got) continue;
            hits++;
            Assert.Same(terrain, hit.Collider);
            Assert.Equal(expected, hit.Distance, 1e-3f);
            // The normal must point against the ray, whichever side of the surface the ray came
            // from.
            Assert.True(Vector3.Dot(hit.Normal, dir) < 0f);
        }
        // Guards against an empty success: if nearly all rays missed, the comparisons above would
        // prove little.
        Assert.True(hits > 200, $"{hits} hits");
        Assert.False(Physics.Raycast(Origin + new Vector3(-1, 20, 10), -Vector3.UnitY, out _), "outside the rectangle");
        Assert.False(Physics.Raycast(Origin + new Vector3(10, 20, 48.5f), -Vector3.UnitY, out _), "past its far edge");
    }

    [Fact]
    public void Edits_ApplyAtTheNextQuery_RaisingTheBroadPhaseBoxToo()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 10, 32) };
        Terrain(data, Vector3.Zero);
        // This query comes before the edit so that the collider has already answered for the flat
        // shape and must notice the change.
        Assert.True(Physics.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, out var flat));
        Assert.Equal(20f, flat.Distance, 1e-4f);

        data.SetHeights(16, 16, new float[,] { { 1f } });

        Assert.True(Physics.Raycast(new Vector3(16, 20, 16), -Vector3.UnitY, out var peak));
        Assert.Equal(10f, peak.Distance, 1e-4f);
        // At y = 9.9 this ray lies far above the old flat bounds and would be rejected at once if
        // they had not grown. The peak's flank drops 10 per unit, so it is met at x = 15.99, a
        // distance of 3.99.
        Assert.True(Physics.Raycast(new Vector3(12, 9.9f, 16), Vector3.UnitX, out var side));
        Assert.True(side.Distance < 4f);
    }

    [Fact]
    public void SphereAndCapsuleCastsAndOverlaps_MeetTheSurface()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 10, 32) };
        var heights = new float[33, 33];
        for (var y = 0; y < 33; y++)
        for (var x = 0; x < 33; x++)
            heights[y, x] = 0.3f;
        data.SetHeights(0, 0, heights);
        var terrain = Terrain(data, Vector3.Zero);

        Assert.True(Physics.SphereCast(new Vector3(10, 8, 10), 0.5f, -Vector3.UnitY, out var sphere));
        Assert.Equal(8f - 3f - 0.5f, sphere.Distance, 1e-3f);
        // The segment slants from y 6 to y 7, so its lower end touches first and alone sets the
        // distance.
        Assert.True(Physics.CapsuleCast(new Vector3(10, 6, 10), new Vector3(10, 7, 12), 0.5f, -Vector3.UnitY, out var capsule));
        Assert.Equal(6f - 3f - 0.5f, capsule.Distance, 1e-3f);
        Assert.Equal(3f, capsule.Point.Y, 1e-3f);
        // The lowest point is at 3.4 - 0.5 = 2.9, just under the surface at 3; on the next line it
        // is at 3.1 and clear.
        Assert.Equal(new Collider[] { terrain }, Physics.OverlapSphere(new Vector3(5, 3.4f, 5), 0.5f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(5, 3.6f, 5), 0.5f));
        Assert.Equal(new Collider[] { terrain }, Physics.OverlapBox(new Vector3(5, 3, 5), new Vector3(1, 0.1f, 1), Quaternion.Identity));
        Assert.False(Physics.SphereCast(new Vector3(10, 3.2f, 10), 0.5f, -Vector3.UnitY, out _), "starts touching");
        Assert.True(Vector3.Distance(new Vector3(7, 3, 9), terrain.ClosestPoint(new Vector3(7, 5, 9))) < 1e-4f);
    }

    [Fact]
    public void ACharacter_WalkingAtRandomOverTerrainAmongBoxesAndCapsules_NeverEndsInside()
    {
        var random = new Random(21);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var terrain = Terrain(RollingData(9), Origin);
        for (var i = 0; i < 20; i++)
        {
            var position = Origin + new Vector3(R(2, 30), 0, R(2, 46));
            // SampleHeight leaves out the origin's height, so it is added back. The random offset
            // sinks some obstacles partly into the ground and lifts others off it.
            position.Y = Origin.Y + terrain.SampleHeight(position) + R(-0.5f, 1f);
            var obj = new SceneObject("obstacle");
            obj.Transform.Position = position;
            obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(0, 3), R(-1, 1), R(-0.5f, 0.5f));
            if (i % 2 == 0) obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(0.4f, 2.5f), R(0.3f, 2), R(0.4f, 2.5f)));
            else obj.AddComponent<CapsuleCollider>(c => c.Radius = R(0.2f, 0.7f));
        }
        var player = new SceneObject("player");
        player.Transform.Position = Origin + new Vector3(16, 8, 24);
        var character = player.AddComponent<CharacterController>();
        Loop.Step();

        var grounded = 0;
        for (var move = 0; move < 10_000; move++)
        {
            // The vertical part averages -0.1 per move, so the character keeps coming back down to
            // the ground.
            character.Move(new Vector3(R(-0.3f, 0.3f), R(-0.3f, 0.1f), R(-0.3f, 0.3f)));
            if (character.isGrounded) grounded++;
            var p = character.Transform.Position - Origin;
            // Within 1 unit of the border it is returned to the middle, so it cannot walk off the
            // edge and fall past the terrain.
            if (p.X < 1 || p.X > 31 || p.Z < 1 || p.Z > 47)
                player.Transform.Position = Origin + new Vector3(16, 8, 24);
            var core = character.Core;
            var inside = Physics.OverlapCapsule(core.A, core.B, core.Radius - 1e-3f, Physics.AllLayers).Where(c => c != character).ToList();
            Assert.True(inside.Count == 0, $"move {move} ended inside {inside.FirstOrDefault()} at {character.Transform.Position}");
            var ground = terrain.SampleHeight(character.Transform.Position) + Origin.Y;
            // A second check that does not rely on the overlap query: the feet are compared with
            // the surface height straight below or above them.
            Assert.True(character.Transform.Position.Y > ground - 1e-3f, $"move {move} went under the terrain at {character.Transform.Position}");
        }
        // Shows that the run was spent mostly on the ground; a character hanging in the air would
        // pass the checks above without testing anything.
        Assert.True(grounded > 5000, $"grounded {grounded} of 10000");
    }
}
