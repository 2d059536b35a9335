/*
 * Checks a wheel that spreads its items on a circle and turns a chosen one to the front. Wheel
 * builds the component with its child items, and the first Loop.Step lays them out and records one
 * front rotation per item. After that the wheel can spin while its flag is set, or SelectItem can
 * stop the spin and start a half-second tween to an item's rotation.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;
using Platform.Tweening;

namespace Client.Tests.Scripts.SceneHelpers;

public sealed class WheelDisc3DTests : ClientTestBase
{
    private const float Dt = 0.1f;

    private WheelDisc3D Wheel(int items, float radius = 2f, float startRotationY = 0f)
    {
        var wheel = new SceneObject("wheel").AddComponent<WheelDisc3D>();
        // The settings go in after the component is added, which works because the layout is done
        // in the first frame; they must be set before that step.
        wheel.radius = radius;
        wheel.startRotationY = startRotationY;
        wheel.test = Enumerable.Range(0, items).Select(i =>
        {
            var item = new SceneObject("item" + i).Transform;
            item.SetParent(wheel.Transform, false);
            return item;
        }).ToArray();
        return wheel;
    }

    [Fact]
    public void FirstFrame_LaysTheItemsOnTheCircle_AndRecordsAFullTurnOfFrontRotations()
    {
        var wheel = Wheel(4, startRotationY: 90f);
        Loop.Step(Dt);

        Assert.Equal(4, wheel.WheelDisc3DItemList.Count);
        var positions = wheel.WheelDisc3DItemList.Select(t => t.LocalPosition).ToArray();
        // Item i sits at the start angle plus i × 90 degrees, with x as cosine and z as sine. At
        // 90 degrees and radius 2, item 0 is at (0, 2), item 1 at (−2, 0) and item 2 at (0, −2).
        Assert.Equal(0f, positions[0].X, 1e-4f);
        Assert.Equal(2f, positions[0].Z, 1e-4f);
        Assert.Equal(-2f, positions[1].X, 1e-4f);
        Assert.Equal(-2f, positions[2].Z, 1e-4f);
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, wheel.quaternions.Select(q => MathF.Round(Rotations.ToEuler(q).Y, 3)));
        // A full turn brings the wheel back; the items stand upright facing world forward.
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, wheel.Transform.LocalRotation), 0.05f);
        Assert.All(wheel.WheelDisc3DItemList, t => Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, t.Rotation), 0.05f));
    }

    [Fact]
    public void Spins_ATenthOfADegreeAFrame_WhileSet()
    {
        var wheel = Wheel(3);
        wheel.isRotote = true;
        Loop.Step(Dt);
        // Measured after the first frame, so whatever the layout frame does is left out: ten more
        // frames of 0.1 degree add 1.
        var start = wheel.Transform.LocalEulerAngles.Y;
        Loop.StepFrames(10, Dt);
        Assert.Equal(1f, wheel.Transform.LocalEulerAngles.Y - start, 1e-3f);
    }

    /// <summary>
    /// The turn goes the short way to the item's recorded rotation: item 3 turns by −90 and not
    /// 270. It also depends on the current yaw: from 100, item 1 at 90 needs −10.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 90f)]
    [InlineData(3, 0f, -90f)]
    [InlineData(2, 0f, 180f)]
    [InlineData(1, 100f, -10f)]
    public void SelectItem_TurnsByTheTable_WithAHalfSecondTween(int index, float yaw, float turn)
    {
        var wheel = Wheel(4);
        Loop.Step(Dt);
        wheel.isRotote = true;
        wheel.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        Sink.Clear();
        wheel.SelectItem(index);
        Assert.False(wheel.isRotote);
        var expected = MathEx.Repeat(yaw + turn, 360f);
        Assert.Single(Sink.Texts(LogKind.Info));

        // A quarter of a second is half the tween, so the wheel must not have arrived yet; the
        // next step brings the total to 0.55 and ends it.
        Loop.Step(0.25f);
        Assert.NotEqual(expected, MathEx.Repeat(wheel.Transform.LocalEulerAngles.Y, 360f), 0.5f);
        Loop.Step(0.3f);
        Assert.Equal(expected, MathEx.Repeat(wheel.Transform.LocalEulerAngles.Y + 1e-3f, 360f), 0.05f);
    }

    [Fact]
    public void SelectItem_OfTheFrontItem_TurnsByNothing_ButStillTweens()
    {
        var wheel = Wheel(4);
        Loop.Step(Dt);
        var tweens = TweenManager.For(Loop);
        var before = wheel.Transform.LocalRotation;
        // Item 0 is already in front. The tween still exists for its half second, as the live
        // count shows, though the rotation does not change.
        wheel.SelectItem(0);
        Loop.Step(0.25f);
        Assert.Equal(1, tweens.LiveCount);
        Loop.Step(0.3f);
        Assert.Equal(0, tweens.LiveCount);
        Assert.Equal(0f, Rotations.Angle(before, wheel.Transform.LocalRotation), 1e-2f);
    }

    [Fact]
    public void WithNoItems_NothingHappens_AndABadIndexWarns()
    {
        var empty = Wheel(0);
        Loop.Step(Dt);
        empty.isRotote = true;
        empty.SelectItem(0);
        // With no items SelectItem returns before it clears the spin flag, and logs no warning.
        Assert.True(empty.isRotote);
        Assert.Empty(Warnings);

        var wheel = Wheel(2);
        Loop.Step(Dt);
        // With two items the valid indices are 0 and 1. Each call outside them warns once and
        // starts no tween.
        wheel.SelectItem(5);
        wheel.SelectItem(-1);
        Assert.Equal(2, Warnings.Count());
        Assert.Equal(0, TweenManager.For(Loop).LiveCount);
    }
}
