using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Json;
using Engine.Logging;
using Engine.Net;
using Platform;

namespace Client.Framework;

/// <summary>
/// The phone and platform login against the account services: send a text-message code, exchange number and code
/// for an access token, exchange the token for the game's login token, and keep the account state in memory for
/// the process. Each operation is one JSON POST and reports once through its callback, never by throwing; an
/// answer counts only with status exactly 200 and a JSON object of the expected record, anything else is the
/// operation's transport failure. Main thread: callbacks run there, on a later frame.
/// </summary>
public sealed class AccountInfoController : Singleton<AccountInfoController>
{
    public const string PhoneInvalidText = "手机号有误，请检查并输入正确的11位手机号码！";
    public const string SendCodeFailedText = "发送验证码失败！";
    public const string CodeSentText = "验证码已发送，请查收！";
    public const string LoginPhoneFailedText = "登陆失败";
    public const string LoginGameFailedText = "登录失败";

    public const string SendCodePath = "/sdklogin/v1/dovrine/sdk_send_code";
    public const string LoginPhonePath = "/sdklogin/v1/dovrine/login_phone";
    public const string LoginGamePath = "/account/v1/dovrine_login";

    private static readonly Regex PhonePattern = new(@"^1[3456789]\d{9}$");

    public GameConfig gameConfig;
    private AccountInfo? _accountInfo;
    private CSRespLogin? _csRespLogin;

    public AccountInfoController()
    {
        gameConfig = GameConfig.GetInstance();
    }

    /// <summary>Null until the first successful phone login; then updated in place.</summary>
    public AccountInfo? AccountInfo
    {
        get => _accountInfo;
        set => _accountInfo = value;
    }

    /// <summary>Null until the first successful platform login; then the last successful answer.</summary>
    public CSRespLogin? CSRespLogin
    {
        get => _csRespLogin;
        set => _csRespLogin = value;
    }

    public static bool IsPhone(string phone) => PhonePattern.IsMatch(phone);

    /// <summary>An 11-character text as its first 3, "****" and its last 4 characters; any other text unchanged.</summary>
    public static string MakePhoneShowName(string phone)
    {
        if (string.IsNullOrEmpty(phone) || phone.Length != 11) return phone;
        return phone.Substring(0, 3) + "****" + phone.Substring(7, 4);
    }

    public Device GetDevice() => new()
    {
        os = gameConfig.GetDeviceOs(),
        plat = gameConfig.GetDevicePlatform(),
        id = gameConfig.deviceId ?? "",
        osName = gameConfig.deviceName ?? "",
        model = gameConfig.deviceModel ?? "",
        osVersion = gameConfig.operatingSystem ?? "",
        brand = "",
        networkType = "",
    };

    public void GetCode(bool isH5, string phone, Action<bool, string>? callBack)
    {
        if (string.IsNullOrEmpty(phone) || !IsPhone(phone))
        {
            callBack?.Invoke(false, PhoneInvalidText);
            return;
        }
        var body = new CSReqSdkSendCode { phone = phone };
        Post(gameConfig.dovrineSdkUrl + SendCodePath, body, isH5, request =>
        {
            var resp = Delivered<CSRespSdkSendCode>(request, "sdk_send_code Info:");
            if (resp == null) callBack?.Invoke(false, SendCodeFailedText);
            else if (resp.codes?.code is 0) callBack?.Invoke(true, CodeSentText);
            else callBack?.Invoke(false, resp.codes?.msg ?? "");
        });
    }

