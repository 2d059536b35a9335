using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.Tool;

public class DelayDestroyerTests : ClientTestBase
{
    private const float Dt = 0.1f;
    private readonly SceneObject _obj;
    private readonly DelayDestroyer _destroyer;

    public DelayDestroyerTests()
    {
        _obj = new SceneObject("effect");
        _destroyer = _obj.AddComponent<DelayDestroyer>();
    }

    [Fact]
    public void Without_a_callback_the_own_object_goes_after_the_delay_and_the_zero_lead_frame()
    {
        _destroyer.SetDelay(2f, null, null);
        Assert.True(_destroyer.Started);
        Assert.Equal(1, _destroyer.DelayIndex);

        Loop.StepSeconds(1.9, Dt);
        Assert.False(_obj.IsDestroyed);
        Assert.True(_destroyer.Started);
        Loop.StepSeconds(0.1, Dt);
        Loop.Step(Dt);

        Assert.True(_obj.IsDestroyed);
    }

    [Fact]
    public void A_given_target_goes_instead_of_the_own_object()
    {
        var target = new SceneObject("target");

        _destroyer.SetDelay(1f, null, target);
        Loop.StepSeconds(1.1, Dt);

        Assert.True(target.IsDestroyed);
        Assert.False(_obj.IsDestroyed);
    }

    [Fact]
    public void With_a_callback_it_is_called_after_the_delay_nothing_is_destroyed_and_started_drops_half_a_second_early()
    {
        var calls = new List<double>();
        _destroyer.SetDelay(2f, () => calls.Add(Loop.Time.GameTime), null);

        Loop.StepSeconds(1.4, Dt);
        Assert.True(_destroyer.Started);
        Loop.StepSeconds(0.1, Dt);
        Assert.False(_destroyer.Started);
        Assert.Empty(calls);
        Loop.StepSeconds(0.5, Dt);

        Assert.Equal(2.0, Assert.Single(calls), 3);
        Loop.StepSeconds(1, Dt);
        Assert.False(_obj.IsDestroyed);
    }

    [Fact]
    public void A_callback_with_a_delay_shorter_than_the_lead_still_comes_after_at_least_a_frame()
    {
        var called = 0;
        _destroyer.SetDelay(0.2f, () => called++, null);

        Loop.Step(Dt);
        Assert.False(_destroyer.Started);
        Assert.Equal(0, called);
        Loop.StepSeconds(0.6, Dt);

        Assert.Equal(1, called);
    }

    [Fact]
    public void Two_delays_both_act_with_what_was_stored_last()
    {
        var calls = new List<string>();
        _destroyer.SetDelay(1f, () => calls.Add("first"), null);
        Loop.StepSeconds(0.5, Dt);
        _destroyer.SetDelay(2f, () => calls.Add("second"), null);

        Loop.StepSeconds(3, Dt);

        Assert.Equal(new[] { "second", "second" }, calls);
        Assert.Equal(2, _destroyer.DelayIndex);
    }

    [Fact]
    public void Disabling_clears_started_and_the_wait_goes_on()
    {
        _destroyer.SetDelay(1f, null, null);

        _destroyer.Enabled = false;
        Assert.False(_destroyer.Started);
        Loop.StepSeconds(1.1, Dt);

        Assert.True(_obj.IsDestroyed);
    }

    [Fact]
    public void Deactivating_the_object_ends_the_wait_with_no_action()
    {
        var called = false;
        _destroyer.SetDelay(1f, () => called = true, null);

        _obj.SetActive(false);
        _obj.SetActive(true);
        Loop.StepSeconds(2, Dt);

        Assert.False(called);
        Assert.False(_obj.IsDestroyed);
    }
}
