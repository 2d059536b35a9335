/*
 * Checks single tweens: easing, start values, loops, delays, callbacks, control calls, update
 * phases, pooling and failures. A test makes a tween on a fresh transform, or through a getter and
 * setter, steps the loop by a known time and compares the result with a hand-worked value. Where
 * no ease is set, OutQuad applies, so those values are not proportional to time. A finished or
 * killed tween goes back to the manager's pool unless auto-kill is off.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Scene;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class TweenerTests : TweenFixture
{
    [Fact]
    public void Eases_start_at_zero_and_end_at_one_and_out_quad_is_the_default()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            var mid = EaseFunctions.Evaluate(ease, 0.5f);
            // The range is wider than 0 to 1 because some eases overshoot, as OutBack does below.
            Assert.InRange(mid, -0.5f, 1.5f);
        }
        Assert.Equal(0.75f, EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.25f, EaseFunctions.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutCubic, 0.5f), 5);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.7f) > 1f);

        var t = NewTransform();
        var tween = t.TweenLocalMoveX(8f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Loop.Step(0.5f);
        // OutQuad at half time is 0.75, and 0.75 of 8 is 6.
        Assert.Equal(6f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void Start_value_is_taken_when_the_tweener_first_runs_not_when_it_is_made()
    {
        var t = NewTransform();
        var tween = t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        // The move after creation counts: from 6 to 10, half way is 8. A start taken at creation
        // would give 5.
        t.LocalPosition = new Vector3(6, 0, 0);
        Loop.Step(0.5f);
        Assert.Equal(new Vector4(6, 0, 0, 0), tween.StartValue);
        Assert.Equal(8f, t.LocalPosition.X, 4);
        Loop.Step(0.5f);
        Assert.Equal(10f, t.LocalPosition.X, 4);
        Assert.False(tween.IsActive());
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 5f, 10f, 15f, 20f })]
    public void Loops_restart_bounce_or_add_up(LoopType loopType, float[] expectedEveryHalfSecond)
    {
        // Each loop lasts 1 s, so the second and fourth samples fall on loop ends. Incremental
        // starts its second loop from 10 and reaches 20, and Yoyo ends where it began.
        var t = NewTransform();
        var completes = 0;
        t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(2, loopType).OnComplete(() => completes++);
        foreach (var expected in expectedEveryHalfSecond)
        {
            Loop.Step(0.5f);
            Assert.Equal(expected, t.LocalPosition.X, 3);
        }
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.LiveCount);
    }

    [Fact]
    public void Infinite_loops_never_complete_and_complete_does_not_end_them()
    {
        var t = NewTransform();
        var tween = t.TweenLocalMoveX(1f, 0.5f).SetLoops(-1);
        // 100 frames of 0.1 s make 10 s, which is 20 loops of 0.5 s. Complete leaves both the
        // count and the tween alone, as an endless tween has no end to jump to.
        Loop.StepFrames(100, 0.1f);
        tween.Complete();
        Assert.True(tween.IsActive());
        Assert.Equal(20, tween.CompletedLoops);
    }

    [Fact]
    public void Delay_and_callbacks_run_in_order_and_auto_kill_ends_the_tween()
    {
        var t = NewTransform();
        var calls = new List<string>();
        var tween = t.TweenLocalMoveX(1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.3f)
            .OnPlay(() => calls.Add("play")).OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete"));
        Loop.Step(0.2f);
        Assert.Empty(calls);
        // At 0.4 s the 0.3 s delay is over and 0.1 s of the 0.2 s move has run, hence 0.5.
        Loop.Step(0.2f);
        Assert.Equal(new[] { "play", "update" }, calls);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        // The last frame still sends an update before it sends complete.
        Loop.Step(0.2f);
        Assert.Equal(new[] { "play", "update", "update", "complete" }, calls);
        Assert.False(tween.IsActive());

        // With auto-kill off the tween stays active after its end, so it is both complete and
        // alive.
        var kept = t.TweenLocalMoveX(2f, 0.1f).SetAutoKill(false);
        Loop.StepFrames(3, 0.1f);
        Assert.True(kept.IsActive());
        Assert.True(kept.IsComplete());
    }

    [Fact]
    public void Pause_play_goto_complete_and_kill()
    {
        var t = NewTransform();
        var calls = 0;
        var tween = t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        Loop.Step(0.2f);
        tween.Pause();
        // The paused 0.5 s must not count, so X stays at the 2 reached after 0.2 s.
        Loop.Step(0.5f);
        Assert.Equal(2f, t.LocalPosition.X, 3);
        // Goto places the value at once but leaves the tween paused unless andPlay is given.
        tween.Goto(0.5f);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Assert.False(tween.IsPlaying());
        tween.Goto(0f, andPlay: true);
        Loop.Step(0.3f);
        Assert.Equal(3f, t.LocalPosition.X, 3);
        tween.Complete(withCallbacks: false);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive());

        // Starts from the 10 that the completed tween left. Killing with complete jumps to the end
        // value and runs the callback.
        var second = t.TweenLocalMoveX(0f, 1f).OnComplete(() => calls++);
        Loop.Step(0.1f);
        second.Kill(complete: true);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.Equal(1, calls);

        var third = t.TweenLocalMoveX(5f, 1f).OnComplete(() => calls++);
        Loop.Step(0.1f);
        third.Kill();
        Loop.Step(0.5f);
        Assert.Equal(1, calls);
        // A plain kill leaves the value where it was. After 0.1 s OutQuad gives 1 - 0.9 * 0.9 =
        // 0.19, and 0.19 of 5 is 0.95.
        Assert.InRange(t.LocalPosition.X, 0.5f, 1.5f);
    }

    [Fact]
    public void Update_phases_and_unscaled_time()
    {
        var normal = NewTransform("normal");
        var late = NewTransform("late");
        var fixedStep = NewTransform("fixed");
        var unscaled = NewTransform("unscaled");
        normal.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        late.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        fixedStep.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        unscaled.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Normal, ignoreTimeScale: true);
        Loop.Step(0.1f);
        // With the time scale at 0, the 0.3 s frame moves only the tween that ignores the scale:
        // 0.1 + 0.3 = 0.4.
        Loop.Time.TimeScale = 0f;
        Loop.Step(0.3f);
        Assert.Equal(0.1f, normal.LocalPosition.X, 3);
        Assert.Equal(0.1f, late.LocalPosition.X, 3);
        Assert.Equal(0.4f, unscaled.LocalPosition.X, 3);
        Loop.Time.TimeScale = 1f;
        Loop.Step(0.2f);
        // Fixed steps of 0.02 s: the first 0.1 s frame found the tween still in the normal list.
        Assert.Equal(0.3f, normal.LocalPosition.X, 3);
        // The lower bound is the last 0.2 s less one fixed step of 0.02 s; the upper is the full
        // 0.3 s of scaled time plus rounding.
        Assert.InRange(fixedStep.LocalPosition.X, 0.18f, 0.301f);
    }

    [Fact]
    public void Rotation_turns_per_euler_component_beyond_360()
    {
        // Half of 450 is 225, and 0.9 of it is 405, which reads back as 45. Turning the shortest
        // way to the same final pose would cover only 90 degrees and show 45 at half time.
        var t = NewTransform();
        t.TweenLocalRotate(new Vector3(0, 0, 450), 1f).SetEase(Ease.Linear);
        Loop.Step(0.5f);
        Assert.Equal(225f, t.LocalEulerAngles.Z, 2);
        Loop.Step(0.4f);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Snapping_rounds_and_curves_ease()
    {
        var t = NewTransform();
        t.TweenLocalMoveX(10f, 1f, snapping: true).SetEase(Ease.Linear);
        // The linear value is 3.3, which snapping rounds to 3, so the comparison needs no
        // tolerance.
        Loop.Step(0.33f);
        Assert.Equal(3f, t.LocalPosition.X);

        var u = NewTransform();
        // The curve's keys span 0 to 4, not 0 to 1, so the tween's progress is scaled to that
        // span: 0.25 falls at key time 1, where the curve is about 0.25, and 0.25 of 4 is 1.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 0.5f), new Keyframe(4, 1));
        u.TweenLocalMoveY(4f, 1f).SetEase(curve);
        Loop.Step(0.25f);
        Assert.Equal(1f, u.LocalPosition.Y, 1);
    }

    [Fact]
    public void Destroyed_targets_kill_their_tweens_silently_and_kill_by_target()
    {
        var obj = new SceneObject("gone");
        int updates = 0, completes = 0;
        var tween = obj.Transform.TweenLocalMoveX(1f, 1f).OnUpdate(() => updates++).OnComplete(() => completes++);
        Loop.Step(0.1f);
        SceneObject.Destroy(obj);
        Loop.Step(0.1f);
        // The count is read one frame after the destroy, so the test demands silence from then on
        // and not within that first frame.
        var updatesAtDestroy = updates;
        Loop.Step(0.1f);
        Assert.False(tween.IsActive());
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(0, completes);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);

        var keep = NewTransform("keep");
        var a = keep.TweenLocalMoveX(1f, 1f);
        var b = keep.TweenScale(2f, 1f);
        var other = NewTransform("other").TweenLocalMoveX(1f, 1f);
        // KillTweens returns how many tweens it killed and touches only those of its own target.
        Assert.Equal(2, keep.KillTweens());
        Assert.False(a.IsActive() || b.IsActive());
        Assert.True(other.IsActive());
    }

    [Fact]
    public void Killed_tweens_are_pooled_and_a_steady_frame_allocates_nothing()
    {
        var objects = Enumerable.Range(0, 50).Select(i => NewTransform("o" + i)).ToArray();
        var first = objects[0].TweenLocalMoveX(1f, 0.1f);
        // A pooled tween is handed out again as the same object, so a reference kept from an
        // earlier use now points at another tween; UseCount, one higher on each reuse, tells them
        // apart.
        var uses = first.UseCount;
        Loop.StepFrames(2, 0.1f);
        Assert.Equal(1, Tweens.PooledCount);
        var again = objects[1].TweenLocalMoveX(1f, 0.1f);
        Assert.Same(first, again);
        Assert.Equal(uses + 1, again.UseCount);

        foreach (var o in objects) o.TweenLocalMove(new Vector3(5), 100f).SetLoops(-1, LoopType.Yoyo);
        // Ten unmeasured frames let first-use work happen before counting starts. The tweens are
        // long and endless, so none finishes and is replaced during the measured frames.
        Loop.StepFrames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Loop.StepFrames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_the_tween_goes_on()
    {
        var t = NewTransform();
        var tween = t.TweenLocalMoveX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        // Two frames show that the exception neither escapes the step nor ends the tween.
        Loop.StepFrames(2, 0.1f);
        Assert.True(tween.IsActive());
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void Value_tweens_through_getter_and_setter()
    {
        var v = new Vector2(1, 1);
        // The start is read through the getter: half way from (1, 1) to (3, 5) is (2, 3).
        Tweens.To(() => v, x => v = x, new Vector2(3, 5), 1f).SetEase(Ease.Linear);
        Loop.Step(0.5f);
        Assert.Equal(2f, v.X, 3);
        Assert.Equal(3f, v.Y, 3);
    }
}
