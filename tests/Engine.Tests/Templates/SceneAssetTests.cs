/*
 * Checks how scene JSON becomes a SceneAsset and how that asset becomes a loaded scene. Parsing
 * tests read the null result and the error text of SceneAsset.Parse; building tests go through the
 * Parse helper, call Instantiate on Loop.Scenes and then inspect scenes, objects, hooks and the
 * log. Hook order is seen through a probe component that the JSON names by type and that writes to
 * one static journal. xUnit makes a new instance of the test class for each case, so the
 * constructor is where that journal is emptied.
 */
using System.Numerics;
using System.Text;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>Records its hooks in a journal shared by the test.</summary>
public sealed class SceneHookProbe : Component
{
    /// <summary>
    /// Static because the scene build creates the probes from a type name, so a test has no chance
    /// to hand them a list. Entries from all probes land in one sequence, which is what makes the
    /// order between objects visible.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Filled from the JSON key of the same name before the hooks run; it tells the probes apart in
    /// the journal.
    /// </summary>
    public string label = "";

    /// <summary>
    /// Gives the faulty scenes a reference field to point at a node that does not exist.
    /// </summary>
    public Transform? target;

    protected override void OnCreate() => Journal.Add($"{label} create");

    protected override void OnEnable() => Journal.Add($"{label} enable");

    protected override void OnFirstFrame() => Journal.Add($"{label} first frame");

    protected override void OnDisable() => Journal.Add($"{label} disable");

    protected override void OnDestroyed() => Journal.Add($"{label} destroyed");
}

public sealed class SceneAssetTests : EngineFixture
{
    /// <summary>
    /// The full type name as scene files spell it. It is a plain string, so moving or renaming the
    /// probe class means changing it too.
    /// </summary>
    private const string Probe = "Engine.Tests.Templates.SceneHookProbe";

    public SceneAssetTests() => SceneHookProbe.Journal.Clear();

    /// <summary>
    /// Parses JSON that must be valid; on failure the parser's own error becomes the assertion
    /// message. The default address matters to callers: a scene built from it is named "Town" and
    /// keeps the whole address as its path.
    /// </summary>
    private static SceneAsset Parse(string json, string address = "World/Town.scene")
    {
        var asset = SceneAsset.Parse(Encoding.UTF8.GetBytes(json), address, out var error);
        Assert.True(asset != null, error);
        return asset!;
    }

