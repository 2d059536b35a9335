/*
 * Checks the timed flight of MoveToObject from a start to a moving target, and what happens when
 * it ends. Scene supplies the mover and both end points, SetMoveData starts the flight, and frames
 * of a tenth of a second advance it. At the end the create-destroy callback runs first; then the
 * destroy callback runs if there is one, and otherwise the mover destroys itself.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Scene;

namespace Client.Tests.Scripts.SceneHelpers;

public sealed class MoveToObjectTests : ClientTestBase
{
    private const float Dt = 0.1f;

    private (MoveToObject Mover, Transform Start, Transform Target) Scene()
    {
        var start = new SceneObject("start").Transform;
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(10, 0, 0);
        var mover = new SceneObject("mover").AddComponent<MoveToObject>();
        return (mover, start, target);
    }

    [Fact]
    public void FliesToTheTargetOverTheTime_FollowingIt_ThenDestroysItself()
    {
        var (mover, start, target) = Scene();
        Loop.Step(Dt);
        mover.SetMoveData(1f, start, target, null, null);
        Assert.True(mover.started);
        Loop.StepFrames(5, Dt);
        Assert.Equal(5f, mover.Transform.Position.X, 1e-3f);
        // The position is interpolated from the start to wherever the target is now. At 0.6 of the
        // time that is 0.6 × 20 = 12, a jump from 5, not a step onward from the last position.
        target.Position = new Vector3(20, 0, 0);
        Loop.Step(Dt);
        Assert.Equal(12f, mover.Transform.Position.X, 1e-3f);
        // Brings the total to 1.1 seconds, past the 1 second duration, so rounding in the summed
        // frame times cannot leave the flight unfinished.
        Loop.StepFrames(5, Dt);

        Assert.False(mover.started);
        Assert.True(mover.SceneObject.IsDestroyed);
        Assert.Equal(new Vector3(20, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void BothCallbacks_RunCreateDestroyFirst_AndTheObjectStays()
    {
        var (mover, start, target) = Scene();
        var calls = new List<string>();
        // The destroy callback is passed before the create-destroy callback but runs after it. Ten
        // frames far outlast the 0.3 seconds, so the list would also reveal a callback that ran
        // twice.
        mover.SetMoveData(0.3f, start, target, () => calls.Add("destroy"), () => calls.Add("create-destroy"));
        Loop.StepFrames(10, Dt);

        Assert.Equal(new[] { "create-destroy", "destroy" }, calls);
        Assert.False(mover.SceneObject.IsDestroyed);
        Assert.Equal(target.Position, mover.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATargetDestroyedHalfway_StopsTheFlightWhereItIs_AndTheCallbacksStillRun(bool withDestroyCallback)
    {
        var (mover, start, target) = Scene();
        var calls = new List<string>();
        mover.SetMoveData(1f, start, target, withDestroyCallback ? () => calls.Add("destroy") : null, () => calls.Add("create-destroy"));
        Loop.StepFrames(5, Dt);
        var at = mover.Transform.Position;
        // Destroys the target at once, halfway through. The mover must keep the position it had,
        // yet still go through the normal ending.
        SceneObject.DestroyNow(target.SceneObject);
        Loop.StepFrames(10, Dt);

        Assert.Equal(at, mover.Transform.Position);
        Assert.False(mover.started);
        Assert.Equal(withDestroyCallback ? new[] { "create-destroy", "destroy" } : new[] { "create-destroy" }, calls);
        // The mover destroys itself just when no destroy callback was given; supplying one hands
        // that decision to the caller.
        Assert.Equal(!withDestroyCallback, mover.SceneObject.IsDestroyed);
    }
}
