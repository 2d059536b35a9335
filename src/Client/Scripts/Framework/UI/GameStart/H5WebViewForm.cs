/*
 * Runs the launcher's H5 page and the login that page can ask for. OnCreate looks up the scene
 * parts, wires their handlers, registers for the two events and only then asks H5WebViewController
 * for the mall page. From there control comes back through web view callbacks, dispatcher events
 * and button clicks. Login success either puts the page away or reloads the mall with the account
 * token. m_IsHide is the shared state: the back key, focus changes and close requests all branch
 * on it, so code that shows or hides the page has to keep it in step.
 */
using Engine.Device;
using Engine.Input;
using Engine.UI;
using Engine.UI.Events;
using Platform;
using Platform.Android;
using Platform.WebView;

namespace Client.Framework;

/// <summary>
/// The launcher form of H5 builds: the mall page in its web view ("WebView"), the two return buttons, a phone and
/// text-code login panel ("LoginMenu/...") with a 60-second code cool-down, and a privacy-consent panel
/// ("PrivacyMenu/..."). It opens and closes the page on "OnH5WebViewOpenClose" (turning the screen to portrait
/// while open), opens the login panel on "OnOpenLoginForm", reports the page's load progress as launch stage 3,
/// and hands page messages to <see cref="H5WebViewController"/>. Links in the two consent texts open the protocol
/// pages. Main thread; it stays open for the rest of the process.
/// </summary>
public sealed class H5WebViewForm : NativeUIComponent, IPointerClickHandler
{
    public const string TokenInvalidText = "账号登陆状态已失效,请重新登陆";
    public const float CodeCoolDownSeconds = 60f;
    public const float FadeSeconds = 0.4f;

    /// <summary>
    /// Taken from the OnOpenLoginForm event and read after a successful login: true reloads the
    /// mall page with the token, false puts the page away.
    /// </summary>
    public bool m_IsH5;
    public Engine.Scene.SceneObject? Go_PrivacyMenu;
    public Text? Text_Content;
    public Button? Btn_Disagree;
    public Button? Btn_Agree;
    public Engine.Scene.SceneObject? Go_LoginMenu;
    public Button? Btn_LoginReturn;
    public InputField? Input_Phone;
    public InputField? Input_Code;
    public Engine.Scene.SceneObject? Go_CountDown;
    public Text? Text_CountDown;
    public TweenButton? Btn_GetCode;
    public TweenButton? Btn_Login;
    public Toggle? Toggle_Privacy;
    public Text? Text_Privacy;
    /// <summary>
    /// Seconds left before another code may be requested. Above zero it blocks OnGetCode and makes
    /// OnUpdate count down; zero means no cool-down is running.
    /// </summary>
    public float CountDownTime;
    public IWebView? webView;
    public Image? webView_Img;
    public Button? btn_Return;
    public Button? btn_ReturnH5;
    /// <summary>
    /// Set once a page load has finished and not reset in this class. Until then OnUpdate ignores
    /// the back key, as there is no page to show again.
    /// </summary>
    public bool m_IsInit;
    /// <summary>
    /// Starts true because nothing is shown before the first load. OnH5WebViewOpenClose and
    /// ShowPageAgain change it.
    /// </summary>
    public bool m_IsHide = true;

    /// <summary>
    /// Both handlers are held in fields so that OnDestroyed removes the same delegates that
    /// OnCreate registered.
    /// </summary>
    private readonly Action<bool, string> _onOpenClose;
    private readonly Action<bool, bool> _onOpenLogin;

    public H5WebViewForm()
    {
        _onOpenClose = OnH5WebViewOpenClose;
        _onOpenLogin = OnOpenLoginForm;
    }

    private static GameStartUISystem UISystem => GameStartUISystem.instance;

