/*
 * Checks UITimerScript on a form opened from an in-test description, with the test loop standing
 * in for real time. Format is tested alone as a pure conversion. The other tests build a timer
 * through Timer, set its total time, start it, step the loop and read the text it displays. They
 * fix which spans count towards the timer: its own pauses never do, and application pauses depend
 * on pausedWhenAppPaused. The last test covers what closing the owning form does to a running
 * timer.
 */
using Client.Framework;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UITimerScriptTests : FormTestBase
{
    private UITimerScript Timer(string settings)
    {
        // The settings text is spliced into the script's JSON object, so it must be valid "key":
        // value pairs without a trailing comma. The child named Text gives the timer a label to
        // write to, which Shown reads back.
        RegisterForm("Forms/Timer", children: $$"""
            { "name": "Timer", "components": [ { "type": "RectTransform" }, { "type": "UITimerScript", {{settings}} } ],
              "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """);
        var form = Manager.OpenFromInResourceForm("Forms/Timer", false, false)!;
        return form.GetComponentInChildrenOf<UITimerScript>();
    }

    private static string Shown(UITimerScript timer) => timer.TimerText!.text;

    /// <summary>
    /// Only the formats with a day part fold hours into days: 100000 s is 86400 + 13600, so 1 day
    /// 03:46:40, while H_M_S gives 27 hours. The leading unit may outgrow two digits, as 360000 s
    /// gives 100 hours, and M_S turns 5999 s into 99 minutes 59.
    /// </summary>
    [Theory]
    [InlineData(enTimerDisplayType.D_H_M_S, 100000, "1天03:46:40")]
    [InlineData(enTimerDisplayType.H_M_S, 100000, "27:46:40")]
    [InlineData(enTimerDisplayType.H_M_S, 360000, "100:00:00")]
    [InlineData(enTimerDisplayType.M_S, 5999, "99:59")]
    [InlineData(enTimerDisplayType.S, 42, "42")]
    [InlineData(enTimerDisplayType.H_M, 3720, "01:02")]
    [InlineData(enTimerDisplayType.D_H_M, 90061, "1天01:01")]
    [InlineData(enTimerDisplayType.D, 172800, "2天")]
    [InlineData(enTimerDisplayType.None, 5, "")]
    public void The_seven_formats(enTimerDisplayType type, long seconds, string text) => Assert.Equal(text, UITimerScript.Format(type, seconds));

    [Fact]
    public void A_90_second_countdown_shows_its_seconds_and_ends_once_pauses_excluded()
    {
        var timer = Timer("\"timerType\": \"CountDown\", \"timerDisplayType\": \"M_S\"");
        var ups = 0;
        timer.SetTotalTime(90);
        timer.timerUpCallBack = () => ups++;
        timer.StartTimer();
        // One frame takes a fraction off the 90 seconds and the display rounds down, so
        // 89-point-something reads 01:29.
        Frame();
        Assert.Equal("01:29", Shown(timer));
        Loop.StepSeconds(1);
        Assert.Equal("01:28", Shown(timer));
        timer.PauseTimer();
        Loop.StepSeconds(10);
        Assert.Equal("01:28", Shown(timer));
        timer.ResumeTimer();
        // The ten paused seconds do not count. One frame + 1 + 88.9 s stays just short of 90, so
        // nothing has fired yet, and the next 0.2 s crosses the end.
        Loop.StepSeconds(88.9);
        Assert.Equal(0, ups);
        Loop.StepSeconds(0.2);
        Assert.Equal(1, ups);
        Assert.False(timer.IsRunning);
        // The timer stopped itself at the end, so more time must not fire the callback again.
        Loop.StepSeconds(5);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void The_app_pause_notice_pauses_only_a_timer_that_asks_for_it()
    {
        var timer = Timer("\"timerType\": \"CountDown\", \"timerDisplayType\": \"S\"");
        timer.SetTotalTime(20);
        timer.StartTimer();
        // The ten seconds between the two pause notices are left out, so only the frames around
        // them count and 20 reads 19.
        Loop.RaisePause(true);
        Loop.StepSeconds(10);
        Loop.RaisePause(false);
        Loop.Step();
        Assert.Equal("19", Shown(timer));

        // With the flag off the same ten seconds do count, which takes the 19 down to 9.
        timer.pausedWhenAppPaused = false;
        Loop.RaisePause(true);
        Loop.StepSeconds(10);
        Loop.RaisePause(false);
        Loop.Step();
        Assert.Equal("9", Shown(timer));
    }

    [Fact]
    public void Change_callbacks_follow_the_interval_and_a_reset_while_paused_does_not_count_the_uptime()
    {
        var timer = Timer("\"timerType\": \"CountUp\", \"timerDisplayType\": \"S\"");
        timer.SetTotalTime(100);
        var changes = 0;
        timer.timerChangeCallBack = () => changes++;
        // Thirty seconds pass before the start, so a timer measuring from loop start rather than
        // from StartTimer would show it here.
        Loop.StepSeconds(30);
        timer.StartTimer();
        Loop.StepSeconds(0.9);
        Assert.Equal(0, changes);
        // 0.9 + 2.2 makes 3.1 s of running time, which crosses the marks at 1, 2 and 3 seconds and
        // gives one change for each.
        Loop.StepSeconds(2.2);
        Assert.Equal(3, changes);

        timer.PauseTimer();
        Loop.StepSeconds(5);
        // The reset comes in the middle of a pause. Neither the 5 s before it nor the 2 s after it
        // may count, so only the 1.05 s after resuming remain and the text is 1.
        timer.ResetTime();
        Loop.StepSeconds(2);
        timer.ResumeTimer();
        Loop.StepSeconds(1.05);
        Assert.Equal("1", Shown(timer));
    }

    /// <summary>
    /// The 5 s before the reset are dropped in all cases. Counting down from 20 leaves 18.95 when
    /// the pause is excluded and 16.95 when it is not, shown as 18 and 16.
    /// </summary>
    [Theory]
    [InlineData(enTimerType.CountUp, true, "1")]
    [InlineData(enTimerType.CountDown, true, "18")]
    [InlineData(enTimerType.CountUp, false, "3")]
    [InlineData(enTimerType.CountDown, false, "16")]
    public void A_reset_under_the_app_pause_notice_counts_only_the_pause_from_the_reset_on(enTimerType type, bool pausedWhenAppPaused, string shown)
    {
        var timer = Timer($"\"timerType\": \"{type}\", \"timerDisplayType\": \"S\"");
        timer.pausedWhenAppPaused = pausedWhenAppPaused;
        timer.SetTotalTime(20);
        Loop.StepSeconds(30);
        timer.StartTimer();
        Loop.RaisePause(true);
        Loop.StepSeconds(5);
        timer.ResetTime();
        Loop.StepSeconds(2);
        Loop.RaisePause(false);
        Loop.StepSeconds(1.05);
        // Paused: 3.05 s since the reset, 2 of them under the pause notice; not paused: all 3.05 count.
        Assert.Equal(shown, Shown(timer));
    }

    [Fact]
    public void Closing_the_form_clears_the_callbacks_and_resets_but_leaves_it_running()
    {
        var timer = Timer("\"timerType\": \"CountDown\", \"timerDisplayType\": \"S\"");
        timer.SetTotalTime(30);
        timer.timerUpCallBack = () => { };
        timer.StartTimer();
        Loop.StepSeconds(5);
        // Closing the form drops the callback and puts the full 30 s back without stopping the
        // timer, so it takes EndTimer to stop it.
        timer.belongedFormScript!.Close();
        Assert.Null(timer.timerUpCallBack);
        Assert.True(timer.IsRunning);
        Assert.Equal(30f, timer.GetCurrentTime());
        timer.EndTimer();
        Assert.False(timer.IsRunning);
    }
}
