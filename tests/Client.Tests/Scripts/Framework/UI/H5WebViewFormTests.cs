/*
 * Drives the H5 web view form through a full launch against a local config service, with a
 * scripted page in place of a browser. The constructor swaps the web view factory, boots in H5
 * mode and pumps until the page has been given its address, so each test starts with the page
 * loaded and shown. Tests then press Escape, raise focus changes or ask for a login, and compare
 * the calls the page recorded. Many clear _page.Calls first, so that the list holds only what the
 * step under test caused.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using Engine.Device;
using Engine.Input;
using Engine.UI;
using Engine.UI.Events;
using Platform.WebView;

namespace Client.Tests.Scripts.Framework.UI;

/// <summary>The H5 form's back key, focus handling and login-panel modes, with the browser played by the test.</summary>
public sealed class H5WebViewFormTests : LaunchTestBase
{
    private const string Form = "H5WebViewForm/";
    private const string Phone = "13812345678";
    private const string CloseBox = "MessageBoxForm/Content/background/Button_Close";
    private readonly LocalConfigService _service;
    private readonly ScriptedWebView _page = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the factory as it was
    /// before the constructor replaces it. Dispose puts it back because it is static.
    /// </summary>
    private readonly Func<Engine.Loop.EngineLoop, int, int, IWebView> _factory = WebViewComponent.Factory;

    public H5WebViewFormTests()
    {
        _service = StartService();
        _service.Accounts.FixedCode = "246810";
        WriteGameConfig(appUpdateCheck: false, playMode: 0);
        // The factory must be replaced before the boot, since the view made during the launch
        // takes its page from it.
        WebViewComponent.Factory = (_, _, _) => _page;
        var main = Boot();
        // Set after Boot returns and before any pumping, so the launch steps that follow see it
        // and open the H5 form.
        main.isH5 = true;
        // Waits for both the form and a requested address. Only then does the test report the load
        // as finished, as a browser would.
        Pump(() => GameStartUISystem.instance.m_h5WebViewForm != null && _page.Url != null);
        _page.FinishLoad();
        Loop.Step();
    }

    public override void Dispose()
    {
        WebViewComponent.Factory = _factory;
        base.Dispose();
    }

    private H5WebViewForm H5Form => GameStartUISystem.instance.m_h5WebViewForm!.SceneObject.GetComponent<H5WebViewForm>()!;

    private WebViewComponent View => (WebViewComponent)H5Form.webView!;

    /// <summary>
    /// Counts the moveTaskToBack calls recorded on the Java side, which is how leaving the app
    /// shows up here.
    /// </summary>
    private int TasksMovedBack => Probe.Java.Calls.Count(c => c.Member == "moveTaskToBack");

    /// <summary>
    /// Key down and key up each get their own frame, so that every call counts as a new press.
    /// </summary>
    private void PressEscape()
    {
        Loop.Input.SetKey(KeyCode.Escape, true);
        Loop.Step();
        Loop.Input.SetKey(KeyCode.Escape, false);
        Loop.Step();
    }

    private void Click(string path)
    {
        Assert.True(EventSystem.current!.ClickPath(path), "nothing to click at " + path);
        Loop.Step();
    }

    /// <summary>The page closed as the launch closes it, its fade run out.</summary>
    private void ClosePage()
    {
        EventDispatcher.instance.DispatchEvent(EventIDDefine.OnH5WebViewOpenClose, false, "");
        // The page is hidden only when the fade ends, so the wait is the fade time plus a small
        // margin.
        PumpSeconds(H5WebViewForm.FadeSeconds + 0.1);
        Assert.False(View.IsShown);
        Assert.True(H5Form.m_IsHide);
    }

    [Fact]
    public void Escape_over_the_shown_page_keeps_it_and_moves_the_task_back()
    {
        Assert.True(View.IsShown);
        Assert.False(H5Form.m_IsHide);
        PressEscape();
        PressEscape();

        Assert.True(View.IsShown);
        Assert.Equal(2, TasksMovedBack);
        // Escape never turns into a step back in the page's own history.
        Assert.DoesNotContain("back", _page.Calls);
    }

    [Fact]
    public void Escape_with_the_page_closed_brings_it_back_in_portrait_without_leaving_the_app()
    {
        ClosePage();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        _page.Calls.Clear();
        PressEscape();

        Assert.True(View.IsShown);
        Assert.False(H5Form.m_IsHide);
        // The closed page is shown again as it was, with no new load.
        Assert.Equal(new[] { "show" }, _page.Calls);
        // The press that brought the page back is not also taken as a back key on the page.
        Assert.Equal(0, TasksMovedBack);

        // The next one is: the page stays and the task moves back.
        PressEscape();
        Assert.True(View.IsShown);
        Assert.Equal(1, TasksMovedBack);
    }

    [Fact]
    public void Regaining_focus_lets_the_shown_page_check_its_payment_and_hides_a_closed_one_again()
    {
        _page.Calls.Clear();
        Loop.RaiseFocus(false);
        Loop.RaiseFocus(true);
        // Losing focus sends nothing. Regaining it makes a shown page run its payment check.
        Assert.Equal(new[] { "eval checkPayResult();" }, _page.Calls);

        ClosePage();
        _page.Calls.Clear();
        Loop.RaiseFocus(false);
        Assert.Empty(_page.Calls);
        Loop.RaiseFocus(true);
        // A closed page is not asked about payment but hidden again, and that too goes through the
        // fade.
        PumpSeconds(H5WebViewForm.FadeSeconds + 0.1);
        Assert.Equal(new[] { "hide" }, _page.Calls);
        Assert.False(View.IsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_login_asked_by_the_game_opens_the_panel_and_an_invalid_token_says_so_first(bool tokenInvalid)
    {
        // Old input and a ticked box are put in first, so the empty values checked below prove
        // that opening the panel resets them.
        H5Form.Input_Phone!.text = "old";
        H5Form.Toggle_Privacy!.isOn = true;
        H5WebViewController.instance.LoginGame(false, tokenInvalid);
        Loop.Step();

        Assert.True(H5Form.Go_LoginMenu!.ActiveSelf);
        Assert.False(H5Form.m_IsH5);
        Assert.Equal(("", "", false, false), (H5Form.Input_Phone.text, H5Form.Input_Code!.text, H5Form.Toggle_Privacy.isOn, H5Form.Btn_Login!.interactable));
        Assert.Equal(tokenInvalid ? H5WebViewForm.TokenInvalidText : null, Probe.MessageBox);
        if (!tokenInvalid) return;
        // No callbacks: only the box's close button is offered.
        Assert.False(UIQuery.FindByPath(Loop, "MessageBoxForm/Content/btnGroup/Button_Confirm") is { ActiveInHierarchy: true });
        Assert.True(UIQuery.FindByPath(Loop, CloseBox)!.ActiveInHierarchy);
    }

    [Fact]
    public void A_login_the_game_asked_for_closes_the_page_instead_of_reloading_it()
    {
        H5WebViewController.instance.LoginGame(false, true);
        Loop.Step();
        // The invalid-token box must be closed before the panel is used. The code-sent box further
        // down is closed for the same reason.
        Click(CloseBox);
        H5Form.Input_Phone!.text = Phone;
        Click(Form + "LoginMenu/Input_Code/Btn_GetCode");
        Pump(() => Probe.MessageBox == AccountInfoController.CodeSentText);
        Click(CloseBox);
        // The service has a code for this phone only after the request above, so the lookup has to
        // follow the wait for the code-sent text.
        H5Form.Input_Code!.text = _service.Accounts.CodeFor(Phone)!;
        H5Form.Toggle_Privacy!.isOn = true;
        _page.Calls.Clear();
        Click(Form + "LoginMenu/Btn_Login");
        // A message box also ends the wait, so a refused login shows up in the check for no box
        // below instead of running the pump out.
        Pump(() => !H5Form.Go_LoginMenu!.ActiveSelf || Probe.MessageBox != null);
        PumpSeconds(H5WebViewForm.FadeSeconds + 0.1);

        Assert.Null(Probe.MessageBox);
        Assert.False(H5Form.Go_PrivacyMenu!.ActiveSelf);
        // A single hide, with no load or script call, proves that the page was closed and not
        // reloaded.
        Assert.Equal(new[] { "hide" }, _page.Calls);
        Assert.True(H5Form.m_IsHide);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.NotEqual("", AccountInfoController.instance.AccountInfo!.token);
    }
}
