/*
 * Tests scene objects through their life: creation, lookup, parenting, activation, cloning and
 * destruction. Marker carries one field of each kind that cloning has to treat differently, and
 * ReadsOnCreate records what its creation hook could see. Much of the checking is about timing,
 * since Destroy waits for the end of the frame, while DestroyNow, LoadSingle and AddComponent have
 * done their work when they return.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class SceneObjectTests : EngineFixture
{
    private sealed class Marker : Component
    {
        public int Value;
        public Marker? Peer;
        public SceneObject? Target;
        public List<Transform> Points = new();
        public int[] Numbers = Array.Empty<int>();
        /// <summary>
        /// The attribute makes a private field part of what Clone copies; _runtimeOnly lacks it and
        /// starts at its default in the copy.
        /// </summary>
        [TemplateField] private int _hidden;
        private int _runtimeOnly;
        public int Created { get; private set; }

        public int Hidden { get => _hidden; set => _hidden = value; }
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }

        /// <summary>
        /// Counts the runs of the hook, so both a missed and a repeated call show up.
        /// </summary>
        protected override void OnCreate() => Created++;
    }

    [Fact]
    public void IdsAreUniqueAcrossObjectsTransformsAndComponentsAndNeverReused()
    {
        var ids = new HashSet<int>();
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject("o" + i);
            var c = obj.AddComponent<Marker>();
            Assert.True(ids.Add(obj.InstanceId));
            Assert.True(ids.Add(obj.Transform.InstanceId));
            Assert.True(ids.Add(c.InstanceId));
            // Each object is destroyed before the next is made, which gives the engine the chance
            // to reuse an id; the set would then reject it.
            SceneObject.DestroyNow(obj);
        }
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndThenCountsAsNull()
    {
        var obj = new SceneObject("victim");
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform);
        var c = child.AddComponent<Marker>();

        SceneObject.Destroy(obj);
        // Until the frame ends the object is alive but marked, and the mark reaches its children.
        Assert.True(SceneObject.IsAlive(obj));
        Assert.True(obj.IsDestroyScheduled);
        Assert.True(child.IsDestroyScheduled);
        // Searches leave out scheduled objects straight away, even though they are still alive.
        Assert.Null(Loop.World.FindFirstActive<Marker>());

        Loop.Step();
        Assert.False(SceneObject.IsAlive(obj));
        Assert.False(SceneObject.IsAlive(child));
        Assert.False(Component.IsAlive(c));
        // IsAlive accepts null and answers false, so callers need no check of their own.
        Assert.False(SceneObject.IsAlive(null));
        Assert.Empty(Loop.Scenes.Active.Roots);
    }

    [Fact]
    public void FindLooksUpActiveObjectsByNameAcrossScenes()
    {
        var boot = new SceneObject("BootObj");
        SceneObject.KeepAcrossSceneLoads(boot);
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);

        // BootObj now lives in the persistent scene, so the search goes beyond the active one.
        Assert.Same(boot, SceneObject.Find("BootObj"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("missing"));
    }

    [Fact]
    public void KeptObjectsSurviveASingleSceneLoadAndOthersAreDestroyed()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // Asking for a child keeps its whole tree, parent included, because a child cannot be in
        // another scene than its root.
        SceneObject.KeepAcrossSceneLoads(keptChild); // moves the root
        var dropped = new SceneObject("dropped");

        Loop.Scenes.LoadSingle("Next");

        Assert.True(SceneObject.IsAlive(kept));
        Assert.True(SceneObject.IsAlive(keptChild));
        // No step has run: a single load destroys the old scene's objects before it returns.
        Assert.False(SceneObject.IsAlive(dropped));
        Assert.Equal("Next", Loop.Scenes.Active.Name);
        Assert.Same(Loop.Scenes.Persistent, kept.Scene);
    }

    /// <summary>
    /// The parent sits at x = 10, turned 90 degrees about Y. That turn takes local (1, 2, 3) to (3,
    /// 2, -1), and adding the parent's position gives (13, 2, -1) for b, while a keeps its world
    /// position.
    /// </summary>
    [Fact]
    public void SetParentKeepsWorldPlacementWhenAskedAndLocalOtherwise()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);

        a.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        b.Transform.SetParent(parent.Transform, keepWorldPosition: false);

        AssertClose(new Vector3(1, 2, 3), a.Transform.Position);
        AssertClose(new Vector3(1, 2, 3), b.Transform.LocalPosition);
        AssertClose(new Vector3(13, 2, -1), b.Transform.Position);

        parent.Transform.LocalPosition = new Vector3(20, 0, 0);
        // A later move of the parent carries b along by the same 10 units, so its world position
        // cannot be a value fixed when it was parented.
        AssertClose(new Vector3(23, 2, -1), b.Transform.Position);
        Assert.Equal(2, parent.Transform.ChildCount);
        // Children are indexed in the order they were attached: a is 0, b is 1.
        Assert.Same(b.Transform, parent.Transform.GetChild(1));
    }

    [Fact]
    public void DeactivatingAParentDeactivatesChildrenInHierarchyOnly()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        p.SetActive(false);
        // The child's own flag is untouched, so it becomes active again as soon as it leaves the
        // inactive parent.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        c.Transform.SetParent(null);
        Assert.True(c.ActiveInHierarchy);
    }

    /// <summary>
    /// Unlike SceneObject.Find, this search takes a slash-separated path from a known parent and
    /// also passes through inactive objects. A missing part or an empty path gives null.
    /// </summary>
    [Fact]
    public void TransformFindFollowsChildPathsIncludingInactive()
    {
        var root = new SceneObject("Form");
        var content = new SceneObject("Content");
        content.Transform.SetParent(root.Transform);
        var info = new SceneObject("Info_Text");
        info.Transform.SetParent(content.Transform);
        content.SetActive(false);

        Assert.Same(info.Transform, root.Transform.Find("Content/Info_Text"));
        Assert.Same(content.Transform, root.Transform.Find("Content"));
        Assert.Null(root.Transform.Find("Content/Missing"));
        Assert.Null(root.Transform.Find(""));
    }

    [Fact]
    public void GetComponentsInChildrenSkipsInactiveUnlessAsked()
    {
        var root = new SceneObject("r");
        root.AddComponent<Marker>();
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform);
        off.AddComponent<Marker>();
        off.SetActive(false);

        // The single result is the root's own component, so the search includes the object it
        // starts from.
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);
    }

    /// <summary>
    /// References to objects inside the template must point to their copies, while references to
    /// anything outside stay shared. Peer and Points are of the first kind, Target of the second.
    /// </summary>
    [Fact]
    public void CloneCopiesTheHierarchyRemapsInnerReferencesAndLeavesTheTemplateAlone()
    {
        var template = new SceneObject("Tpl");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.SetActive(false);
        var outside = new SceneObject("Outside");
        var m = template.AddComponent<Marker>();
        var cm = child.AddComponent<Marker>();
        m.Value = 7;
        m.Peer = cm;
        m.Target = outside;
        m.Points.Add(child.Transform);
        m.Numbers = new[] { 1, 2 };
        m.Hidden = 3;
        m.RuntimeOnly = 4;
        // Cloning an inactive template gives an inactive copy.
        template.SetActive(false);

        var copy = SceneObject.Clone(template);

        Assert.NotSame(template, copy);
        Assert.Equal("Tpl", copy.Name);
        Assert.False(copy.ActiveSelf);
        var cc = copy.GetComponent<Marker>()!;
        var copyChild = copy.Transform.Find("Child")!;
        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        Assert.NotEqual(child.Transform.InstanceId, copyChild.InstanceId);
        Assert.Equal(7, cc.Value);
        Assert.Same(copyChild.SceneObject.GetComponent<Marker>(), cc.Peer);
        Assert.Same(outside, cc.Target);
        Assert.Same(copyChild, Assert.Single(cc.Points));
        // Arrays need their own instance, or a change to one object's numbers would show in the
        // other.
        Assert.NotSame(m.Numbers, cc.Numbers);
        Assert.Equal(new[] { 1, 2 }, cc.Numbers);
        Assert.Equal(3, cc.Hidden);
        Assert.Equal(0, cc.RuntimeOnly);
        // A count of 2 would mean the template's counter was copied and then raised again by the
        // copy's own hook.
        Assert.Equal(1, cc.Created);
        Assert.False(copyChild.SceneObject.ActiveSelf);
        AssertClose(new Vector3(0, 1, 0), copyChild.LocalPosition);
        // The template must still refer to its own child, not to the copy's.
        Assert.Same(cm, m.Peer);
        Assert.Same(child.Transform, m.Points[0]);
    }

    [Fact]
    public void AddComponentRunsTheCreationHookInsideTheCall()
    {
        var obj = new SceneObject("o");
        var m = obj.AddComponent<Marker>();
        Assert.Equal(1, m.Created);
        Assert.Same(m, obj.GetComponent<Marker>());
    }

    private sealed class ReadsOnCreate : Component
    {
        public int Setting;
        /// <summary>
        /// Starts at -1 so that a hook that never ran differs from one that saw the default Setting
        /// of 0.
        /// </summary>
        public int SeenOnCreate = -1;

        protected override void OnCreate() => SeenOnCreate = Setting;
    }

    /// <summary>
    /// The order is attach, set up, then OnCreate, so a component can rely on its settings in the
    /// hook, and the set-up code can already reach SceneObject.
    /// </summary>
    [Fact]
    public void AddComponentWithSetUpFillsTheComponentBeforeItsCreationHook()
    {
        var obj = new SceneObject("o");

        var c = obj.AddComponent<ReadsOnCreate>(x =>
        {
            Assert.Same(obj, x.SceneObject);
            x.Setting = 7;
        });

        Assert.Equal(7, c.SeenOnCreate);
        Assert.Same(c, obj.GetComponent<ReadsOnCreate>());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Rotations leave small rounding errors, so vectors are compared by distance, with a limit
        // of 0.0001, and not for equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
