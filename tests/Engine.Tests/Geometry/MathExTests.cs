/*
 * Checks the angle, wrapping, smoothing and stepping helpers of MathEx at the points where such
 * functions tend to go wrong: range ends, float rounding, overshoot and zero time. The smoothing
 * tests compare against the exact solution of a critically damped spring, so any change to the
 * formula shows up as a numeric difference.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

public class MathExTests
{
    /// <summary>
    /// The range is above -180 and up to 180, so a half turn comes out as +180 from either side.
    /// For example, -190 turns into -190 + 360 = 170.
    /// </summary>
    [Theory]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(180, 0, 180)]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 540, 180)]
    [InlineData(0, -190, 170)]
    [InlineData(0, 179.5f, 179.5f)]
    [InlineData(0, -179.5f, -179.5f)]
    [InlineData(720, 0, 0)]
    public void DeltaAngleIsTheShortestTurnInHalfOpenRange(float current, float target, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(current, target), 4);

    /// <summary>
    /// The result must stay below the length. For -1e-9, adding 360 rounds to exactly 360 in a
    /// float, so that case has to come back as 0.
    /// </summary>
    [Theory]
    [InlineData(370, 360, 10)]
    [InlineData(-10, 360, 350)]
    [InlineData(360, 360, 0)]
    [InlineData(-1e-9f, 360, 0)]
    [InlineData(5.5f, 2, 1.5f)]
    public void RepeatWrapsIntoRange(float t, float length, float expected) =>
        Assert.Equal(expected, MathEx.Repeat(t, length), 4);

    [Fact]
    public void SmoothDampAngleRisesThrough360WithoutOvershoot()
    {
        var angle = 350f;
        var velocity = 0f;
        var previous = angle;
        for (var i = 0; i < 180; i++)
        {
            // The short way from 350 to 10 is 20 degrees up, so the angle climbs to 370 and is not
            // wrapped at 360; a wrap would break the rising check.
            angle = MathEx.SmoothDampAngle(angle, 10, ref velocity, 0.3f, 1f / 60f);
            Assert.True(angle >= previous, $"frame {i}: {angle} after {previous}");
            Assert.True(angle <= 370f, $"frame {i}: overshot to {angle}");
            previous = angle;
        }
        Assert.Equal(370f, angle, 1);
    }

    [Fact]
    public void SmoothDampFollowsTheClosedFormWhateverTheFrameSplit()
    {
        const float smooth = 0.1f;
        // With a smooth time of 0.1 this is 20 per second. Starting at rest, the distance left
        // after t seconds is (1 + 20t)·e^(-20t).
        var omega = 2 / smooth;
        float Closed(float t) => 1 - (1 + omega * t) * MathF.Exp(-omega * t); // from 0 to 1 at rest

        var x = 0f;
        var v = 0f;
        for (var frame = 1; frame <= 30; frame++)
        {
            x = MathEx.SmoothDamp(x, 1, ref v, smooth, 1f / 60f);
            Assert.Equal(Closed(frame / 60f), x, 4);
        }
        var once = 0f;
        var v1 = 0f;
        // One step of 0.5 s must match the 30 steps of 1/60 s above in position and speed, so the
        // result cannot depend on the frame rate.
        once = MathEx.SmoothDamp(once, 1, ref v1, smooth, 0.5f);
        Assert.Equal(x, once, 4);
        Assert.Equal(v, v1, 3);

        var tiny = 0f;
        var tv = 0f;
        tiny = MathEx.SmoothDamp(tiny, 5, ref tv, 0, 0.1f); // below the minimum smooth time: snaps, no NaN
        Assert.Equal(5f, tiny, 4);
        Assert.Equal(2f, MathEx.SmoothDamp(2, 5, ref tv, 0.3f, 0)); // no time, no change

        var p = Vector3.Zero;
        var pv = Vector3.Zero;
        for (var i = 0; i < 30; i++) p = MathEx.SmoothDamp(p, new Vector3(1, 0, -2), ref pv, smooth, 1f / 60f);
        Assert.Equal(Closed(0.5f), p.X, 4);
        // Each axis follows the same curve scaled by its own distance, here -2.
        Assert.Equal(-2 * Closed(0.5f), p.Z, 4);
    }

    [Fact]
    public void SmoothDampStopsAtTheTargetWhenItsSpeedWouldCarryItPast()
    {
        var v = 100f;
        // Uncapped, the spring would land near 6.8, far past the target at 1. The result is
        // therefore held at the target and the speed cleared, or the next step would carry on past
        // it.
        var x = MathEx.SmoothDamp(0, 1, ref v, 0.5f, 0.1f);
        Assert.Equal(1f, x);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// A step never passes the target: 9 towards 10 by 2 gives 10. The vector form limits the
    /// length of the move in the same way.
    /// </summary>
    [Fact]
    public void MoveTowardsStepsAndLands()
    {
        Assert.Equal(3f, MathEx.MoveTowards(1, 10, 2));
        Assert.Equal(10f, MathEx.MoveTowards(9, 10, 2));
        Assert.Equal(-1f, MathEx.MoveTowards(1, -10, 2));
        Assert.Equal(new Vector3(0, 0, 2), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 2));
        Assert.Equal(new Vector3(0, 0, 5), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 7));
        Assert.Equal(360f, MathEx.MoveTowardsAngle(350, 10, 10));   // the short way, not wrapped
        Assert.Equal(10f, MathEx.MoveTowardsAngle(355, 10, 20));    // within reach: exactly the target
        Assert.Equal(360f, MathEx.MoveTowardsAngle(350, 170, 10));  // half a turn away goes the positive way
    }
}
