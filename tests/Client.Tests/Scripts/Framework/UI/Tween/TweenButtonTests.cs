/*
 * Drives TweenButton with injected pointer events and checks the order of its release, click and
 * long-press callbacks together with the state of the TweenSequence beside it. The constructor
 * builds an event system and a raycasting canvas, Make adds a button that logs its callbacks to a
 * list, and Loop.Step then delivers the events and advances time. Injected input has no effect on
 * the list until a step runs. Expected scales follow from a linear 0.2 s animation.
 */
using System.Numerics;
using Client.Framework;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Platform.Tweening;

namespace Client.Tests.Scripts.Framework.UI.Tween;

public sealed class TweenButtonTests : ClientFixture
{
    /// <summary>
    /// Middle of the 800 by 600 screen set in the constructor, where the 100 by 100 button lies.
    /// </summary>
    private static readonly Vector2 Center = new(400, 300);
    private readonly EventSystem _events;
    private readonly SceneObject _canvas;

    public TweenButtonTests()
    {
        Loop.Time.MaximumDeltaTime = 1f;
        UISystem.For(Loop).SetScreenSize(800, 600);
        var es = new SceneObject("EventSystem");
        _events = es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<RectTransform>();
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<GraphicRaycaster>();
        Loop.Step(0.5f);
    }

