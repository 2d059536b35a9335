/*
 * Drives the ready-made forms through whole user flows: the message box, the launcher box built on
 * the same template, the network wait and the user agreement. A test opens a form through the
 * manager (or the launcher's own system), runs a frame so the form can settle, then clicks by
 * scene path and checks labels, callbacks and the list of open forms. Timing is counted in frames
 * of 1/60 s, so frame counts stand for seconds. Clicks go through the base class helper, which
 * already runs one frame after the click.
 */
using System.Text;
using Client.Framework;
using Engine.UI;
using Platform;
using Platform.Sdk;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class StandardFormsTests : FormTestBase
{
    private const string Box = "MessageBoxForm/Content/";

    /// <summary>
    /// Expects the object to be present with a Text on it; a wrong or hidden path ends the test
    /// with a null reference error instead of a failed assertion.
    /// </summary>
    private string TextAt(string path) => At(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Relies on the path lookup finding nothing for an inactive object. Unused buttons stay in the
    /// box's hierarchy, merely switched off, as the launcher test shows through ActiveSelf.
    /// </summary>
    private bool Shown(string path) => At(path) != null;

    [Fact]
    public void The_in_game_box_labels_its_buttons_shows_its_own_close_button_and_runs_one_callback()
    {
        var calls = new List<string>();
        Manager.OpenMessageBox("背包已满", true, true, true, () => calls.Add("confirm"), () => calls.Add("cancel"), () => calls.Add("close"), "", "");
        Frame();
        Assert.Equal("背包已满", TextAt(Box + "Info_Text"));
        Assert.Equal("确定", TextAt(Box + "btnGroup/Button_Confirm/Text"));
        Assert.Equal("取消", TextAt(Box + "btnGroup/Button_Cancel/Text"));
        Assert.True(Shown(Box + "Close_Btn"));
        Assert.False(Shown(Box + "background/Button_Close"));
        Assert.False(Shown(Box + "closeTimer"));

        // The list must hold "close" alone: the confirm and cancel callbacks were also supplied,
        // so a stray call to either would show up here.
        Click(Box + "Close_Btn");
        Assert.Equal(new[] { "close" }, calls);
        Assert.Empty(Manager.GetForms());

        // Opening again after a close checks that the earlier cancel and close buttons, and the
        // earlier callbacks, do not carry over to the next box.
        Manager.OpenMessageBox("again", true, false, false, () => calls.Add("confirm2"), null, null, "好的", "");
        Frame();
        Assert.Equal("好的", TextAt(Box + "btnGroup/Button_Confirm/Text"));
        Assert.False(Shown(Box + "btnGroup/Button_Cancel"));
        Assert.False(Shown(Box + "Close_Btn"));
        Click(Box + "btnGroup/Button_Confirm");
        Assert.Equal(new[] { "close", "confirm2" }, calls);
    }

    [Fact]
    public void A_box_that_auto_closes_after_5_seconds_runs_no_button_callback_and_a_reused_box_starts_clean()
    {
        var calls = new List<string>();
        Manager.OpenMessageBox("自动关闭", true, true, false, () => calls.Add("confirm"), () => calls.Add("cancel"), null, "", "", 5);
        Frame();
        Assert.True(Shown(Box + "closeTimer"));
        Assert.Equal("4", TextAt(Box + "closeTimer/Text"));
        // With the frame above this makes 291 frames, or 4.85 s, so the box must still be open.
        // The next 20 frames bring it to 311, about 5.18 s, which is past the 5 s limit.
        Frames(60 * 4 + 50);
        Assert.NotEmpty(Manager.GetForms());
        Frames(20);
        Assert.Empty(Manager.GetForms());
        Assert.Empty(calls);

        // Leaves a box about 1 s into its countdown and closes it by hand. If the next box
        // inherited that timer, it would reach 5 s within the following 240 frames (61 + 1 + 240 =
        // 302, about 5.03 s) and the assertion would fail.
        Manager.OpenMessageBox("short", true, false, false, null, null, null, "", "", 5);
        Frame();
        Frames(60);
        Manager.CloseMessageBox();
        Frame();
        Manager.OpenMessageBox("reused", true, false, false, null, null, null, "", "", 5);
        Frames(60 * 4);
        Assert.NotEmpty(Manager.GetForms());
        // Opened while the 5 s countdown of the previous box is still running. A time of 0 has to
        // cancel it, since 6 s pass and a box must remain.
        Manager.OpenMessageBox("no timer", true, false, false, null, null, null, "", "", 0);
        Frames(60 * 6);
        Assert.NotEmpty(Manager.GetForms());
    }

    /// <summary>
    /// Guards the order of closing and calling back: the click closes the first box, and that close
    /// must not take down the box its callback has just opened.
    /// </summary>
    [Fact]
    public void A_callback_that_opens_another_box_keeps_the_new_box_open()
    {
        Manager.OpenMessageBox("first", true, false, false, () => Manager.OpenMessageBox("second", true, false, false, null, null, null, "", ""), null, null, "", "");
        Frame();
        Click(Box + "btnGroup/Button_Confirm");
        Frame();
        var open = Assert.Single(Manager.GetForms());
        Assert.Equal("second", open.Transform.Find("Content/Info_Text")!.SceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_launcher_box_on_the_same_template_shows_only_its_own_close_button()
    {
        Manager.OpenMessageBox("in game", true, false, true, null, null, null, "", "");
        Frame();
        var confirmed = 0;
        GameStartUISystem.instance.OpenMessageBox("launcher", () => confirmed++, null, "确定", "取消", false);
        // Steps the loop alone, without the manager's tick and end of frame, because the launcher
        // box is not among the manager's forms; the last assertion counts just the in-game one.
        Loop.Step();
        // Both boxes are open at once, so lookups start from each form's own transform rather than
        // from a scene path.
        var launcher = GameStartUISystem.instance.m_messageBoxForm!.Transform;
        Assert.True(launcher.Find("Content/background/Button_Close")!.SceneObject.ActiveInHierarchy);
        Assert.False(launcher.Find("Content/Close_Btn")!.SceneObject.ActiveSelf);
        Assert.Equal("launcher", launcher.Find("Content/Info_Text")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Equal("确定", launcher.Find("Content/btnGroup/Button_Confirm/Text")!.SceneObject.GetComponent<Text>()!.text);
        var inGame = Manager.GetForms()[0].Transform;
        Assert.False(inGame.Find("Content/background/Button_Close")!.SceneObject.ActiveSelf);
        Assert.True(inGame.Find("Content/Close_Btn")!.SceneObject.ActiveSelf);
        Assert.Single(Manager.GetForms());
    }

    [Fact]
    public void The_network_wait_shows_its_content_after_the_delay_and_closes_itself()
    {
        var done = 0;
        Manager.OpenNetWaitForm(2f, 0.5f, () => done++);
        var form = Manager.GetForm(UIManager.NetWaitForm_Path)!;
        var context = form.Transform.Find("Context")!.SceneObject;
        Frame();
        Assert.False(context.ActiveSelf);
        // Together with the frame before, 31 frames give about 0.52 s, just over the 0.5 s delay.
        // The 90 after that reach 121 frames, about 2.02 s, past the 2 s lifetime.
        Frames(30);
        Assert.True(context.ActiveSelf);
        Frames(90);
        Assert.Equal(1, done);
        Assert.Empty(Manager.GetForms());

        // A negative lifetime means no timeout: the form outlives 600 frames (10 s) and goes away
        // when it is closed explicitly.
        Manager.OpenNetWaitForm(-1f, 0.5f, null);
        Frames(600);
        Assert.Single(Manager.GetForms());
        Manager.CloseNetWaitForm();
        Frame();
        Assert.Empty(Manager.GetForms());

        // A lifetime of zero still runs the callback, so the counter goes from 1 to 2 within two
        // frames.
        Manager.OpenNetWaitForm(0f, 0f, () => done++);
        Frame();
        Frame();
        Assert.Equal(2, done);
        Assert.Empty(Manager.GetForms());
    }

    [Fact]
    public void The_agreement_form_shows_the_table_texts_opens_both_pages_and_agree_closes_it()
    {
        TextManager.GetInstance().LoadText(Encoding.UTF8.GetBytes(
            "Privacy_tip = 请阅读\nPrivacy_hyper_link = 《用户协议》\nPrivacy_hyper_link1 = 《隐私政策》\nPrivacy_hyper_link_URL = http://127.0.0.1:18640/cdn\n"));
        var form = Manager.OpenFromInResourceForm(UIUserAgreementFrom.FormPath, false, false)!;
        Frame();
        Assert.Equal("请阅读", TextAt("UserAgreementForm/Panel/Info"));
        Assert.Equal("《用户协议》", TextAt("UserAgreementForm/Panel/Link"));
        Click("UserAgreementForm/Panel/Link");
        Click("UserAgreementForm/Panel/Link_1");
        // The cast holds because the base constructor installs the recording platform services.
        // Unescaping lets the expected page names be written in plain characters, and the array
        // also fixes the order of the two clicks.
        var browser = (RecordingSystemBrowser)PlatformServices.Browser;
        Assert.Equal(new[] { "http://127.0.0.1:18640/cdn/protocol/用户服务协议.html", "http://127.0.0.1:18640/cdn/protocol/隐私政策.html" },
            browser.Opened.Select(Uri.UnescapeDataString));
        Click("UserAgreementForm/Panel/Agree");
        Assert.DoesNotContain(form, Manager.GetForms());
        Assert.False(Loop.QuitRequested);
    }

    [Fact]
    public void Declining_the_agreement_quits()
    {
        Manager.OpenFromInResourceForm(UIUserAgreementFrom.FormPath, false, false);
        Frame();
        Click("UserAgreementForm/Panel/TurnDown");
        Assert.True(Loop.QuitRequested);
    }
}
