/*
 * Tests the native message box as opened through GameStartUISystem and clicked through the event
 * system. Open records each action that runs in _calls, with a tag to tell apart two fills of the
 * same box. The tests check which buttons appear for which arguments, which action each button
 * runs, and that a click closes the box. Opening it while it is already open fills the same box
 * again, and an action from the first fill can survive that.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.UI;

public sealed class NativeMessageBoxFormTests : LauncherUITestBase
{
    private const string Confirm = "MessageBoxForm/Content/btnGroup/Button_Confirm";
    private const string Cancel = "MessageBoxForm/Content/btnGroup/Button_Cancel";
    private const string Close = "MessageBoxForm/Content/background/Button_Close";

    private readonly List<string> _calls = new();

    /// <summary>
    /// A false flag passes null for that action, and a null cancel action hides the cancel button.
    /// </summary>
    private void Open(string text, bool confirm, bool cancel, bool isOpenCloseBtn, string tag = "")
    {
        GameStartUISystem.instance.OpenMessageBox(text,
            confirm ? () => _calls.Add("confirm" + tag) : null,
            cancel ? () => _calls.Add("cancel" + tag) : null,
            "确定", "取消", isOpenCloseBtn);
        Loop.Step();
    }

    private bool Visible(string path) => At(path) != null;

    [Fact]
    public void Confirm_without_cancel_shows_confirm_and_close_and_closing_runs_nothing()
    {
        Open("网络出问题了，请检查您的网络！", confirm: true, cancel: false, isOpenCloseBtn: false);
        Assert.Equal("网络出问题了，请检查您的网络！", TextAt("MessageBoxForm/Content/Info_Text"));
        Assert.True(Visible(Confirm));
        Assert.False(Visible(Cancel));
        Assert.True(Visible(Close));
        Assert.Equal("确定", TextAt(Confirm + "/Text"));

        Click(Close);
        // Gives the closed box another frame to be destroyed before its path is looked up.
        Loop.Step();
        Assert.Empty(_calls);
        Assert.Null(GameStartUISystem.instance.m_messageBoxForm);
        Assert.Null(At("MessageBoxForm"));
    }

    [Fact]
    public void Confirm_runs_its_action_once_and_closes_the_box()
    {
        Open("repeat?", confirm: true, cancel: true, isOpenCloseBtn: true);
        // Opened with isOpenCloseBtn true and both actions, the box has no close button. The test
        // above passed false and had one.
        Assert.False(Visible(Close));
        Assert.True(Visible(Cancel));
        Click(Confirm);
        Assert.Equal(new[] { "confirm" }, _calls);
        Loop.Step();
        Assert.Null(At("MessageBoxForm"));
    }

    [Fact]
    public void Cancel_runs_the_cancel_action()
    {
        Open("quit?", confirm: true, cancel: true, isOpenCloseBtn: true);
        Click(Cancel);
        Assert.Equal(new[] { "cancel" }, _calls);
    }

    [Fact]
    public void A_second_fill_runs_the_newest_confirm_once_and_keeps_the_first_cancel_for_close()
    {
        Open("first", confirm: true, cancel: true, isOpenCloseBtn: false, tag: "1");
        // The second fill replaces the text and the confirm action. Its null cancel action hides
        // the button but does not clear the earlier one, and Close still runs that, hence cancel1.
        Open("second", confirm: true, cancel: false, isOpenCloseBtn: false, tag: "2");
        Assert.Equal("second", TextAt("MessageBoxForm/Content/Info_Text"));
        Assert.False(Visible(Cancel));
        Click(Close);
        Assert.Equal(new[] { "cancel1" }, _calls);

        // The close above ended the first box, so the two fills are repeated on a new one to try
        // Confirm. Only the newer action may run.
        _calls.Clear();
        Open("first", confirm: true, cancel: true, isOpenCloseBtn: false, tag: "1");
        Open("second", confirm: true, cancel: false, isOpenCloseBtn: false, tag: "2");
        Click(Confirm);
        Assert.Equal(new[] { "confirm2" }, _calls);
    }

    [Fact]
    public void Two_clicks_in_one_frame_both_arrive_before_the_box_is_destroyed()
    {
        Open("once", confirm: true, cancel: false, isOpenCloseBtn: false);
        // Clicks directly, because the Click helper would run a frame in between. The box lives
        // until the frame ends, so both clicks arrive and a confirm action can run twice.
        Assert.True(Events.ClickPath(Confirm));
        Assert.True(Events.ClickPath(Confirm));
        Loop.Step();
        Assert.Equal(new[] { "confirm", "confirm" }, _calls);
    }
}