    /// <summary>A button whose press animation scales it from 0.8 back to 1 over 0.2 s.</summary>
    private (TweenButton Button, SceneObject Obj, List<string> Calls) Make(bool withSequence = true)
    {
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(_canvas.Transform, false);
        obj.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        obj.AddComponent<Image>();
        if (withSequence)
        {
            var seq = obj.AddComponent<TweenSequence>();
            seq.m_Ease = Ease.Linear;
            seq.m_Sequence = new[]
            {
                new SequenceAnimation
                {
                    AnimationType = SequenceTweenType.TweenScale, Target = obj.Transform, UseFromValue = true,
                    FromValue = new Vector4(0.8f, 0.8f, 0.8f, 0), ToValue = new Vector4(1, 1, 1, 0), DurationOrSpeed = 0.2f, Ease = Ease.Linear,
                },
            };
        }
        // Added after the TweenSequence, so the sequence is already on the object when the button
        // is created.
        var button = obj.AddComponent<TweenButton>();
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("click"));
        button.onPointerUp.AddListener(() => calls.Add("up"));
        button.onLongPress.AddListener(() => calls.Add("long"));
        Loop.Step(0.1f);
        return (button, obj, calls);
    }

    [Fact]
    public void A_tap_fires_release_then_click_and_restarts_the_sequence_each_time()
    {
        var (button, obj, calls) = Make();
        // The hit count is static and may hold earlier hits, so the test compares the difference.
        var markerBefore = ProfilerMarker.GetHitCount("Button.onClick");
        _events.InjectClick(Center);
        Loop.Step(0.05f);
        Assert.Equal(new[] { "up", "click" }, calls);
        Assert.Equal(markerBefore + 1, ProfilerMarker.GetHitCount("Button.onClick"));
        var seq = obj.GetComponent<TweenSequence>()!;
        Assert.True(seq.IsTweenActive);
        // At most 0.05 s of the 0.2 s has played, which is 0.8 + 0.2 * 0.25 = 0.85 at the top; 0.8
        // allows for a start in this frame without progress.
        Assert.InRange(obj.Transform.LocalScale.X, 0.8f, 0.85f);
        Loop.StepFrames(5, 0.05f);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
        Assert.False(button.IsLongPressPending);
    }

    [Fact]
    public void A_hold_snaps_the_sequence_to_its_start_on_game_time_and_the_release_plays_it()
    {
        var (button, obj, calls) = Make();
        _events.InjectPointerDown(Center);
        Loop.Step(0.05f);
        Assert.True(button.IsLongPressPending);
        Assert.Equal(1f, obj.Transform.LocalScale.X);
        // With time scale 0 the hold makes no progress, however many frames pass. The two frames
        // after it is restored add 0.1 s of game time and complete the long press.
        Loop.Time.TimeScale = 0f;
        Loop.StepFrames(5, 0.05f);
        Assert.Empty(calls);
        Loop.Time.TimeScale = 1f;
        Loop.StepFrames(2, 0.05f);
        Assert.Equal(new[] { "long" }, calls);
        Assert.False(button.IsLongPressPending);
        Assert.Equal(0.8f, obj.Transform.LocalScale.X, 3);
        // The long press leaves the sequence paused at its start value; the scale stays at 0.8
        // until the release plays it.
        Loop.StepFrames(4, 0.05f);
        Assert.Equal(0.8f, obj.Transform.LocalScale.X, 3);

        _events.InjectPointerUp(Center);
        Loop.Step(0.05f);
        Assert.Equal(new[] { "long", "up", "click" }, calls);
        Loop.StepFrames(5, 0.05f);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The gap has to exceed 0.1 s: exactly 0.1 still drops the second click. At time scale 0.25 a
    /// gap of 0.11 s is just 0.0275 s of game time, so counting two proves that real time is used.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.11f, 2)]
    public void Clicks_and_releases_are_throttled_on_real_time(float gap, int counted)
    {
        var (_, _, calls) = Make();
        Loop.Time.TimeScale = 0.25f;
        _events.InjectClick(Center);
        Loop.Step(0.05f);
        _events.InjectClick(Center);
        Loop.Step(gap);
        Assert.Equal(counted, calls.Count(c => c == "click"));
        Assert.Equal(counted, calls.Count(c => c == "up"));
    }

    [Fact]
    public void A_right_button_click_does_nothing_but_its_release_fires()
    {
        var (_, _, calls) = Make();
        _events.InjectClick(Center, InputButton.Right);
        Loop.Step(0.05f);
        Assert.Equal(new[] { "up" }, calls);
    }

    [Fact]
    public void Without_a_sequence_the_events_still_fire()
    {
        var (button, _, calls) = Make(withSequence: false);
        Assert.Null(button.Sequence);
        _events.InjectPointerDown(Center);
        Loop.StepFrames(4, 0.05f);
        _events.InjectPointerUp(Center);
        Loop.Step(0.05f);
        Assert.Equal(new[] { "long", "up", "click" }, calls);
        // Disabling normally resets the sequence; with none present it must pass without logging
        // an error.
        button.Enabled = false;
        Assert.DoesNotContain(Log.Entries, e => e.Kind is Engine.Logging.LogKind.Error or Engine.Logging.LogKind.Exception);
    }

    [Fact]
    public void Leaving_disabling_or_destroying_cancels_the_long_press_and_disabling_resets_the_sequence()
    {
        var (button, obj, calls) = Make();
        _events.InjectPointerDown(Center);
        Loop.Step(0.05f);
        // (10, 10) is outside the button, so the pointer leaves it and the pending long press is
        // dropped although no release was sent.
        _events.InjectMove(new Vector2(10, 10));
        Loop.StepFrames(4, 0.05f);
        Assert.Empty(calls);

        var seq = obj.GetComponent<TweenSequence>()!;
        _events.InjectClick(Center);
        Loop.Step(0.05f);
        Assert.True(seq.m_Tween!.IsPlaying());
        _events.InjectPointerDown(Center);
        Loop.Step(0.05f);
        // Disabled while the sequence is playing and a press is pending: the press is cancelled,
        // the tween stops, and the scale returns to its 0.8 start.
        button.Enabled = false;
        Assert.False(button.IsLongPressPending);
        Assert.False(seq.m_Tween!.IsPlaying());
        Assert.Equal(0.8f, obj.Transform.LocalScale.X, 3);
        Loop.StepFrames(4, 0.05f);
        Assert.DoesNotContain("long", calls);

        button.Enabled = true;
        // Turns the reset off, so the destruction below is tested for cancelling the press without
        // it.
        button.isDisableReset = false;
        _events.InjectPointerDown(Center);
        Loop.Step(0.05f);
        SceneObject.DestroyNow(obj);
        Loop.StepFrames(4, 0.05f);
        Assert.DoesNotContain("long", calls);
        // Destroying the object leaves the listener that Make added to each event in place.
        Assert.Equal(1, button.onClick.ListenerCount);
        Assert.Equal(1, button.onPointerUp.ListenerCount);
    }
}