    protected override void OnCreate()
    {
        var root = Transform;

        // 1. the web view and the return buttons
        var viewObject = root.Find("WebView")?.SceneObject;
        // Stays null when the scene has no "WebView" child; the callbacks below are then not
        // attached and later calls through webView?. do nothing.
        webView = viewObject?.GetComponent<WebViewComponent>();
        H5WebViewController.instance.SetWebView(webView);
        webView_Img = viewObject?.GetComponent<Image>();
        btn_Return = Find<Button>("Btn_Return");
        btn_ReturnH5 = Find<Button>("Btn_ReturnH5");
        btn_Return?.onClick.AddListener(() => H5WebViewController.instance.LaunchGame());
        btn_ReturnH5?.onClick.AddListener(() => H5WebViewController.instance.ShowH5(""));
        // Matches the closed state that OnH5WebViewOpenClose(false, ...) sets: only the button
        // leading to the page is visible.
        btn_Return?.SceneObject.SetActive(false);
        btn_ReturnH5?.SceneObject.SetActive(true);
        if (webView != null)
        {
            webView.OnPageStarted += _ => { };
            webView.OnPageFinished += OnPageFinished;
            webView.OnProgressChanged += OnProgressChanged;
            webView.OnMessageReceived += m => H5WebViewController.instance.OnMessageReceived(m);
            // Assigned rather than added with +=, because the web view needs one answer back from
            // this delegate.
            webView.OnShouldClose = OnShouldClose;
        }

        // 2. the login panel
        Go_LoginMenu = root.Find("LoginMenu")?.SceneObject;
        Btn_LoginReturn = Find<Button>("LoginMenu/Btn_LoginReturn");
        Input_Phone = Find<InputField>("LoginMenu/Input_Phone");
        Input_Code = Find<InputField>("LoginMenu/Input_Code");
        Btn_GetCode = Find<TweenButton>("LoginMenu/Input_Code/Btn_GetCode");
        Go_CountDown = root.Find("LoginMenu/Input_Code/Go_CountDown")?.SceneObject;
        Text_CountDown = Find<Text>("LoginMenu/Input_Code/Go_CountDown/Text_CountDown");
        Btn_Login = Find<TweenButton>("LoginMenu/Btn_Login");
        Toggle_Privacy = Find<Toggle>("LoginMenu/Toggle_Privacy");
        Text_Privacy = Find<Text>("LoginMenu/Toggle_Privacy/Text_Privacy");
        Go_LoginMenu?.SetActive(false);
        ShowCountDown(false);
        Btn_LoginReturn?.onClick.AddListener(ShowPageAgain);
        // Either input can complete or empty the pair, so both re-evaluate the login button.
        Input_Phone?.onValueChanged.AddListener(_ => RefreshLoginButton());
        Input_Code?.onValueChanged.AddListener(_ => RefreshLoginButton());
        Btn_GetCode?.onClick.AddListener(OnGetCode);
        Btn_Login?.onClick.AddListener(OnLoginButton);
        ForwardLinkClicks(Text_Privacy);

        // 3. the privacy panel
        Go_PrivacyMenu = root.Find("PrivacyMenu")?.SceneObject;
        Text_Content = Find<Text>("PrivacyMenu/Frame/Text_Content");
        Btn_Disagree = Find<Button>("PrivacyMenu/Btn_Disagree");
        Btn_Agree = Find<Button>("PrivacyMenu/Btn_Agree");
        Go_PrivacyMenu?.SetActive(false);
        Btn_Disagree?.onClick.AddListener(() => Go_PrivacyMenu?.SetActive(false));
        Btn_Agree?.onClick.AddListener(Login);
        ForwardLinkClicks(Text_Content);

        // 4. the two events
        EventDispatcher.instance.AddEventHandler(EventIDDefine.OnH5WebViewOpenClose, _onOpenClose);
        // Registration comes before the ShowH5 call below, so an event raised during that call
        // already finds this form listening.
        EventDispatcher.instance.AddEventHandler(EventIDDefine.OnOpenLoginForm, _onOpenLogin);

        // 5. the mall page
        H5WebViewController.instance.ShowH5(GameConfig.GetInstance().ldMallWeb);
    }

