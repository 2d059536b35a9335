using Engine.Scene;
using Engine.UI;
using Platform;

namespace Client.Framework;

/// <summary>
/// The behaviour of the user-agreement form: when enabled it shows the text-table entries "Privacy_tip",
/// "Privacy_hyper_link" and "Privacy_hyper_link1"; the links open the service agreement and the privacy policy
/// (the entry "Privacy_hyper_link_URL" followed by "/protocol/用户服务协议.html" or "/protocol/隐私政策.html") in the
/// system browser, which opens only absolute http and https addresses. Decline quits the app, agree closes the form.
/// Listeners are added once, when the form first becomes active. Main thread only.
/// </summary>
public sealed class UIUserAgreementFrom : Component
{
    public const string ServiceAgreementPage = "/protocol/用户服务协议.html";
    public const string PrivacyPolicyPage = "/protocol/隐私政策.html";

    /// <summary>The built-in template of the agreement form.</summary>
    public const string FormPath = "Prefab/UserAgreementForm";

    public Text? text;
    public Text? hyperlink;
    public Text? hyperlink_1;
    public Button? turnDownBtn;
    public Button? agreeBtn;
    private bool _listening;

    protected override void OnEnable()
    {
        var texts = TextManager.GetInstance();
        if (text != null) text.text = texts.GetText("Privacy_tip");
        if (hyperlink != null) hyperlink.text = texts.GetText("Privacy_hyper_link");
        if (hyperlink_1 != null) hyperlink_1.text = texts.GetText("Privacy_hyper_link1");
        if (_listening) return;
        _listening = true;
        turnDownBtn?.onClick.AddListener(OnClickTurnDownBtn);
        agreeBtn?.onClick.AddListener(OnClickAgreeBtn);
        hyperlink?.GetComponent<Button>()?.onClick.AddListener(OnClickHyperlink);
        hyperlink_1?.GetComponent<Button>()?.onClick.AddListener(OnClickHyperlink_1);
    }

    public void OnClickTurnDownBtn() => Loop.RequestQuit();

    public void OnClickAgreeBtn() => UIManager.GetInstance().CloseForm(UIUtility.GetFormScript(Transform));

    public void OnClickHyperlink() => PlatformServices.Browser.OpenUrl(LinkBase() + ServiceAgreementPage);

    public void OnClickHyperlink_1() => PlatformServices.Browser.OpenUrl(LinkBase() + PrivacyPolicyPage);

    private static string LinkBase() => TextManager.GetInstance().GetText("Privacy_hyper_link_URL");
}
