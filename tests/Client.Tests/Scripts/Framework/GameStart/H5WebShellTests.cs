using System.Diagnostics;
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using Engine.Device;
using Engine.Logging;
using Engine.UI;
using Engine.UI.Events;
using Platform.WebView;

namespace Client.Tests.Scripts.Framework.GameStart;

/// <summary>The H5 launch in a real headless Chromium against the in-process service, driven by the mall page's own buttons.</summary>
public sealed class H5WebShellTests : LaunchTestBase
{
    private const string Phone = "13812345678";
    private const string Form = "H5WebViewForm/";
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(40);
    private readonly LocalConfigService _service;

    public H5WebShellTests()
    {
        _service = StartService();
        _service.Accounts.FixedCode = "246810";
        WriteGameConfig(appUpdateCheck: false, playMode: 0);
        WebViewHost.Shutdown();
        WebViewHost.Screencast = false;
        WebViewHost.Enabled = true;
    }

    public override void Dispose()
    {
        WebViewHost.Shutdown();
        base.Dispose();
    }

    private string State => GameStateCtrl.GetInstance().CurrentStateName;

    private H5WebViewForm H5Form => GameStartUISystem.instance.m_h5WebViewForm!.SceneObject.GetComponent<H5WebViewForm>()!;

    /// <summary>Steps frames until <paramref name="condition"/> holds; the browser answers in real time.</summary>
    private void WaitFor(Func<bool> condition, string what) => WaitFor(condition, () => what);

