/*
 * Checks how an Animator switches state and moves its time, using three states from one helper: a
 * half-second alpha fade, a looping two-second clip and a state with no clip. Each test calls Play
 * and then Update(0), because Play takes effect only when the animator is next evaluated. Time
 * then moves by a direct Update or by the fixture's loop, and the state info is read back.
 */
using Engine.Animation;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : EngineFixture
{
    /// <summary>
    /// The group sits on the same object as the animator so that the alpha track has a target, and
    /// it is handed out so a test can read the animated value.
    /// </summary>
    private Animator Build(out CanvasGroup group)
    {
        var obj = new SceneObject("Form");
        group = obj.AddComponent<CanvasGroup>();
        return obj.AddComponent<Animator>(a => a.states.AddRange(new[]
        {
            new AnimatorState
            {
                name = "Open",
                clip = new AnimationClip { length = 0.5f, tracks = { new AnimationTrack { property = AnimatedProperty.CanvasGroupAlpha, curve = AnimationCurve.Linear(0, 0, 0.5f, 1) } } },
            },
            new AnimatorState { name = "Idle", loop = true, clip = new AnimationClip { length = 2f } },
            new AnimatorState { name = "Empty" },
        }));
    }

    [Fact]
    public void Play_takes_effect_at_the_next_evaluation_and_normalised_time_grows_past_one()
    {
        var animator = Build(out var group);
        animator.Play("Open", 0, 0f);
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        animator.Update(0);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"));
        Assert.False(info.IsName("Idle"));
        Assert.Equal(0f, info.normalizedTime);
        // 15 frames of 0.05 s make 0.75 s, which is 1.5 lengths of the 0.5 s clip. The state does
        // not loop, yet its time is not capped at 1; only the curve holds its last value, so alpha
        // stays 1.
        Loop.StepFrames(15, 0.05f);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Looping_states_cycle_a_zero_length_state_is_infinite_and_stop_freezes()
    {
        var animator = Build(out _);
        animator.Play("Idle", 0, 0.5f);
        animator.Update(0);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // Starting half way, 3 s of a 2 s clip add 1.5 cycles and give 2.0. A looping state
        // reports the cycles run and does not wrap to 0.
        animator.Update(3f);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).loop);

        animator.StopPlayback();
        Loop.StepFrames(5);
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        animator.Play("Empty", 0, 0f);
        animator.Update(0);
        // With no clip the length is zero, so normalised time has no finite value.
        Assert.True(float.IsPositiveInfinity(animator.GetCurrentAnimatorStateInfo(0).normalizedTime));
    }

    [Fact]
    public void A_disabled_animator_does_not_advance_and_parameters_are_kept_by_name()
    {
        var animator = Build(out _);
        animator.Play("Idle", 0, 0f);
        animator.Update(0);
        animator.Enabled = false;
        Loop.StepFrames(10);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        animator.SetBool("open", true);
        animator.SetInteger("tab", 3);
        Assert.True(animator.GetBool("open"));
        // The name and its hash must reach the same stored parameter.
        Assert.True(animator.GetBool(Animator.StringToHash("open")));
        Assert.Equal(3, animator.GetInteger("tab"));
        Assert.Equal(0, animator.GetInteger("other"));
    }

    [Fact]
    public void An_unknown_state_is_ignored_with_a_warning()
    {
        var animator = Build(out _);
        animator.Play("Nope", 0, 0f);
        animator.Update(0);
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("Nope"));
        Assert.Contains(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Warning && e.Text.Contains("Nope"));
    }
}
