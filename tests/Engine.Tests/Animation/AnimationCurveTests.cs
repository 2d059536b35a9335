/*
 * Pins how AnimationCurve evaluates between, at and beyond its keys, how it orders and refuses
 * keys, and that evaluating allocates no memory.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// With flat tangents the curve is 1 - 0.5 * (3t*t - 2t*t*t), so t = 0.5 gives 1 - 0.5 * 0.5 =
    /// 0.75. Times -3 and 7 take the first and last key's value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(-3f, 1f)]
    [InlineData(7f, 0.5f)]
    public void Flat_tangents_give_the_hermite_ease_and_clamp_outside_the_keys(float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.5f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_linear_curve_is_linear_and_keys_are_kept_in_time_order()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);

        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        // AddKey returns the new key's index in time order; a time already taken returns -1 and
        // leaves the old value 10 in place.
        Assert.Equal(1, curve.AddKey(0.5f, 5));
        Assert.Equal(-1, curve.AddKey(1f, 99));
        Assert.Equal(10f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void Empty_single_and_stepped_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1, 7)).Evaluate(-1));
        // An infinite out tangent holds 1 right up to the next key.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 2));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));
    }

    [Fact]
    public void Evaluation_allocates_nothing()
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        curve.AddKey(0.5f, 0.7f);
        // Calling once first keeps one-time start-up costs out of the measured loop.
        var sum = curve.Evaluate(0.3f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) sum += curve.Evaluate(i / 1000f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }
}