    private void WaitFor(Func<bool> condition, Func<string> what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Budget, "timed out waiting for " + what());
            Loop.Step(1f / 60f);
            Thread.Yield();
        }
    }

    private string? Page(string script)
    {
        string? value = null;
        var done = false;
        H5Form.webView!.EvaluateJavaScript(script, v =>
        {
            value = v;
            done = true;
        });
        WaitFor(() => done, "the page to answer " + script);
        return value;
    }

    private void WaitForPageText(string id, string expected)
    {
        string? last = null;
        WaitFor(() => (last = Text(Page($"document.getElementById('{id}').textContent")))?.Contains(expected) == true, () => $"#{id} to show '{expected}' (shows {last})");
    }

    /// <summary>A JSON string value as its text.</summary>
    private static string? Text(string? json) => json == null ? null : System.Text.Json.JsonDocument.Parse(json).RootElement.ToString();

    private void Click(string path)
    {
        Assert.True(EventSystem.current!.ClickPath(Form + path), "nothing to click at " + path);
        Loop.Step();
    }

    private void LaunchToMall()
    {
        var main = Boot();
        main.isH5 = true;
        WaitFor(() => State == GameStateCtrl.H5LaunchState && H5Form.m_IsInit, "the mall page");
    }

    [ChromiumFact]
    public void The_mall_logs_in_by_phone_pays_and_launches_the_game()
    {
        LaunchToMall();
        Assert.Equal(_service.BaseUrl + "/mall", H5WebViewController.instance.PageUrl);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal("正在进入主页 请稍等", Probe.TextAt("H5LoadingForm/ProgressBar/Desc/loadText"));

        // 登录 on the page opens the login panel in page mode.
        Page("document.getElementById('login').click()");
        WaitFor(() => H5Form.Go_LoginMenu!.ActiveSelf, "the login panel");
        Assert.True(H5Form.m_IsH5);
        Assert.False(H5Form.Btn_Login!.interactable);

        H5Form.Input_Phone!.text = Phone;
        Click("LoginMenu/Input_Code/Btn_GetCode");
        Pump(() => Probe.MessageBox != null);
        Assert.Equal(AccountInfoController.CodeSentText, Probe.MessageBox);
        Assert.True(EventSystem.current!.ClickPath("MessageBoxForm/Content/background/Button_Close"));
        Loop.Step();
        Assert.False(H5Form.Btn_GetCode!.SceneObject.ActiveSelf);
        Assert.Equal("59s", H5Form.Text_CountDown!.text);

        // Without the tick the privacy panel opens; accepting there logs in.
        H5Form.Input_Code!.text = _service.Accounts.CodeFor(Phone)!;
        Assert.True(H5Form.Btn_Login.interactable);
        Click("LoginMenu/Btn_Login");
        Assert.True(H5Form.Go_PrivacyMenu!.ActiveSelf);
        Click("PrivacyMenu/Btn_Agree");
        WaitFor(() => H5WebViewController.instance.PageUrl.Contains("/mall/home?token="), "the mall to reload with the token");
        WaitForPageText("status", "已登录：138****5678");
        Assert.False(H5Form.Go_LoginMenu!.ActiveSelf);
        var token = AccountInfoController.instance.AccountInfo!.token;
        Assert.Contains(Log.Texts(LogKind.Error), t => t == "ShowH5:" + _service.BaseUrl + "/mall/home?token=***");
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains(token));
        Assert.All(_service.Requests, r => Assert.DoesNotContain(token, string.Join(" ", r.Headers.Select(h => h.Value)) + r.Body));

        // Channel 2 on a desktop without the pay app; channel 1 answered by a scripted AliPay.
        Page("document.getElementById('pay2').click()");
        WaitForPageText("payResult", "渠道 2，代码 -999");
        Page("document.getElementById('pay1').click()");
        WaitFor(() => Probe.Java.LastProxy(AndroidConnector.AliPayCallbackInterface) != null, "the AliPay call");
        Probe.Java.CallProxyFromBackground(Probe.Java.LastProxy(AndroidConnector.AliPayCallbackInterface)!, "AliPayCallback", "resultStatus={9000}").Wait();
        WaitForPageText("payResult", "渠道 1，代码 0");
        Assert.Contains(Log.Texts(LogKind.Error), t => t == "onPayResult: 2 -999");

        // 进入游戏: the page hides, the screen turns, the normal progress form follows, then the resource state.
        Page("document.getElementById('launch').click()");
        WaitFor(() => State == GameStateCtrl.resState || Probe.MessageBox != null, "the resource state");
        Assert.Equal(GameStateCtrl.resState, State);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.True(H5Form.btn_ReturnH5!.SceneObject.ActiveSelf);
        Assert.False(H5Form.btn_Return!.SceneObject.ActiveSelf);
        Assert.True(H5WebViewController.instance.m_IsInit);

        // The return button brings the page back in portrait; a second LaunchGame only hides it.
        Click("Btn_ReturnH5");
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        H5WebViewController.instance.LaunchGame();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1")]
    [InlineData("https://elsewhere.example:443")]
    public void Messages_from_another_origin_are_only_logged(string origin)
    {
        GameConfig.GetInstance().ldMallWeb = "http://127.0.0.1:18640/mall";
        var opened = 0;
        EventDispatcher.instance.AddEventHandler<bool, bool>(EventIDDefine.OnOpenLoginForm, (_, _) => opened++);
        H5WebViewController.instance.OnMessageReceived(new WebViewMessage("LoginGame", new Dictionary<string, string> { ["k"] = "v" }, origin));
        H5WebViewController.instance.OnMessageReceived(new WebViewMessage("LoginGame", new Dictionary<string, string>(), "http://127.0.0.1:18640"));

        Assert.Equal(1, opened);
        Assert.Contains(Log.Texts(LogKind.Error), t => t == "message.Path:LoginGame message.Args:Key = k, Value = v");
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a\"b\\c'</script>", "\"a\\u0022b\\\\c\\u0027\\u003C/script\\u003E\"")]
    [InlineData("line\u2028sep\u2029", "\"line\\u2028sep\\u2029\"")]
    public void Values_go_into_scripts_as_string_literals(string value, string literal) =>
        Assert.Equal(literal, H5WebViewController.ScriptString(value));

    [Theory]
    [InlineData("http://h/mall/home?token=abc", "http://h/mall/home?token=***")]
    [InlineData("http://h/mall/home?token=abc&x=1", "http://h/mall/home?token=***&x=1")]
    [InlineData("http://h/mall", "http://h/mall")]
    public void The_logged_url_masks_the_token(string url, string logged) => Assert.Equal(logged, H5WebViewController.MaskToken(url));

    [Fact]
    public void Without_a_browser_the_page_area_says_so_and_return_still_starts_the_game()
    {
        WebViewHost.Enabled = false;
        var main = Boot();
        main.isH5 = true;
        WaitFor(() => State == GameStateCtrl.H5LaunchState && GameStartUISystem.instance.m_h5WebViewForm != null, "the H5 form");
        Loop.Step();
        Assert.True(UIQuery.FindByPath(Loop, Form + "WebView/Unavailable")!.ActiveSelf);

        H5WebViewController.instance.ShowH5("");
        Click("Btn_Return");
        WaitFor(() => State == GameStateCtrl.resState || Probe.MessageBox != null, "the resource state");
        Assert.Equal(GameStateCtrl.resState, State);
    }
}
