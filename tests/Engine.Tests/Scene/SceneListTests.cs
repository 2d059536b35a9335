/*
 * Tests the list of loaded scenes: its order and indexes, the stages of unloading, and tag search
 * across scenes. AddScene builds scenes with named roots and leaves the active scene as it was.
 * Unloading takes the scene out of the list at once, while destroying its objects and completing
 * the operation need later Loop.Step calls, so the place of each step between the asserts matters.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Scene;

public sealed class SceneListTests : EngineFixture
{
    private Engine.Scene.Scene AddScene(string name, params string[] roots)
    {
        var scene = Loop.Scenes.CreateScene(name);
        var was = Loop.Scenes.Active;
        // New objects go into the active scene, so it is switched for the length of the loop and
        // then put back.
        Loop.Scenes.SetActive(scene);
        foreach (var r in roots) new SceneObject(r);
        Loop.Scenes.SetActive(was);
        return scene;
    }

    [Fact]
    public void CountAndIndexLeaveOutThePersistentSceneAndFollowLoadOrder()
    {
        var a = AddScene("A");
        var b = AddScene("B");

        Assert.Equal(3, Loop.Scenes.sceneCount);
        Assert.Equal(new[] { "Main", "A", "B" }, Enumerable.Range(0, 3).Select(i => Loop.Scenes.GetSceneAt(i).Name));
        // Index 3 would be the place after "B"; the persistent scene is not reachable there.
        Assert.Throws<ArgumentOutOfRangeException>(() => Loop.Scenes.GetSceneAt(3));

        Loop.Scenes.UnloadSceneAsync(a);
        // The count drops without a frame being run, and B moves down from index 2 to 1.
        Assert.Equal(2, Loop.Scenes.sceneCount);
        Assert.Same(b, Loop.Scenes.GetSceneAt(1));
    }

    [Fact]
    public void UnloadDeactivatesAtOnceDestroysAtTheEndOfTheFrameAndCompletesOnTheNext()
    {
        var scene = Loop.Scenes.CreateScene("Town");
        Loop.Scenes.SetActive(scene);
        var box = new SceneObject("Box");
        box.AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube();
        box.AddComponent<BoxCollider>();
        Loop.Scenes.SetActive(Loop.Scenes.GetSceneAt(0));
        Loop.Step();
        // Proves the ray along +Z hits the box while the scene is loaded, so the miss after the
        // unload means something.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        var completedAt = new List<long>();

        var op = Loop.Scenes.UnloadSceneAsync(scene)!;
        op.completed += _ => completedAt.Add(Loop.Time.FrameCount);

        // From here to the next step the objects still exist but no longer take part in rendering
        // or physics.
        Assert.False(scene.IsLoaded);
        Assert.Empty(Renderer.ActiveIn(Loop));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        Assert.False(box.IsDestroyed);
        Assert.False(op.isDone);
        var frame = Loop.Time.FrameCount;
        Loop.Step();
        Assert.True(box.IsDestroyed);
        Assert.False(op.isDone);
        Loop.Step();
        Assert.True(op.isDone);
        // The first step after the unload still runs with FrameCount equal to frame and destroys
        // the box; the second runs with frame + 1 and completes the operation.
        Assert.Equal(new[] { frame + 1 }, completedAt);
        var late = 0;
        // A handler added after completion is called at once, inside the subscription, so late
        // callers do not wait for ever.
        op.completed += _ => late++;
        Assert.Equal(1, late);
        Loop.Step();
        // One more frame shows that the earlier handler is not called a second time.
        Assert.Equal(new[] { frame + 1 }, completedAt);
    }

    [Fact]
    public void UnloadingTheActiveSceneMakesTheNextOneActive()
    {
        var next = AddScene("Next");
        var main = Loop.Scenes.Active;

        Assert.NotNull(Loop.Scenes.UnloadSceneAsync(main));

        Assert.Same(next, Loop.Scenes.Active);
    }

    /// <summary>
    /// Main and Town make two scenes, so a successful unload leaves one and a failed lookup leaves
    /// both. A miss returns null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Town", true)]
    [InlineData("Nowhere", false)]
    [InlineData("DontDestroyOnLoad", false)]
    public void UnloadByNameFindsLoadedScenesOnly(string name, bool found)
    {
        AddScene("Town", "House");

        var op = Loop.Scenes.UnloadSceneAsync(name);

        Assert.Equal(found, op != null);
        Assert.Equal(found ? 1 : 2, Loop.Scenes.sceneCount);
        // The persistent scene cannot be unloaded by reference either.
        Assert.Null(Loop.Scenes.UnloadSceneAsync(Loop.Scenes.Persistent));
    }

    [Fact]
    public void FindWithTagSkipsInactiveAndDestroyedObjectsAndWalksScenesInLoadOrderDepthFirst()
    {
        // Comes first in the scene, so a search that ignored activity would return it in place of
        // Child.
        var hiddenFirst = new SceneObject("Hidden") { Tag = "Player" };
        hiddenFirst.SetActive(false);
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child") { Tag = "Player" };
        // Child is nested and Later is a root, so Child coming first tells a depth-first walk from
        // a level-by-level one.
        child.Transform.SetParent(parent.Transform, false);
        var later = new SceneObject("Later") { Tag = "Player" };
        var other = AddScene("Other", "InOther");
        SceneObject.Find("InOther")!.Tag = "Player";
        var kept = new SceneObject("Kept") { Tag = "Player" };
        // Moves Kept into the persistent scene, which is walked after the listed scenes.
        SceneObject.KeepAcrossSceneLoads(kept);
        var gone = new SceneObject("Gone") { Tag = "Player" };
        SceneObject.DestroyNow(gone);

        Assert.Same(child, SceneObject.FindWithTag("Player"));
        Assert.Equal(new[] { "Child", "Later", "InOther", "Kept" }, SceneObject.FindAllWithTag("Player").Select(o => o.Name));
        Assert.Null(SceneObject.FindWithTag(""));
        Assert.Null(SceneObject.FindWithTag("NoSuchTag"));
        Assert.Empty(SceneObject.FindAllWithTag(""));

        Loop.Scenes.UnloadSceneAsync(other);
        // No step is needed: unloading deactivates the objects, and that alone takes InOther out
        // of the results.
        Assert.Equal(new[] { "Child", "Later", "Kept" }, SceneObject.FindAllWithTag("Player").Select(o => o.Name));
    }
}
