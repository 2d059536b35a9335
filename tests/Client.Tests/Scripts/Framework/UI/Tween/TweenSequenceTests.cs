/*
 * Tests how TweenSequence turns its SequenceAnimation steps into a tween: order and overlap, start
 * values, speed-based durations, supported target kinds, and the play, rewind, pause and kill
 * calls. Step builds one step and Sequence puts steps on a new component; tests then build a tween
 * and move time with Loop.Step, or call CreateTween on a single step. Easing is linear, so
 * expected positions are plain proportions of elapsed time. Log, inherited from the fixture, is
 * read for the errors and warnings of bad steps.
 */
using System.Numerics;
using Client.Framework;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;

namespace Client.Tests.Scripts.Framework.UI.Tween;

public sealed class TweenSequenceTests : ClientFixture
{
    public TweenSequenceTests()
    {
        // Lets one step advance time by up to a second; under a lower cap the half-second steps
        // below would fall short of their expected positions.
        Loop.Time.MaximumDeltaTime = 1f;
    }

    /// <summary>
    /// Leaves UseFromValue off, so a step starts from the target's current value unless the test
    /// sets it. The duration argument is read as a speed once SpeedBased is set.
    /// </summary>
    private static SequenceAnimation Step(SequenceTweenType type, object? target, Vector4 to, float duration = 1f, AddType add = AddType.Append) =>
        new() { AnimationType = type, Target = target, ToValue = to, DurationOrSpeed = duration, AddType = add, Ease = Ease.Linear };

    private static TweenSequence Sequence(params SequenceAnimation[] steps)
    {
        // The component is added to an active object and gets its steps afterwards, so a test has
        // to start the tween itself.
        var seq = new SceneObject("Seq").AddComponent<TweenSequence>();
        seq.m_Sequence = steps;
        seq.m_Ease = Ease.Linear;
        return seq;
    }

    [Fact]
    public void Joined_steps_run_together_forward_and_reversed_the_joined_step_runs_first()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var stepA = Step(SequenceTweenType.TweenLocalMoveX, a, new Vector4(10, 0, 0, 0));
        var stepB = Step(SequenceTweenType.TweenLocalMoveX, b, new Vector4(10, 0, 0, 0), add: AddType.Join);
        // FromValue is left at its default of zero, so both steps run from 0 to 10 forward and
        // from 10 to 0 reversed.
        stepA.UseFromValue = stepB.UseFromValue = true;
        var seq = Sequence(stepA, stepB);

        var forward = seq.TweenPlay()!;
        Assert.Equal(1f, forward.Duration);
        Loop.Step(0.5f);
        Assert.Equal(5f, a.LocalPosition.X, 3);
        Assert.Equal(5f, b.LocalPosition.X, 3);
        // Runs past the 1 s duration, so both targets have arrived at 10 before the reversed
        // build.
        Loop.Step(0.6f);