    /// <summary>
    /// Gives null when the path or the component is missing, which is why callers use ?. on the
    /// result.
    /// </summary>
    private T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>A consent text under a toggle would otherwise hand its clicks to the toggle: its clicks come here.</summary>
    private void ForwardLinkClicks(Text? text)
    {
        if (text == null) return;
        // Reuses an existing event component, so the text doesn't end up with two of them; the
        // assignment below replaces whatever click callback it had.
        var clicks = text.SceneObject.GetComponent<NativeUIEvent>() ?? text.SceneObject.AddComponent<NativeUIEvent>();
        clicks.onPointerClickCallBack = OnPointerClick;
    }

    /// <summary>
    /// Resolves a click to a link in the consent text now on screen. The privacy panel is tested
    /// first because OnLoginButton opens it while the login panel is still active, so both can be
    /// active at once. A click beside a link gives null and is dropped. A link named "user", for
    /// example, opens resCdnUrl + "/protocol/user".
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        Text? target = null;
        if (Go_PrivacyMenu is { ActiveInHierarchy: true }) target = Text_Content;
        else if (Go_LoginMenu is { ActiveInHierarchy: true }) target = Text_Privacy;
        if (target == null) return;
        var link = target.FindLinkAt(eventData.position);
        if (link == null) return;
        AndroidConnector.instance.ShowPrivacyDialog(GameConfig.GetInstance().resCdnUrl + "/protocol/" + link);
    }

    /// <summary>
    /// Answers the open/close event and is also called directly by Login. The view is hidden first
    /// in both cases. Opening with an empty url fades the page already loaded back in, while a
    /// non-empty url only starts a load, and the page appears later when OnPageFinished calls Show.
    /// </summary>
    private void OnH5WebViewOpenClose(bool isOpen, string url)
    {
        m_IsHide = !isOpen;
        btn_Return?.SceneObject.SetActive(isOpen);
        btn_ReturnH5?.SceneObject.SetActive(!isOpen);
        if (webView_Img != null) webView_Img.Enabled = isOpen;
        webView?.Hide(FadeSeconds);
        if (isOpen)
        {
            if (string.IsNullOrEmpty(url)) webView?.Show(FadeSeconds);
            else webView?.Load(url);
        }
        if (GameMain.HasInstance()) GameMain.GetInstance().SwitchPortrait(!isOpen);
    }

    private void OnPageFinished(string url, bool ok)
    {
        m_IsInit = true;
        H5WebViewController.instance.PageUrl = url;
        webView?.Show(FadeSeconds);
        H5WebViewController.instance.OnWebViewLoaded();
    }

    /// <summary>
    /// Expresses the fraction as a count out of 100, so 0.5 is sent as 50 of 100. Both byte sizes
    /// are 0, which leaves the UI system free to keep the first non-zero download total it is
    /// given.
    /// </summary>
    private void OnProgressChanged(float progress) =>
        UISystem.UpdateResourceLoadingSchedule((int)LoadingStage.LoadH5WebView, 100, (int)(progress * 100), 0, 0);

    /// <summary>
    /// Resets the login panel for a new attempt. The inputs are cleared with the silent setters,
    /// which raise no change event, so RefreshLoginButton has to be called by hand to disable the
    /// button. Consent is switched off too and must be given again.
    /// </summary>
    private void OnOpenLoginForm(bool isH5, bool isTokenInvalid)
    {
        if (isTokenInvalid) UISystem.OpenMessageBox(TokenInvalidText, null, null, "确定", "取消", false);
        m_IsH5 = isH5;
        Go_PrivacyMenu?.SetActive(false);
        Go_LoginMenu?.SetActive(true);
        Input_Phone?.SetTextWithoutNotify("");
        Input_Code?.SetTextWithoutNotify("");
        RefreshLoginButton();
        Toggle_Privacy?.SetIsOnWithoutNotify(false);
    }

    private void RefreshLoginButton()
    {
        if (Btn_Login != null) Btn_Login.interactable = !string.IsNullOrEmpty(Input_Phone?.text) && !string.IsNullOrEmpty(Input_Code?.text);
    }

    /// <summary>
    /// Starts the cool-down before sending the request, so clicks made while the answer is pending
    /// are ignored. A failed request sets it back to zero and the player can retry at once; a
    /// successful one lets the 60 seconds run. The returned message is shown either way.
    /// </summary>
    private void OnGetCode()
    {
        if (CountDownTime > 0) return;
        CountDownTime = CodeCoolDownSeconds;
        ShowCountDown(true);
        AccountInfoController.instance.GetCode(true, Input_Phone?.text ?? "", (ok, message) =>
        {
            if (!ok)
            {
                CountDownTime = 0;
                ShowCountDown(false);
            }
            UISystem.OpenMessageBox(message, null, null, "确定", "取消", false);
        });
    }

    private void OnLoginButton()
    {
        // A missing toggle counts as no consent. The consent panel then opens, and its agree
        // button calls Login itself.
        if (Toggle_Privacy is { isOn: true }) Login();
        else Go_PrivacyMenu?.SetActive(true);
    }

    /// <summary>
    /// Sends the current inputs and finishes in the callback. On failure the panels and the typed
    /// text stay, so the player can correct them.
    /// </summary>
    private void Login()
    {
        AccountInfoController.instance.LoginAccount(true, Input_Phone?.text ?? "", Input_Code?.text ?? "", (ok, message) =>
        {
            if (!ok)
            {
                UISystem.OpenMessageBox(message, null, null, "确定", "取消", false);
                return;
            }
            CloseLoginPanel();
            if (!m_IsH5) OnH5WebViewOpenClose(false, "");
            else
            {
                var token = AccountInfoController.instance.AccountInfo?.token ?? "";
                // Escaping keeps reserved characters from changing the query: a token "a+b" is
                // sent as "a%2Bb".
                H5WebViewController.instance.ShowH5(GameConfig.GetInstance().ldMallWeb + H5WebViewController.TokenQuery + Uri.EscapeDataString(token));
            }
        });
    }

    private void CloseLoginPanel()
    {
        Go_LoginMenu?.SetActive(false);
        Go_PrivacyMenu?.SetActive(false);
    }

    /// <summary>Leaves the login panel (or answers the back key) by showing the page again.</summary>
    public void ShowPageAgain()
    {
        m_IsHide = false;
        webView?.Show(FadeSeconds);
        CloseLoginPanel();
    }

    /// <summary>
    /// While the page is open, a close request sends the Android task to the background instead.
    /// The answer is false in both cases, so the request itself is declined.
    /// </summary>
    private bool OnShouldClose()
    {
        if (!m_IsHide && AndroidJava.CurrentActivity() is { } activity) PlatformServices.Java.MoveTaskToBack(activity);
        return false;
    }

    /// <summary>
    /// The label and the request button share one slot: exactly one of them is active.
    /// </summary>
    private void ShowCountDown(bool counting)
    {
        Go_CountDown?.SetActive(counting);
        Btn_GetCode?.SceneObject.SetActive(!counting);
    }

    protected override void OnUpdate()
    {
        if (CountDownTime > 0)
        {
            // Clamped at zero so the last frame ends the cool-down exactly. The label drops the
            // fraction: 59.5 shows as "59s". In the frame that reaches zero, ShowCountDown(false)
            // brings the button back.
            CountDownTime = Math.Max(0f, CountDownTime - Loop.Time.DeltaTime);
            if (Text_CountDown != null) Text_CountDown.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}s", (int)CountDownTime);
            ShowCountDown(CountDownTime > 0);
        }
        if (m_IsInit && m_IsHide && Loop.Input.GetKeyDown(KeyCode.Escape)) ShowPageAgain();
    }

    /// <summary>
    /// Acts only on regaining focus. A hidden page is hidden again, while an open one has the
    /// controller check for a payment result.
    /// </summary>
    protected override void OnAppFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (m_IsHide) webView?.Hide(FadeSeconds);
        else H5WebViewController.instance.CheckPayResult();
    }

    protected override void OnDestroyed()
    {
        // Checked first so that teardown doesn't go through the instance accessor once the
        // dispatcher is gone.
        if (EventDispatcher.HasInstance())
        {
            EventDispatcher.instance.RemoveEventHandler(EventIDDefine.OnH5WebViewOpenClose, _onOpenClose);
            EventDispatcher.instance.RemoveEventHandler(EventIDDefine.OnOpenLoginForm, _onOpenLogin);
        }
        base.OnDestroyed();
    }
}
