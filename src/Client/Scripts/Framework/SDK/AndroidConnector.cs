using Engine.Logging;
using Platform;
using Platform.Sdk;

namespace Client.Framework;

/// <summary>
/// The app's bridge to its Android activity: the privacy dialog and payment through AliPay (1) and WeChat (2).
/// One payment callback is pending at a time; a new <see cref="Pay"/> replaces it (the replaced one is never
/// called). Results come back through interface proxies on Android threads and are handed to the main thread
/// before the callback runs.
/// </summary>
public sealed class AndroidConnector : Singleton<AndroidConnector>
{
    public const string AliPayActivityClass = "com.plvk.alipay.ALiPayActivity";
    public const string AliPayCallbackInterface = "com.plvk.alipay.ALiPayAndroidCallback";
    public const string WeChatPackage = "com.tencent.mm";
    public const string WeChatSdkClass = "cn.wxsdk.sdk.WXSDK";
    public const string WeChatCallbackInterface = "cn.wxsdk.sdk.WXPayCallBack";
    public const string WeChatMissingText = "微信app不存在";

    /// <summary>The AliPay result string read into its fields.</summary>
    public sealed class AliPayResonCallBack
    {
        public string? resultStatus;
        public string? memo;
        public string? result;
        public string? externalSdkData;
    }

    private Action<PayResult, string>? m_PayCB;

    /// <summary>Whether a payment callback is waiting for its result.</summary>
    public bool HasPendingPayment => m_PayCB != null;

    /// <summary>Asks the activity to show the privacy page; only an absolute http or https URL is passed on.</summary>
    public void ShowPrivacyDialog(string url)
    {
        if (WebUrl.Parse(url) == null)
        {
            EngineLog.Warning($"ShowPrivacyDialog: '{url}' is not an http or https address; ignored");
            return;
        }
        var activity = AndroidJava.CurrentActivity();
        if (activity == null) return;
        PlatformServices.Java.Call(activity, "ShowPrivacyDialog", url);
    }

    public void Pay(int payChannel, string payInfo, Action<PayResult, string>? callback)
    {
        m_PayCB = callback;
        switch (payChannel)
        {
            case 1:
                AliPay(payInfo);
                break;
            case 2:
                WeChatPay(payInfo);
                break;
        }
    }

    /// <summary>Reads an AliPay result string ("key={value};key={value}"); null for an empty or absent text.</summary>
    public static AliPayResonCallBack? ParseAliPayResult(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var record = new AliPayResonCallBack();
        foreach (var piece in text.Split(';'))
        {
            var eq = piece.IndexOf('=');
            if (eq <= 0 || eq == piece.Length - 1) continue;
            var key = piece[..eq].Trim();
            var value = piece[(eq + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '{' && value[^1] == '}') value = value[1..^1];
            switch (key)
            {
                case "resultStatus": record.resultStatus = value; break;
                case "memo": record.memo = value; break;
                case "result": record.result = value; break;
                case "externalSdkData": record.externalSdkData = value; break;
            }
        }
        return record;
    }

    /// <summary>9000 and 8000 succeed, 6001 is a cancel, anything else (or no record) fails.</summary>
    public static PayResult MapAliPayResult(AliPayResonCallBack? record) => record?.resultStatus switch
    {
        "9000" or "8000" => PayResult.Success,
        "6001" => PayResult.Cancel,
        _ => PayResult.Fail,
    };

    private void AliPay(string payInfo)
    {
        var java = PlatformServices.Java;
        var payer = java.NewObject(AliPayActivityClass);
        if (payer == null) return;
        var proxy = new MainThreadProxy(AliPayCallbackInterface, (method, args) =>
        {
            if (method != "AliPayCallback") return;
            var raw = AndroidJava.Text(args, 0) ?? "";
            EndPayment(MapAliPayResult(ParseAliPayResult(raw)), raw);
        });
        java.Call(payer, "AliPay", payInfo, AndroidJava.CurrentActivity(), proxy);
    }

    private void WeChatPay(string payInfo)
    {
        var java = PlatformServices.Java;
        var activity = AndroidJava.CurrentActivity();
        if (activity == null || java.GetLaunchIntentForPackage(activity, WeChatPackage) == null)
        {
            EndPayment(PayResult.DontExist, WeChatMissingText);
            return;
        }
        java.NewObject(WeChatSdkClass);
        var proxy = new MainThreadProxy(WeChatCallbackInterface, (method, args) =>
        {
            if (method != "OnPayCB") return;
            EndPayment((PayResult)AndroidJava.Int(args, 0), AndroidJava.Text(args, 1) ?? "");
        });
        java.CallStatic(WeChatSdkClass, "Pay", activity, payInfo, proxy);
    }

    /// <summary>Calls the pending callback once with the result and forgets it; a payment without a callback is dropped.</summary>
    private void EndPayment(PayResult code, string text)
    {
        var callback = m_PayCB;
        m_PayCB = null;
        callback?.Invoke(code, text);
    }
}