        // Steps are added from last to first. B comes first with nothing before it to join, and A
        // is an append, so it starts at 1 s and the total is 2 s instead of 1. After 0.5 s B is
        // halfway and A still at 10; after 1.5 s B is at 0 and A at 5.
        var reversed = seq.TweenRewind()!;
        Assert.Equal(2f, reversed.Duration);
        Assert.Same(b, ((Tweener)reversed[0]).Subject);
        Assert.Equal(1f, reversed.StartOf(1));
        Loop.Step(0.5f);
        Assert.Equal(5f, b.LocalPosition.X, 3);
        Assert.Equal(10f, a.LocalPosition.X, 3);
        Loop.Step(1f);
        Assert.Equal(0f, b.LocalPosition.X, 3);
        Assert.Equal(5f, a.LocalPosition.X, 3);
    }

    [Fact]
    public void Building_sets_each_target_to_its_step_start_and_each_tweener_takes_its_start_when_it_first_runs()
    {
        var t = new SceneObject("T").Transform;
        var first = Step(SequenceTweenType.TweenLocalMoveX, t, new Vector4(10, 0, 0, 0));
        first.UseFromValue = true;
        first.FromValue = new Vector4(5, 0, 0, 0);
        var second = Step(SequenceTweenType.TweenLocalMoveX, t, new Vector4(60, 0, 0, 0));
        second.UseFromValue = true;
        second.FromValue = new Vector4(50, 0, 0, 0);
        var seq = Sequence(first, second);

        seq.TweenPlay();
        // Building applies the from values in step order, 5 and then 50, so the last one remains
        // on the target.
        Assert.Equal(50f, t.LocalPosition.X);
        Loop.Step(0.5f);
        // The first tweener reads its start when it runs and finds 50, not its own 5: halfway from
        // 50 to 10 is 30. The second starts from the 10 left behind, so halfway to 60 is 35.
        Assert.Equal(30f, t.LocalPosition.X, 3);
        Loop.Step(1f);
        Assert.Equal(35f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void A_from_value_step_reversed_jumps_to_the_end_value_and_tweens_to_the_from_value()
    {
        var t = new SceneObject("T").Transform;
        var step = Step(SequenceTweenType.TweenScaleX, t, new Vector4(2, 0, 0, 0));
        step.UseFromValue = true;
        step.FromValue = new Vector4(0.5f, 0, 0, 0);
        var seq = Sequence(step);
        seq.TweenRewind();
        // The end value is applied at build time, before any frame has run.
        Assert.Equal(2f, t.LocalScale.X);
        Loop.Step(1.1f);
        Assert.Equal(0.5f, t.LocalScale.X, 3);
    }

    /// <summary>
    /// Duration is distance over speed, the same in both directions: 10 / 5 = 2 s for a move, and
    /// the vector (3, 4) has length 5, so 5 s at speed 1. Rotation takes the short way, 350 to 10
    /// degrees being 20, so 2 s at speed 10. A speed of zero or below gives duration 0 and a
    /// warning instead of a division.
    /// </summary>
    [Theory]
    [InlineData(SequenceTweenType.TweenMoveX, 0f, 0f, 10f, 0f, 5f, false, 2f)]
    [InlineData(SequenceTweenType.TweenMoveX, 0f, 0f, 10f, 0f, 5f, true, 2f)]
    [InlineData(SequenceTweenType.TweenRotate, 0f, 350f, 0f, 10f, 10f, false, 2f)]
    [InlineData(SequenceTweenType.TweenRotate, 0f, 350f, 0f, 10f, 10f, true, 2f)]
    [InlineData(SequenceTweenType.TweenLocalMove, 0f, 0f, 3f, 4f, 1f, false, 5f)]
    [InlineData(SequenceTweenType.TweenMoveX, 0f, 0f, 10f, 0f, 0f, false, 0f)]
    [InlineData(SequenceTweenType.TweenMoveX, 0f, 0f, 10f, 0f, -2f, false, 0f)]
    public void Speed_based_steps_last_distance_over_speed(SequenceTweenType type, float fromX, float fromY, float toX, float toY, float speed, bool reverse, float seconds)
    {
        var t = new SceneObject("T").Transform;
        var step = Step(type, t, new Vector4(toX, toY, 0, 0), speed);
        step.SpeedBased = true;
        step.UseFromValue = true;
        step.FromValue = new Vector4(fromX, fromY, 0, 0);
        var tween = step.CreateTween(reverse)!;
        Assert.Equal(seconds, tween.Duration, 4);
        if (speed <= 0) Assert.Contains(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("not positive"));
    }

    [Fact]
    public void Euler_angle_measure_wraps_each_axis_into_half_a_turn()
    {
        // The raw difference of 340 degrees wraps to 20, in either direction.
        Assert.Equal(20f, SequenceAnimation.GetEulerAnglesAngle(new Vector3(0, 350, 0), new Vector3(0, 10, 0)), 4);
        Assert.Equal(20f, SequenceAnimation.GetEulerAnglesAngle(new Vector3(0, 10, 0), new Vector3(0, 350, 0)), 4);
        // 724 is two full turns plus 4, so the axes differ by 3 and 4 and the combined angle is 5.
        Assert.Equal(5f, SequenceAnimation.GetEulerAnglesAngle(new Vector3(0, 0, 0), new Vector3(3, 724, 0)), 4);
        Assert.Equal(180f, SequenceAnimation.GetEulerAnglesAngle(Vector3.Zero, new Vector3(180, 0, 0)), 4);
    }

    [Fact]
    public void Steps_of_the_wrong_kind_are_skipped_with_the_error_line_and_set_nothing()
    {
        var plain = new SceneObject("Plain").Transform;
        plain.LocalPosition = new Vector3(7, 0, 0);
        var moving = new SceneObject("Moving").Transform;
        // Three of the four steps cannot be built: an anchor move on a plain Transform, a fade
        // without a target, and an undefined type. The local move at index 2 must survive them.
        var seq = Sequence(
            Step(SequenceTweenType.TweenAnchorPos, plain, new Vector4(1, 1, 0, 0)),
            Step(SequenceTweenType.TweenFade, null, new Vector4(0, 0, 0, 0)),
            Step(SequenceTweenType.TweenLocalMoveX, moving, new Vector4(4, 0, 0, 0)),
            Step((SequenceTweenType)99, moving, Vector4.Zero));
        var built = seq.TweenPlay()!;
        Assert.Equal(1, built.Count);
        // The indexes are positions in the step array, not in the built tween, so the valid step
        // leaves a gap at 2. An undefined enum value prints as its number.
        Assert.Equal(new[]
        {
            "Tweener is null. Index:0, Animation Type:TweenAnchorPos, Component Type:Transform",
            "Tweener is null. Index:1, Animation Type:TweenFade, Component Type:null",
            "Tweener is null. Index:3, Animation Type:99, Component Type:Transform",
        }, Log.Texts(LogKind.Error));
        Assert.Equal(new Vector3(7, 0, 0), plain.LocalPosition);

        // The kind check covers the object that supplies the end value too: a Transform has no
        // colour to read, so no tween is created even though the Image target is valid.
        var toTarget = Step(SequenceTweenType.TweenColor, new SceneObject("I").AddComponent<Image>(), Vector4.Zero);
        toTarget.UseToTarget = true;
        toTarget.ToTarget = plain;
        Assert.Null(toTarget.CreateTween(false));
        // A sequence without steps gives null, so callers of TweenPlay have to allow for it.
        Assert.Null(Sequence().TweenPlay());
    }

    [Fact]
    public void Every_type_tweens_its_property_of_its_kind_of_target()
    {
        var ui = new SceneObject("UI");
        var rect = ui.AddComponent<RectTransform>();
        var image = ui.AddComponent<Image>();
        var group = ui.AddComponent<CanvasGroup>();
        var layout = ui.AddComponent<LayoutElement>();
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        // The slider step aims at 10, which the slider could not hold under a smaller maximum.
        slider.maxValue = 10f;
        var to = new Vector4(0.25f, 0.5f, 0.75f, 0.5f);
        // Each row pairs a type with a target it accepts and a reader that pads the property to a
        // Vector4, so one comparison serves all sizes. A new type needs a row here to be covered.
        var cases = new (SequenceTweenType Type, object Target, Func<Vector4> Read)[]
        {
            (SequenceTweenType.TweenMove, ui.Transform, () => V(ui.Transform.Position)),
            (SequenceTweenType.TweenMoveY, ui.Transform, () => X(ui.Transform.Position.Y)),
            (SequenceTweenType.TweenLocalMove, rect, () => V(ui.Transform.LocalPosition)),
            (SequenceTweenType.TweenLocalMoveZ, ui.Transform, () => X(ui.Transform.LocalPosition.Z)),
            (SequenceTweenType.TweenScale, ui.Transform, () => V(ui.Transform.LocalScale)),
            (SequenceTweenType.TweenScaleZ, ui.Transform, () => X(ui.Transform.LocalScale.Z)),
            (SequenceTweenType.TweenLocalRotate, ui.Transform, () => V(ui.Transform.LocalEulerAngles)),
            (SequenceTweenType.TweenAnchorPos, rect, () => new Vector4(rect.anchoredPosition, 0, 0)),
            (SequenceTweenType.TweenAnchorPosY, ui.Transform, () => X(rect.anchoredPosition.Y)),
            (SequenceTweenType.TweenAnchorPosZ, rect, () => X(rect.anchoredPosition3D.Z)),
            (SequenceTweenType.TweenAnchorPos3D, rect, () => V(rect.anchoredPosition3D)),
            (SequenceTweenType.TweenSizeDelta, rect, () => new Vector4(rect.sizeDelta, 0, 0)),
            (SequenceTweenType.TweenColor, image, () => image.color.ToVector4()),
            (SequenceTweenType.TweenFade, image, () => X(image.color.A)),
            (SequenceTweenType.TweenCanvasGroupFade, group, () => X(group.alpha)),
            (SequenceTweenType.TweenFillAmount, image, () => X(image.fillAmount)),
            (SequenceTweenType.TweenMinSize, layout, () => new Vector4(layout.minWidth, layout.minHeight, 0, 0)),
            (SequenceTweenType.TweenPreferredSize, layout, () => new Vector4(layout.preferredWidth, layout.preferredHeight, 0, 0)),
            (SequenceTweenType.TweenFlexibleSize, layout, () => new Vector4(layout.flexibleWidth, layout.flexibleHeight, 0, 0)),
            (SequenceTweenType.TweenSliderValue, slider, () => X(slider.value)),
        };
        foreach (var (type, target, read) in cases)
        {
            // The end value is (10, 20, 30, 20), distinct in its first three components so that a
            // mixed-up axis shows. The duration hardly matters because Complete jumps to the end.
            var step = Step(type, target, to * 40f, 0.1f);
            var tween = step.CreateTween(false);
            Assert.NotNull(tween);
            tween!.Complete();
            // The tween tells how many components its property has; the rest of the end value is
            // masked out, so a one-component type compares just X, here 10.
            var dimension = tween.Property.Dimension;
            var expected = Mask(to * 40f, dimension);
            if (type == SequenceTweenType.TweenColor) expected = Vector4.Clamp(expected, Vector4.Zero, new Vector4(float.MaxValue));
            // These two properties hold values from 0 to 1, so the requested 10 reads back as 1.
            // TweenFade on the image is not limited this way and is expected at 10.
            if (type is SequenceTweenType.TweenCanvasGroupFade or SequenceTweenType.TweenFillAmount) expected = new Vector4(1, 0, 0, 0);
            Assert.True(Vector4.Distance(expected, Mask(read(), dimension)) < 0.01f, $"{type}: {read()} instead of {expected}");
        }
        // Snapping applies only where the table allows it.
        var snapped = Step(SequenceTweenType.TweenAnchorPosX, rect, new Vector4(10, 0, 0, 0));
        snapped.Snapping = true;
        Assert.True(snapped.CreateTween(false)!.Snapping);
        // The scale type does not support snapping, so the step's flag has no effect on its tween.
        var unsnapped = Step(SequenceTweenType.TweenScale, rect, new Vector4(10, 0, 0, 0));
        unsnapped.Snapping = true;
        Assert.False(unsnapped.CreateTween(false)!.Snapping);
        // The image's object also carries a CanvasGroup, but the step goes by the target it was
        // given and does not look for a sibling component.
        Assert.Null(Step(SequenceTweenType.TweenCanvasGroupFade, image, Vector4.Zero).CreateTween(false));
        Assert.Null(Step(SequenceTweenType.TweenFillAmount, slider, Vector4.Zero).CreateTween(false));
    }

    [Fact]
    public void Goto_after_a_finished_play_rebuilds_and_stays_at_the_start()
    {
        var t = new SceneObject("T").Transform;
        var seq = Sequence(Step(SequenceTweenType.TweenLocalMoveX, t, new Vector4(10, 0, 0, 0)));
        var first = seq.TweenPlay();
        Loop.Step(1.1f);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        // A finished tween is no longer active, so TweenGoto has to build a new one.
        Assert.False(seq.IsTweenActive);
        seq.TweenGoto();
        Assert.True(seq.IsTweenActive);
        Assert.False(seq.m_Tween!.IsPlaying());
        Loop.Step(0.5f);
        // The step has no from value, so rebuilding leaves the target at 10, and the new tween is
        // paused and moves nothing.
        Assert.Equal(10f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_kills_the_previous_build_but_tween_play_and_rewind_leave_it_running()
    {
        var t = new SceneObject("T").Transform;
        var seq = Sequence(Step(SequenceTweenType.TweenLocalMoveX, t, new Vector4(10, 0, 0, 0)));
        var first = seq.TweenPlay()!;
        var second = seq.TweenRewind()!;
        // Rewinding replaces m_Tween without killing the earlier tween, which keeps running on the
        // same target with the sequence no longer referring to it.
        Assert.True(first.IsActive());
        Assert.Same(second, seq.m_Tween);
        // Play kills what m_Tween holds, here the second build; the first is out of its reach and
        // stays active.
        seq.Play();
        Assert.False(second.IsActive());
        Assert.True(first.IsActive());

        var paused = seq.TweenPause()!;
        Assert.False(paused.IsPlaying());
        // Completing ends the paused tween as well, leaving it inactive.
        seq.TweenComplete(false);
        Assert.False(paused.IsActive());
        seq.TweenKill();
        Assert.Null(seq.m_Tween);
    }

    [Fact]
    public void Sequence_settings_and_events()
    {
        var t = new SceneObject("T").Transform;
        var seq = Sequence(Step(SequenceTweenType.TweenLocalMoveX, t, new Vector4(10, 0, 0, 0)));
        seq.m_Loops = 2;
        seq.m_LoopType = LoopType.Yoyo;
        seq.m_Delay = 0.5f;
        seq.m_UpdateType = UpdateType.Late;
        seq.m_IgnoreTimeScale = true;
        var calls = new List<string>();
        seq.m_OnPlay.AddListener(() => calls.Add("play"));
        seq.m_OnComplete.AddListener(() => calls.Add("complete"));
        var built = seq.TweenPlay()!;
        Assert.Equal((UpdateType.Late, true, 2, LoopType.Yoyo, 0.5f, true), (built.UpdateType, built.IgnoreTimeScale, built.Loops, built.LoopType, built.Delay, built.AutoKill));
        // Game time is frozen, so any movement below proves that IgnoreTimeScale is honoured.
        Loop.Time.TimeScale = 0f;
        // The 0.5 s delay comes off first, leaving 0.5 s of the first loop and position 5.
        Loop.Step(1f);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Loop.Step(1f);
        // The steps total 2.6 s against 0.5 s of delay plus two loops of 1 s. The second yoyo loop
        // runs back, so the target ends at 0, and completion is reported once, not per loop.
        Loop.Step(0.6f);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.Equal(new[] { "play", "complete" }, calls);
    }

    [Fact]
    public void Creation_shows_from_values_and_plays_on_awake_and_enable()
    {
        var t = new SceneObject("T").Transform;
        var image = new SceneObject("I").AddComponent<Image>();
        var host = new SceneObject("Host");
        // Kept inactive while it is set up, so that enabling does not play before the steps and
        // m_PlayOnEnable are in place.
        host.SetActive(false);
        var seq = host.AddComponent<TweenSequence>();
        var scaleZ = Step(SequenceTweenType.TweenScaleZ, t, new Vector4(1, 0, 0, 0));
        scaleZ.UseFromValue = true;
        scaleZ.FromValue = new Vector4(3, 9, 9, 0);
        var fade = Step(SequenceTweenType.TweenFade, image, new Vector4(1, 0, 0, 0));
        fade.UseFromValue = true;
        fade.FromValue = new Vector4(0.25f, 0, 0, 0);
        // A fill step on a Transform: InitTween has to pass over it without stopping the rest.
        var wrongKind = Step(SequenceTweenType.TweenFillAmount, t, Vector4.Zero);
        wrongKind.UseFromValue = true;
        var noFrom = Step(SequenceTweenType.TweenLocalMoveX, t, new Vector4(4, 0, 0, 0));
        seq.m_Sequence = new[] { scaleZ, fade, wrongKind, noFrom };
        seq.m_PlayOnEnable = true;
        seq.InitTween();
        // A single-axis step takes its value from X of FromValue, so Z becomes 3 and the two 9s
        // are ignored. InitTween shows start values without building a tween, hence the null
        // m_Tween below.
        Assert.Equal(new Vector3(1, 1, 3), t.LocalScale);
        Assert.Equal(0.25f, image.color.A);
        Assert.Null(seq.m_Tween);
        host.SetActive(true);
        Assert.NotNull(seq.m_Tween);
        var firstBuild = seq.m_Tween;
        // Enabling again must kill the build from the first enable; otherwise two tweens would
        // drive the same targets.
        host.SetActive(false);
        host.SetActive(true);
        Assert.False(firstBuild!.IsActive());
        Assert.True(seq.IsTweenActive);
    }

    private static Vector4 V(Vector3 v) => new(v, 0);

    /// <summary>
    /// One-component values go into X, the component that Mask keeps for dimension 1.
    /// </summary>
    private static Vector4 X(float x) => new(x, 0, 0, 0);

    /// <summary>
    /// Keeps the first components up to the given dimension and zeroes the rest, so unused parts of
    /// the end value cannot fail the comparison. Any dimension other than 1 to 3 returns the vector
    /// unchanged, as colours need.
    /// </summary>
    private static Vector4 Mask(Vector4 v, int dimension) => dimension switch
    {
        1 => new Vector4(v.X, 0, 0, 0),
        2 => new Vector4(v.X, v.Y, 0, 0),
        3 => new Vector4(v.X, v.Y, v.Z, 0),
        _ => v,
    };
}
