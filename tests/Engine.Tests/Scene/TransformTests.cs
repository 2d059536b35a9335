/*
 * Tests the two ways of noticing that a transform moved, and the smoothed frame time.
 * ChangeVersion is a number that readers compare with one they kept, so several readers can watch
 * the same transform; hasChanged is a flag that a reader clears itself. Build supplies the
 * hierarchy for the version tests: root, parent and child in a chain, with other as a separate
 * root.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class TransformTests : EngineFixture
{
    /// <summary>
    /// Each entry names a move and applies it to (parent, child, other) from Build. Moves of an
    /// ancestor are included because they shift the child's world placement without touching its
    /// local values.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>> Moves => new()
    {
        { "own position", (_, child, _) => child.LocalPosition = new Vector3(1, 0, 0) },
        { "own rotation", (_, child, _) => child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0) },
        { "own scale", (_, child, _) => child.LocalScale = new Vector3(2, 2, 2) },
        { "world position", (_, child, _) => child.Position = new Vector3(0, 3, 0) },
        { "position and rotation", (_, child, _) => child.SetLocalPositionAndRotation(Vector3.UnitY, Quaternion.Identity) },
        { "parent moved", (parent, _, _) => parent.LocalPosition = new Vector3(0, 0, 5) },
        { "grandparent scaled", (parent, _, _) => parent.Parent!.LocalScale = new Vector3(3, 1, 1) },
        { "new parent, local values kept", (_, child, other) => child.SetParent(other, keepWorldPosition: false) },
        { "new parent, world kept", (_, child, other) => child.SetParent(other) },
        { "made a root", (_, child, _) => child.SetParent(null) },
    };

    /// <summary>
    /// The version may also advance when the placement ends up the same, as when a new parent is
    /// set with the world position kept. Only a difference is checked, not its size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void ChangeVersion_AdvancesWhenTheWorldPlacementMayHaveChanged(string move, Action<Transform, Transform, Transform> act)
    {
        var (parent, child, other) = Build();
        var seen = child.ChangeVersion;

        act(parent, child, other);

        // The move's name is the failure message, since the delegate itself would not identify the
        // case.
        Assert.True(seen != child.ChangeVersion, move);
    }

    [Fact]
    public void ChangeVersion_StaysWhileNothingMovesAndCountsChangesBetweenReadsOnce()
    {
        var (parent, child, other) = Build();
        var seen = child.ChangeVersion;

        // World reads, a move of an unrelated transform and a change of sibling order leave the
        // child's placement alone, so the version must stay.
        _ = child.Position;
        _ = child.LocalToWorld;
        other.LocalPosition = new Vector3(9, 9, 9);
        child.SetSiblingIndex(0);
        Assert.Equal(seen, child.ChangeVersion);

        parent.LocalPosition = Vector3.UnitX;
        child.LocalPosition = Vector3.UnitY;
        _ = parent.Position;
        var afterTwo = child.ChangeVersion;
        Assert.NotEqual(seen, afterTwo);
        // Reading does not use up the change: a second read gives the same number until something
        // moves again.
        Assert.Equal(afterTwo, child.ChangeVersion);

        // A world read in between does not hide the move from a reader of the version.
        parent.LocalPosition = Vector3.UnitZ;
        _ = child.Position;
        Assert.NotEqual(afterTwo, child.ChangeVersion);
    }

    [Fact]
    public void ChangeVersion_ReadsAllocateNothing()
    {
        var (parent, child, _) = Build();
        // The first read happens before measuring, so one-time costs are not counted.
        _ = child.ChangeVersion;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Moving the parent on each pass makes every read deal with a fresh change and not an
            // idle transform. Vector3 is a struct, so the loop itself allocates nothing.
            parent.LocalPosition = new Vector3(i, 0, 0);
            _ = child.ChangeVersion;
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    private static (Transform Parent, Transform Child, Transform Other) Build()
    {
        var root = new SceneObject("root").Transform;
        var parent = new SceneObject("parent").Transform;
        parent.SetParent(root);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);
        var other = new SceneObject("other").Transform;
        // Placed away from the origin so that moving the child under it with local values kept
        // really changes its world position.
        other.LocalPosition = new Vector3(4, 0, 0);
        return (parent, child, other);
    }
    [Fact]
    public void HasChanged_is_set_by_local_and_rectangle_changes_and_cleared_by_the_reader()
    {
        var parent = new SceneObject("P").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(parent);
        var rect = child.SceneObject.AddComponent<Engine.UI.RectTransform>();
        // The flag must rise on the child for its own changes, for a move of its parent and for a
        // size change made through its rectangle.
        var steps = new (string What, Action Act)[]
        {
            ("position", () => child.LocalPosition = Vector3.One),
            ("rotation", () => child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0)),
            ("scale", () => child.LocalScale = new Vector3(2)),
            ("parent", () => { parent.GetHashCode(); _ = child.LocalToWorld; parent.LocalPosition = Vector3.UnitX; }),
            ("rectangle", () => rect.sizeDelta = new Vector2(7, 7)),
        };
        foreach (var (what, act) in steps)
        {
            // Clears what the previous step set, then runs a frame to show that time passing does
            // not raise the flag by itself.
            child.hasChanged = false;
            Loop.Step();
            Assert.False(child.hasChanged, what + " (idle frame)");
            act();
            Assert.True(child.hasChanged, what);
        }
    }

    /// <summary>
    /// The first delta is taken whole. After that the figures fit a blend of one fifth: 0.1 + 0.2 *
    /// (0.3 - 0.1) = 0.14. Sixty frames of 0.02 s then bring it to 0.02 within three decimals.
    /// </summary>
    [Fact]
    public void Smooth_delta_time_follows_the_delta_without_jumping()
    {
        Loop.Step(0.1f);
        Assert.Equal(0.1f, Loop.Time.SmoothDeltaTime, 5);
        Loop.Step(0.3f);
        Assert.Equal(0.14f, Loop.Time.SmoothDeltaTime, 5);
        for (var i = 0; i < 60; i++) Loop.Step(0.02f);
        Assert.Equal(0.02f, Loop.Time.SmoothDeltaTime, 3);
    }
}