    public void LoginAccount(bool isH5, string phone, string code, Action<bool, string>? callBack)
    {
        var body = new CSReqLoginPhone
        {
            phone = phone ?? "",
            code = code ?? "",
            distinctId = PlatformServices.Analytics.GetDistinctId() ?? "",
            device = GetDevice(),
            channel = gameConfig.channel,
        };
        Post(gameConfig.dovrineSdkUrl + LoginPhonePath, body, isH5, request =>
        {
            var resp = Delivered<CSRespLoginPhone>(request, "login_phone Info:", "accessToken", "refreshToken");
            if (resp == null)
            {
                callBack?.Invoke(false, LoginPhoneFailedText);
                return;
            }
            if (resp.codes?.code is not 0)
            {
                callBack?.Invoke(false, resp.codes?.msg ?? "");
                return;
            }
            _accountInfo ??= new AccountInfo();
            _accountInfo.accessToken = resp.tokenInfo?.accessToken ?? "";
            _accountInfo.account = phone ?? "";
            _accountInfo.shownName = MakePhoneShowName(phone ?? "");
            _accountInfo.isRealName = resp.isRealName;
            _accountInfo.isAdult = resp.isAdult;
            EventDispatcher.instance.DispatchEvent(EventIDDefine.OnAccountInfoChange);
            LoginGame(isH5, phone ?? "", _accountInfo.accessToken, gameConfig.curServerId, (ok, message, _) => callBack?.Invoke(ok, message));
        });
    }

    public void LoginGame(bool isH5, string account, string accessToken, string serverId, Action<bool, string, CSRespLogin?>? callBack)
    {
        if (_accountInfo != null && !string.Equals(_accountInfo.serverId, serverId, StringComparison.Ordinal)
            && string.Equals(account, _accountInfo.account, StringComparison.Ordinal)
            && string.Equals(_accountInfo.accessToken, accessToken, StringComparison.Ordinal) && _csRespLogin != null)
        {
            callBack?.Invoke(true, "", _csRespLogin);
            return;
        }
        var body = new CSReqDovrineLogin
        {
            device = GetDevice(),
            accessToken = accessToken ?? "",
            distinctId = PlatformServices.Analytics.GetDistinctId() ?? "",
            channel = gameConfig.channel,
        };
        Post(gameConfig.accountUrl + LoginGamePath, body, isH5, request =>
        {
            var resp = Delivered<CSRespLogin>(request, "dovrine_login Info:", "token", "dynamicPasswd");
            if (resp == null)
            {
                callBack?.Invoke(false, LoginGameFailedText, null);
                return;
            }
            if (resp.codes?.code is not 0)
            {
                callBack?.Invoke(false, resp.codes?.msg ?? "", resp);
                return;
            }
            _csRespLogin = resp;
            if (_accountInfo != null)
            {
                _accountInfo.token = resp.token ?? "";
                _accountInfo.dynamicPasswd = resp.dynamicPasswd ?? "";
                _accountInfo.ImUid = resp.imUid ?? "";
                _accountInfo.Uid = resp.uid;
                _accountInfo.ManorId = resp.manorId;
            }
            callBack?.Invoke(true, "", resp);
        });
    }

    private void Post(string url, object record, bool isH5, Action<WebRequest> onDone)
    {
        var request = new WebRequest(url, "POST")
            .SetBody(Encoding.UTF8.GetBytes(JsonMapper.ToJson(record)), "application/json")
            .SetRequestHeader("Content-Type", "application/json")
            .SetRequestHeader("X-Device-Id", gameConfig.deviceId ?? "");
        if (isH5) request.SetRequestHeader("pkg_tag", "app_pkg");
        request.Send(onDone);
    }

    /// <summary>
    /// The answer's record when it was delivered (status exactly 200 and a JSON object carrying a result block),
    /// after writing its masked copy behind <paramref name="logPrefix"/>; null, with a warning, otherwise.
    /// </summary>
    private static T? Delivered<T>(WebRequest request, string logPrefix, params string[] secretKeys) where T : class
    {
        if (!request.IsSuccess || request.ResponseCode != 200)
        {
            EngineLog.Warning($"{logPrefix.TrimEnd(':', ' ')} not delivered: status {request.ResponseCode} {request.Error}");
            return null;
        }
        var text = request.Text;
        EngineLog.Info(logPrefix + SecretMask.Mask(text, "", secretKeys));
        try
        {
            if (JsonMapper.Parse(text) is not JsonObject obj || obj["codes"] is not JsonObject)
            {
                EngineLog.Warning(logPrefix.TrimEnd(':', ' ') + " answer is not a record with a result block");
                return null;
            }
            return JsonMapper.ToObject<T>(obj);
        }
        catch (JsonException ex)
        {
            EngineLog.Warning(logPrefix.TrimEnd(':', ' ') + " answer is not a valid record: " + ex.Message);
            return null;
        }
    }
}
