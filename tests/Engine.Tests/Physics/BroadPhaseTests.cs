/*
 * Checks that physics queries served by the scene's tree agree with testing each live collider in
 * turn. One test builds random scenes, queries them, changes them and queries again, so that a
 * stale tree entry shows up as a difference; CompareQueries asks each question both ways, and the
 * Brute methods use the colliders' own shape tests with the same layer and trigger filter. Random
 * values come from one generator reseeded with the scene number, so a reported scene can be
 * replayed as long as the order of the draws is kept. The other test looks at the shape and upkeep
 * of the tree itself.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>The broad phase against a walk over every collider, on random scenes that change between queries.</summary>
public class BroadPhaseTests : EngineFixture
{
    private readonly List<SceneObject> _objects = new();
    private Random _random = new(1);

    public override void Dispose()
    {
        // The trigger setting is static and changed by the random test, so it would otherwise leak
        // into later tests.
        Physics.ResetSettings();
        base.Dispose();
    }

    [Fact]
    public void Queries_MatchBruteForce_OnRandomScenesWithMovesDisablesAndDestroys()
    {
        for (var sceneIndex = 0; sceneIndex < 200; sceneIndex++)
        {
            _random = new Random(sceneIndex);
            foreach (var obj in _objects) SceneObject.DestroyNow(obj);
            _objects.Clear();
            var count = _random.Next(5, 60);
            for (var i = 0; i < count; i++) AddRandom();

            for (var round = 0; round < 4; round++)
            {
                // Roughly one round in three lets queries hit triggers. The brute force reads the
                // same setting, so both sides filter alike.
                Physics.queriesHitTriggers = _random.Next(3) == 0;
                for (var q = 0; q < 6; q++) CompareQueries($"scene {sceneIndex} round {round} query {q}");
                for (var change = 0; change < 8; change++) ChangeRandom();
            }
        }
    }

    [Fact]
    public void Tree_StaysShallowAndTight_AndOnlyMovedCollidersReinsert()
    {
        // Boxes inserted in a row (the worst order for a naive tree) beside one large floor.
        var floor = new SceneObject("floor");
        // The floor spans x from -50 to 1050, under the whole row of boxes at 0 to 998, and its
        // top lies at y -0.5.
        floor.Transform.Position = new Vector3(500, -1, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(1100, 1, 50));
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 500; i++)
        {
            var obj = new SceneObject("b" + i);
            obj.Transform.Position = new Vector3(i * 2f, 0, 0);
            boxes.Add(obj.AddComponent<BoxCollider>());
        }
        var scene = PhysicsScene.For(Loop);
        var tree = scene.Tree;
        Assert.Equal(501, tree.LeafCount);
        // A perfectly balanced binary tree holds 501 leaves at height 9, as 2^9 is 512, while a
        // chain would be about 500 high. The limit of 30 allows some imbalance but no
        // degeneration.
        Assert.True(tree.Height <= 30, $"height {tree.Height}");
        var visited = tree.NodesVisited;
        // The ray falls at x = 500, where box 250 stands (250 * 2) above the floor. Visiting fewer
        // than 60 nodes shows that most of the 501 leaves were skipped.
        Assert.True(Physics.Raycast(new Vector3(500, 5, 0), -Vector3.UnitY, out var top));
        Assert.Same(boxes[250], top.Collider);
        Assert.True(tree.NodesVisited - visited < 60, $"one ray visited {tree.NodesVisited - visited} nodes");

        // Both boxes move, but only box 20 leaves its stored bounds, so the count rises by one.
        // The ray at x = 40 (20 * 2) must find that box at its new height.
        var before = scene.Reinsertions;
        boxes[10].Transform.Position += new Vector3(0.05f, 0, 0); // inside the fat box
        boxes[20].Transform.Position += new Vector3(0, 5, 0);
        Assert.True(Physics.Raycast(new Vector3(40, 10, 0), Vector3.UnitY * -1, out var hit));
        Assert.Same(boxes[20], hit.Collider);
        Assert.Equal(before + 1, scene.Reinsertions);
    }

    private void AddRandom()
    {
        var obj = new SceneObject("o" + _objects.Count) { Layer = _random.Next(4) };
        obj.Transform.Position = RandomPoint(10f);
        obj.Transform.LocalRotation = RandomRotation();
        obj.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f));
        Collider collider = _random.Next(3) switch
        {
            0 => obj.AddComponent<SphereCollider>(c => c.Radius = Range(0.2f, 1.5f)),
            1 => obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(Range(0.2f, 3f), Range(0.2f, 3f), Range(0.2f, 3f))),
            _ => obj.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = Range(0.2f, 1f);
                c.Height = Range(0.5f, 4f);
                c.Direction = _random.Next(3);
            }),
        };
        collider.isTrigger = _random.Next(6) == 0;
        // The parent is picked before the object joins the list, so it cannot become its own
        // parent. Parents bring their own rotation and scale, which the tree's bounds must follow.
        if (_objects.Count > 0 && _random.Next(5) == 0)
            obj.Transform.SetParent(_objects[_random.Next(_objects.Count)].Transform);
        _objects.Add(obj);
    }

    private void ChangeRandom()
    {
        // The destroy case below can empty the list, and picking from an empty one would throw.
        if (_objects.Count == 0)
        {
            AddRandom();
            return;
        }
        var obj = _objects[_random.Next(_objects.Count)];
        if (obj.IsDestroyed)
        {
            _objects.Remove(obj);
            return;
        }
        // The cast relies on the collider being the first entry in Components; AddRandom adds no
        // other component.
        var collider = (Collider)obj.Components[0];
        switch (_random.Next(8))
        {
            case 0: obj.Transform.Position += RandomPoint(3f); break;
            case 1: obj.Transform.LocalRotation = RandomRotation(); break;
            case 2: collider.Enabled = !collider.Enabled; break;
            case 3: obj.SetActive(!obj.ActiveSelf); break;
            case 4:
                SceneObject.DestroyNow(obj);
                // Removes all destroyed objects and not just this one, as children in the list may
                // go with their parent.
                _objects.RemoveAll(o => o.IsDestroyed);
                break;
            case 5: AddRandom(); break;
            case 6:
                if (collider is BoxCollider box) box.Size *= 1.5f;
                else if (collider is SphereCollider sphere) sphere.Radius *= 1.5f;
                else if (collider is CapsuleCollider capsule) capsule.Height += 1f;
                break;
            default: obj.Transform.LocalScale *= 0.8f; break;
        }
    }

    private void CompareQueries(string where)
    {
        var origin = RandomPoint(14f);
        // The small offset keeps the vector away from zero, which Normalize would turn into NaN.
        var dir = Vector3.Normalize(RandomPoint(1f) + new Vector3(1e-3f));
        var max = _random.Next(4) == 0 ? float.PositiveInfinity : Range(1f, 30f);
        // Objects use layers 0 to 3, so the masks 1 to 15 cover each non-empty choice of them.
        var mask = _random.Next(3) == 0 ? Physics.AllLayers : _random.Next(1, 16);
        var radius = Range(0.1f, 1.2f);

        var gotRay = Physics.Raycast(origin, dir, out var ray, max, mask);
        // A ray is compared with a sphere cast of radius 0, which lets one brute-force method
        // serve both.
        AssertSameHit(BruteNearest(origin, dir, 0f, max, mask), gotRay ? ray : null, where + " ray");
        var gotSphere = Physics.SphereCast(origin, radius, dir, out var sphere, max, mask);
        AssertSameHit(BruteNearest(origin, dir, radius, max, mask), gotSphere ? sphere : null, where + " sphere");

        // The lists are compared in order, so the query must sort by distance and break ties by
        // instance id, as BruteAll does.
        Assert.Equal(BruteAll(origin, dir, 0f, max, mask), Physics.RaycastAll(origin, dir, max, mask).Select(h => (h.Collider as Collider)!).ToList());
        Assert.Equal(BruteAll(origin, dir, radius, max, mask), Physics.SphereCastAll(origin, radius, dir, max, mask).Select(h => (h.Collider as Collider)!).ToList());

        var top = origin + RandomPoint(1.5f);
        var capsule = ConvexCore.Segment(origin, top, radius);
        var gotCapsule = Physics.CapsuleCast(origin, top, radius, dir, out var capsuleHit, max, mask);
        AssertSameHit(BruteShapeCast(capsule, dir, max, mask), gotCapsule ? capsuleHit : null, where + " capsule");

        // A segment whose two ends coincide is a sphere of the given radius.
        Assert.Equal(BruteOverlap(ConvexCore.Segment(origin, origin, radius * 3), mask), Physics.OverlapSphere(origin, radius * 3, mask));
        var rotation = RandomRotation();
        var half = new Vector3(Range(0.2f, 3f), Range(0.2f, 3f), Range(0.2f, 3f));
        Assert.Equal(BruteOverlap(ConvexCore.Box(origin, rotation, half), mask), Physics.OverlapBox(origin, half, rotation, mask));
        Assert.Equal(BruteOverlap(capsule, mask), Physics.OverlapCapsule(origin, top, radius, mask));
    }

    /// <summary>
    /// Finds the colliders through the world and not the tree, so an entry the tree has lost is
    /// still seen here.
    /// </summary>
    private IEnumerable<Collider> Live() =>
        Loop.World.FindAllActive<Collider>().Where(c => c.IsActiveAndEnabled);

    /// <summary>
    /// Of two hits at the same distance the lower instance id wins, so the result does not depend
    /// on the order of the walk.
    /// </summary>
    private RaycastHit? BruteNearest(Vector3 origin, Vector3 dir, float radius, float max, int mask)
    {
        RaycastHit? best = null;
        foreach (var c in Live())
        {
            if (!Physics.Accepts(c, mask, Physics.queriesHitTriggers) || !c.SphereCast(origin, dir, radius, max, out var d, out var n)) continue;
            if (best == null || d < best.Value.Distance || (d == best.Value.Distance && c.InstanceId < best.Value.Collider!.InstanceId))
                best = new RaycastHit(origin + dir * d - n * radius, n, d, c);
        }
        return best;
    }

    private List<Collider> BruteAll(Vector3 origin, Vector3 dir, float radius, float max, int mask) =>
        Live().Where(c => Physics.Accepts(c, mask, Physics.queriesHitTriggers))
            .Select(c => (c, hit: c.SphereCast(origin, dir, radius, max, out var d, out _), d))
            .Where(x => x.hit)
            .OrderBy(x => x.d).ThenBy(x => x.c.InstanceId)
            .Select(x => x.c).ToList();

    /// <summary>
    /// Same choice as BruteNearest for any convex shape, but Cast reports the contact point itself,
    /// so none is worked out here.
    /// </summary>
    private RaycastHit? BruteShapeCast(ConvexCore shape, Vector3 dir, float max, int mask)
    {
        RaycastHit? best = null;
        foreach (var c in Live())
        {
            if (!Physics.Accepts(c, mask, Physics.queriesHitTriggers) || !c.Cast(shape, dir, max, false, out var d, out var n, out var p)) continue;
            if (best == null || d < best.Value.Distance || (d == best.Value.Distance && c.InstanceId < best.Value.Collider!.InstanceId))
                best = new RaycastHit(p, n, d, c);
        }
        return best;
    }

    /// <summary>
    /// Overlaps have no distance to sort by, so the expected order is that of activation.
    /// </summary>
    private Collider[] BruteOverlap(ConvexCore shape, int mask) =>
        Live().Where(c => Physics.Accepts(c, mask, Physics.queriesHitTriggers) && c.Overlaps(shape))
            .OrderBy(c => c.ActivationOrder).ToArray();

    private static void AssertSameHit(RaycastHit? expected, RaycastHit? actual, string where)
    {
        Assert.True(expected.HasValue == actual.HasValue, $"{where}: expected {expected?.Collider}, got {actual?.Collider}");
        // The assert above has shown that both sides agree, so here both are misses; past this
        // line both have a value.
        if (expected == null) return;
        Assert.True(ReferenceEquals(expected.Value.Collider, actual!.Value.Collider), $"{where}: expected {expected.Value.Collider}, got {actual.Value.Collider}");
        // Same shapes and arithmetic; only the tier of the compiled code may move the last bits.
        Assert.Equal(expected.Value.Distance, actual.Value.Distance, 1e-3f);
        Assert.True(Vector3.Distance(expected.Value.Normal, actual.Value.Normal) < 1e-3f, $"{where}: normal {expected.Value.Normal} against {actual.Value.Normal}");
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private Vector3 RandomPoint(float extent) => new(Range(-extent, extent), Range(-extent, extent), Range(-extent, extent));

    /// <summary>
    /// The tiny w offset keeps the sum from being the zero quaternion, which has no direction to
    /// normalise.
    /// </summary>
    private Quaternion RandomRotation() =>
        Quaternion.Normalize(new Quaternion(Range(-1, 1), Range(-1, 1), Range(-1, 1), Range(-1, 1)) + new Quaternion(0, 0, 0, 1e-3f));
}
