/*
 * Checks how a sequence places tweens on one time line and drives them as its steps. Each test
 * builds steps on a transform, moves time with Loop.Step and compares the property with a value
 * worked out by hand, mostly with linear ease so that it is proportional to time. The sequence
 * owns its steps: they play, complete and return to the pool with it.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    [Fact]
    public void Append_and_join_lay_out_the_time_line_and_each_step_starts_from_where_it_finds_its_property()
    {
        // X runs from 0 to 1 s, Y is joined at the same start, and the second X move takes 1 to
        // 1.5 s. At 1.25 s that move is half done, from 10 towards 20, which gives 15, while Y
        // rests at 10.
        var t = NewTransform();
        var s = Tweens.Sequence()
            .Append(t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(20f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1.5f, s.Duration);
        Assert.Equal(new[] { 0f, 0f, 1f }, Enumerable.Range(0, s.Count).Select(s.StartOf));
        Loop.Step(0.5f);
        Assert.Equal(new Vector3(5, 5, 0), Round(t.LocalPosition));
        Loop.Step(0.75f);
        Assert.Equal(new Vector3(15, 10, 0), Round(t.LocalPosition));
        Assert.Equal(new Vector4(10, 0, 0, 0), ((Tweener)s[2]).StartValue);

        // Going back places the steps last to first, so the first step of a property has the last word.
        s.Goto(0f);
        Assert.Equal(Vector3.Zero, Round(t.LocalPosition));
        Assert.False(s.IsPlaying());
    }

    [Fact]
    public void A_nested_tweener_captures_its_start_when_the_sequence_reaches_it()
    {
        // Y is changed to 4 during the interval, before the step begins at 1 s. At 1.5 s it is
        // half way from 4 to 10, so 7; a start taken at creation would give 5.
        var t = NewTransform();
        var late = t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear);
        Tweens.Sequence().AppendInterval(1f).Append(late);
        Loop.Step(0.5f);
        t.LocalPosition = new Vector3(0, 4, 0);
        Loop.Step(0.5f);
        Loop.Step(0.5f);
        Assert.Equal(new Vector4(4, 0, 0, 0), late.StartValue);
        Assert.Equal(7f, t.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void Sequence_loops_rewind_or_bounce_its_steps(LoopType loopType, float[] expected)
    {
        // The samples fall at 0.5, 1, 1.5 and 2 s. At 1 s Restart is already back at 0 while Yoyo
        // is at its far end; at 2 s the last loop stays where it ends, and the completion callback
        // has run once, not once a loop.
        var t = NewTransform();
        var completes = 0;
        Tweens.Sequence().Append(t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, loopType).OnComplete(() => completes++);
        foreach (var x in expected)
        {
            Loop.Step(0.5f);
            Assert.Equal(x, t.LocalPosition.X, 3);
        }
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Sequence_ease_delay_and_nested_callbacks()
    {
        var t = NewTransform();
        var calls = new List<string>();
        var step = t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnPlay(() => calls.Add("step play")).OnComplete(() => calls.Add("step complete"));
        var s = Tweens.Sequence().Append(step).SetEase(Ease.OutQuad).SetDelay(0.5f)
            .OnPlay(() => calls.Add("play")).OnComplete(() => calls.Add("complete"));
        Loop.Step(0.25f);
        Assert.Empty(calls);
        Loop.Step(0.75f);
        // One second has passed, 0.5 s of it delay. The sequence's OutQuad turns half time into
        // 0.75, and the linear step at 0.75 gives 7.5.
        Assert.Equal(7.5f, t.LocalPosition.X, 3);
        Loop.Step(0.5f);
        // The sequence's play callback comes before its step's, and its complete callback after
        // it.
        Assert.Equal(new[] { "play", "step play", "step complete", "complete" }, calls);
        Assert.False(s.IsActive());
        Assert.False(step.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_pools_it_with_its_steps_and_nested_kills_are_ignored()
    {
        var t = NewTransform();
        var step = t.TweenLocalMoveX(10f, 1f);
        var s = Tweens.Sequence().Append(step).Append(t.TweenScale(2f, 1f));
        Assert.Equal(3, Tweens.LiveCount);
        // A step cannot be killed, given loops or put into another sequence while a sequence holds
        // it.
        step.Kill();
        Assert.True(step.IsActive());
        Assert.Throws<InvalidOperationException>(() => step.SetLoops(3));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(step));
        s.Kill();
        Loop.Step(0.1f);
        Assert.False(step.IsActive());
        Assert.Equal(0, Tweens.LiveCount);
        // Four are pooled: the sequence, its two steps, and the empty sequence made for the Append
        // that threw.
        Assert.Equal(4, Tweens.PooledCount);
    }

    [Fact]
    public void Complete_runs_every_step_to_its_end()
    {
        var t = NewTransform();
        var s = Tweens.Sequence().Append(t.TweenLocalMoveX(3f, 1f)).Append(t.TweenLocalMoveY(4f, 1f)).Join(t.TweenScale(2f, 0.5f));
        // Only the first step is under way here, so Complete must also run the Y move, which has
        // not begun.
        Loop.Step(0.1f);
        s.Complete();
        Assert.Equal(new Vector3(3, 4, 0), Round(t.LocalPosition));
        Assert.Equal(new Vector3(2), Round(t.LocalScale));
        Assert.False(s.IsActive());
    }

    /// <summary>
    /// Vector3 equality is exact, so float noise is rounded away at three decimals first.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
