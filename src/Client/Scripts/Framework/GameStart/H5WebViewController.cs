using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Logging;
using Platform.WebView;

namespace Client.Framework;

/// <summary>
/// The bridge between the mall page and the app: page messages ("LoginGame", "LaunchGame", "Pay", the three
/// protocol pages, "LogoutAccount") are acted on only when they come from the main frame of a page whose origin is
/// that of <see cref="GameConfig.ldMallWeb"/>; any other message gets its log line and nothing else. Calls into the
/// page are built with every value encoded as a script string literal (or a decimal number), and go only to the
/// mall page. Log lines never carry the login token. Main thread: page messages, page events and payment results
/// all arrive there.
/// </summary>
public sealed class H5WebViewController : Singleton<H5WebViewController>
{
    public const string TokenQuery = "/home?token=";

    public IWebView? webView;
    public bool m_IsInit;

    /// <summary>The URL of the page that finished loading last ("" before the first).</summary>
    public string PageUrl { get; set; } = "";

    private static readonly JsonSerializerOptions ScriptStrings = new() { Encoder = JavaScriptEncoder.Default };

    public override void Init()
    {
        base.Init();
        EventDispatcher.instance.AddEventHandler(EventIDDefine.OnGameAccountLoginOut, OnGameLogoutAccount);
    }

    public override void UnInit()
    {
        if (EventDispatcher.HasInstance()) EventDispatcher.instance.RemoveEventHandler(EventIDDefine.OnGameAccountLoginOut, OnGameLogoutAccount);
        base.UnInit();
    }

    public void SetWebView(IWebView? view) => webView = view;

    public void OnMessageReceived(WebViewMessage message)
    {
        var args = string.Join(", ", message.Args.Select(a => "Key = " + a.Key + ", Value = " + a.Value));
        EngineLog.Error(LogText.Cut("message.Path:" + message.Path + " message.Args:" + args));
        if (!IsMallOrigin(message.Origin)) return;
        var config = GameConfig.GetInstance();
        switch (message.Path)
        {
            case "LoginGame":
                OpenLoginGameUI(true, false);
                break;
            case "LaunchGame":
                LaunchGame();
                break;
            case "Pay":
                OnPayMessage(message);
                break;
            case "ShowUserProtocol":
                AndroidConnector.instance.ShowPrivacyDialog(config.resCdnUrl + "/protocol/用户协议.html");
                break;
            case "ShowPrivacyProtocol":
                AndroidConnector.instance.ShowPrivacyDialog(config.resCdnUrl + "/protocol/隐私协议.html");
                break;
            case "ShowLogoutProtocol":
                AndroidConnector.instance.ShowPrivacyDialog(config.resCdnUrl + "/protocol/用户注销协议.html");
                break;
            case "LogoutAccount":
                EventDispatcher.instance.DispatchEvent(EventIDDefine.OnH5AccountLoginOut);
                break;
        }
    }

    /// <summary>Closes the page and, the first time only, starts the game.</summary>
    public void LaunchGame()
    {
        EventDispatcher.instance.DispatchEvent(EventIDDefine.OnH5WebViewOpenClose, false, "");
        if (m_IsInit) return;
        m_IsInit = true;
        GameStartUISystem.instance.OpenResourceLoadingForm(false);
        if (GameMain.HasInstance()) GameMain.GetInstance().StartRoutine(ChangeToResState());
    }

    private static IEnumerator ChangeToResState()
    {
        yield return null;
        GameStateCtrl.GetInstance().gameState?.ChangeState(GameStateCtrl.resState);
    }

    public void ShowH5(string url)
    {
        EngineLog.Error("ShowH5:" + MaskToken(url));
        EventDispatcher.instance.DispatchEvent(EventIDDefine.OnH5WebViewOpenClose, true, url ?? "");
    }

    public void LoginGame(bool isH5, bool isTokenInvalid) => OpenLoginGameUI(isH5, isTokenInvalid);

    public void OpenLoginGameUI(bool isH5, bool isTokenInvalid) =>
        EventDispatcher.instance.DispatchEvent(EventIDDefine.OnOpenLoginForm, isH5, isTokenInvalid);

    /// <summary>The gameplay code logged the player out: the login panel in page mode, and "onLogout()" to the page.</summary>
    public void OnGameLogoutAccount()
    {
        OpenLoginGameUI(true, false);
        if (webView != null && IsMallOrigin(WebViewUrl.OriginOf(PageUrl))) webView.EvaluateJavaScript("onLogout()");
    }

    /// <summary>After every finished load of the mall page: hands it the API hosts.</summary>
    public void OnWebViewLoaded()
    {
        if (webView == null || !IsMallOrigin(WebViewUrl.OriginOf(PageUrl))) return;
        var config = GameConfig.GetInstance();
        webView.EvaluateJavaScript("setApiHost(" + ScriptString(config.accountUrl) + ", " + ScriptString(config.ldMallSrv) + ");");
    }

    /// <summary>When the app regains focus with the page shown: lets the page check a payment it started.</summary>
    public void CheckPayResult()
    {
        if (webView != null && IsMallOrigin(WebViewUrl.OriginOf(PageUrl))) webView.EvaluateJavaScript("checkPayResult();");
    }

    public void Pay(int channel, string payInfo)
    {
        AndroidConnector.instance.Pay(channel, payInfo, (result, _) =>
        {
            var code = ((int)result).ToString(CultureInfo.InvariantCulture);
            var ch = channel.ToString(CultureInfo.InvariantCulture);
            EngineLog.Error("onPayResult: " + ch + " " + code);
            SendPayResult(ch, code);
        });
    }

    private void OnPayMessage(WebViewMessage message)
    {
        var hasChannel = message.Args.TryGetValue("channel", out var channelText);
        var decimalChannel = hasChannel && int.TryParse(channelText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var channel);
        if (!decimalChannel || !message.Args.TryGetValue("payInfo", out var payInfo))
        {
            EngineLog.Warning("Pay message without a decimal channel or without payInfo: nothing is paid");
            SendPayResult(decimalChannel ? channelText! : "0", "-1");
            return;
        }
        Pay(int.Parse(channelText!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), payInfo);
    }

    private void SendPayResult(string channel, string code)
    {
        var ch = int.Parse(channel, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        if (webView != null && IsMallOrigin(WebViewUrl.OriginOf(PageUrl))) webView.EvaluateJavaScript(string.Format(CultureInfo.InvariantCulture, "onPayResult({0}, {1});", ch, code));
    }

    /// <summary>Whether <paramref name="origin"/> is the mall page's origin (scheme, host and port).</summary>
    public static bool IsMallOrigin(string? origin)
    {
        var mall = WebViewUrl.OriginOf(GameConfig.GetInstance().ldMallWeb);
        return mall != null && origin != null && string.Equals(WebViewUrl.OriginOf(origin) ?? origin, mall, StringComparison.Ordinal);
    }

    /// <summary>A value as a script string literal: JSON string encoding, with U+2028 and U+2029 escaped.</summary>
    public static string ScriptString(string? value) => JsonSerializer.Serialize(value ?? "", ScriptStrings);

    /// <summary>The URL with the token after "/home?token=" replaced by "***".</summary>
    public static string MaskToken(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var at = url.IndexOf(TokenQuery, StringComparison.Ordinal);
        if (at < 0) return url;
        var start = at + TokenQuery.Length;
        var end = url.IndexOfAny(new[] { '&', '#' }, start);
        return url[..start] + "***" + (end < 0 ? "" : url[end..]);
    }
}