    /// <summary>
    /// Builds a chain with one node per level, so depth is the nesting depth and the node count at
    /// once. Nested(2) gives {"roots":[{"name":"n","children":[{"name":"n","children":[]}]}]}.
    /// </summary>
    private static string Nested(int depth)
    {
        var sb = new StringBuilder("{\"roots\":[");
        for (var i = 0; i < depth; i++) sb.Append("{\"name\":\"n\",\"children\":[");
        for (var i = 0; i < depth; i++) sb.Append("]}");
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Pairs a broken file with a part of the error it must give. A node without a name is reported
    /// as 'Object', as the row with the typeless component shows. The last two rows go one past
    /// MaxDepth and MaxNodes and are computed from those constants, so they follow a change of the
    /// limits.
    /// </summary>
    public static TheoryData<string, string> MalformedFiles => new()
    {
        { "{\"roots\": [", "not valid JSON" },
        { "[]", "an object with a \"roots\" list" },
        { "{\"roots\": {}}", "an object with a \"roots\" list" },
        { "{\"roots\": [3]}", "a node is not an object" },
        { "{\"roots\": [{\"components\": [{\"enabled\": true}]}]}", "a component of 'Object' has no type" },
        { "{\"roots\": [{\"name\": \"A\", \"children\": [1]}]}", "a child of 'A' is not an object" },
        { "{\"roots\": [{\"name\": \"A\", \"children\": {}}]}", "the children of 'A' are not a list" },
        { "{\"roots\": [{\"name\": \"A\", \"layer\": 40}]}", "'A' has a layer that is not 0 to 31" },
        { "{\"roots\": [{\"name\": \"A\", \"position\": [1, 2]}]}", "'A' has a position that is not three finite numbers" },
        { "{\"roots\": [{\"name\": \"A\", \"scale\": [1, \"2\", 3]}]}", "'A' has a scale that is not three finite numbers" },
        { "{\"roots\": [{\"name\": \"A\", \"rotation\": {}}]}", "'A' has a rotation that is not three finite numbers" },
        { Nested(SceneAsset.MaxDepth + 1), $"nodes nest deeper than {SceneAsset.MaxDepth} levels" },
        { "{\"roots\": [" + string.Join(",", Enumerable.Repeat("{}", SceneAsset.MaxNodes + 1)) + "]}", $"more than {SceneAsset.MaxNodes} nodes" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void MalformedFilesGiveNoAssetAndSayWhy(string json, string expected)
    {
        Assert.Null(SceneAsset.Parse(Encoding.UTF8.GetBytes(json), "World/Bad.scene", out var error));
        Assert.Contains(expected, error);
        // The reason is handed back through the out parameter only; parsing writes no error to the
        // log itself.
        Assert.Empty(Log.Texts(LogKind.Error));
    }

    [Fact]
    public void AFileOverTheByteCapIsRefusedUnread()
    {
        // These bytes are not JSON either, so an error that speaks of the cap shows that the
        // length is checked before the content.
        Assert.Null(SceneAsset.Parse(new byte[SceneAsset.MaxBytes + 1], "World/Big.scene", out var error));
        Assert.Contains("cap", error);
    }

    [Fact]
    public void TheDeepestAndLargestAllowedScenesParse()
    {
        // Both inputs sit exactly on a limit, so the limits are inclusive. An empty object counts
        // as a full node, which lets the second input reach MaxNodes with "{}" alone.
        Assert.Equal(SceneAsset.MaxDepth, Parse(Nested(SceneAsset.MaxDepth)).NodeCount);
        Assert.Equal(SceneAsset.MaxNodes, Parse("{\"roots\": [" + string.Join(",", Enumerable.Repeat("{}", SceneAsset.MaxNodes)) + "]}").NodeCount);
    }

    [Fact]
    public void InstantiateAddsTheSceneLastKeepsTheActiveOneAndRunsHooksAfterEverythingIsSet()
    {
        var asset = Parse($$"""
            { "roots": [
              { "name": "A", "tag": "Player", "components": [ { "type": "{{Probe}}", "label": "a" } ],
                "children": [ { "name": "A1", "components": [ { "type": "{{Probe}}", "label": "a1" } ] } ] },
              { "name": "B", "active": false, "components": [ { "type": "{{Probe}}", "label": "b" } ] } ] }
            """);
        // Taken before the build, because an additive load must leave this same scene active.
        var main = Loop.Scenes.Active;

        var scene = asset.Instantiate(Loop.Scenes, single: false, out var error);

        Assert.Null(error);
        Assert.Equal("Town", scene!.Name);
        Assert.Equal("World/Town.scene", scene.Path);
        Assert.Same(main, Loop.Scenes.Active);
        Assert.Equal(2, Loop.Scenes.sceneCount);
        Assert.Same(scene, Loop.Scenes.GetSceneAt(1));
        Assert.Equal(new[] { "A", "B" }, scene.Roots.Select(r => r.Name));
        Assert.Equal("Player", scene.Roots[0].Tag);
        // Create and enable run as a pair for one object before its child gets its turn, and roots
        // follow in file order. B is inactive, so it is created but not enabled.
        Assert.Equal(new[] { "a create", "a enable", "a1 create", "a1 enable", "b create" }, SceneHookProbe.Journal);
        Loop.Step();
        // Skips the five entries checked above. First-frame hooks wait for the loop to step, and
        // the inactive B gets none.
        Assert.Equal(new[] { "a first frame", "a1 first frame" }, SceneHookProbe.Journal.Skip(5));
    }

    /// <summary>
    /// Each row is a root node with one fault: an unknown type, a value of the wrong shape, an
    /// unknown member or a reference to a missing node.
    /// </summary>
    public static TheoryData<string, string> FaultyScenes => new()
    {
        { $$"""{ "name": "Late", "components": [ { "type": "NoSuchComponent" } ] }""", "'Late' has component type 'NoSuchComponent'" },
        { """{ "name": "Late", "components": [ { "type": "Engine.Physics.BoxCollider", "Size": "big" } ] }""", "does not fit Vector3" },
        { """{ "name": "Late", "components": [ { "type": "Engine.Physics.BoxCollider", "nope": 1 } ] }""", "BoxCollider.nope is not a field or property" },
        { $$"""{ "name": "Late", "components": [ { "type": "{{Probe}}", "target": {"ref": "Missing"} } ] }""", "reference 'Missing' is not in the template" },
    };

    [Theory]
    [MemberData(nameof(FaultyScenes))]
    public void AFaultAnywhereFailsTheWholeBuildAndLeavesNothing(string faultyRoot, string expected)
    {
        // The sound root stands before the faulty one and carries a probe and a collider, so a
        // build that gave up halfway would leave a hook entry, an object or a physics shape for
        // the checks below to find.
        var asset = Parse($$"""
            { "roots": [
              { "name": "Early", "components": [ { "type": "{{Probe}}", "label": "early" }, { "type": "Engine.Physics.BoxCollider" } ] },
              {{faultyRoot}} ] }
            """);
        // Counts roots over all loaded scenes, so a leftover is noticed whichever scene it ended
        // up in.
        var objectsBefore = Loop.Scenes.Loaded.Sum(s => s.RootCount);

        var scene = asset.Instantiate(Loop.Scenes, single: false, out var error);

        Assert.Null(scene);
        Assert.Contains(expected, error);
        Assert.StartsWith("scene 'World/Town.scene': ", error);
        Assert.Equal(1, Loop.Scenes.sceneCount);
        Assert.Equal(objectsBefore, Loop.Scenes.Loaded.Sum(s => s.RootCount));
        Assert.Empty(SceneHookProbe.Journal);
        // The ray starts at z = -5 and runs through the origin, where the collider of "Early",
        // which has no position in the file, would be hit.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        Assert.Null(SceneObject.Find("Early"));
    }

    [Fact]
    public void AMissingAssetAddressIsLoggedButDoesNotFailTheScene()
    {
        // A missing asset is a milder fault than those in FaultyScenes: the mesh field stays null,
        // one error is logged and the scene is still built.
        var asset = Parse("""{ "roots": [ { "name": "Odd", "components": [ { "type": "Engine.Rendering.MeshRenderer", "mesh": "World/none.mesh" } ] } ] }""");

        var scene = asset.Instantiate(Loop.Scenes, single: false, out _);

        Assert.NotNull(scene);
        Assert.Null(scene!.Roots[0].GetComponent<MeshRenderer>()!.mesh);
        Assert.Single(Log.Texts(LogKind.Error));
    }

    [Fact]
    public void ASingleLoadBecomesActiveAndUnloadsTheOthers()
    {
        var old = new SceneObject("Old");
        var kept = new SceneObject("Kept");
        // Marks the one object that must outlive the single load; "Old" is the unmarked
        // counterpart.
        SceneObject.KeepAcrossSceneLoads(kept);

        var scene = Parse("""{ "roots": [ { "name": "New" } ] }""").Instantiate(Loop.Scenes, single: true, out _);

        Assert.Same(scene, Loop.Scenes.Active);
        Assert.Equal(1, Loop.Scenes.sceneCount);
        // The old object is already inactive when Instantiate returns; its destruction is checked
        // only after the loop has stepped.
        Assert.False(old.ActiveInHierarchy);
        Loop.Step();
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void NodesArePlacedRelativeToTheirParent()
    {
        var scene = Parse("""
            { "roots": [ { "name": "Tile", "position": [100, 0, 50], "scale": [2, 2, 2],
                "children": [ { "name": "House", "position": [1, 0, 0], "rotation": [0, 90, 0] } ] } ] }
            """).Instantiate(Loop.Scenes, single: false, out _)!;

        var house = scene.Roots[0].Transform.GetChild(0);
        // The parent's scale applies to the child's offset before the parent's position is added:
        // 100 + 2 * 1 = 102 on X, while Z stays 50 because the offset there is 0.
        Assert.Equal(new Vector3(102f, 0f, 50f), house.Position);
        // Compared to three decimals, since the angle is a floating-point result and need not come
        // back as exactly 90.
        Assert.Equal(90f, house.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), scene.Roots[0].Transform.LocalScale);
    }
}
