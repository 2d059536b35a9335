using Platform;

namespace Client.Framework;

/// <summary>
/// JVerification one-tap phone login through the Android side. Callbacks are kept class-wide; the answers
/// arrive through a proxy on an Android thread and reach <see cref="HandleSuccessCallback"/> and
/// <see cref="HandleFailCallback"/> on the main thread.
/// </summary>
public sealed class JVerificationSDKManager : Singleton<JVerificationSDKManager>
{
    public const string SdkClass = "cn.jiguang.sdk.JVerificationSDK";
    public const string CallbackInterface = "cn.jiguang.sdk.JVerificationCallBack";

    public static Action<string>? m_SuccessCB;
    public static Action<bool>? m_FailCB;

    public void LoginAuth(Action<string>? successCB, Action<bool>? failCB)
    {
        m_SuccessCB = successCB;
        m_FailCB = failCB;
        PlatformServices.Java.NewObject(SdkClass);
        var proxy = new MainThreadProxy(CallbackInterface, static (method, args) =>
        {
            if (method == "OnSuccessCB") HandleSuccessCallback(AndroidJava.Text(args, 0) ?? "");
            else if (method == "OnFailCB") HandleFailCallback(AndroidJava.Bool(args, 0));
        });
        PlatformServices.Java.CallStatic(SdkClass, "loginAuth", proxy);
    }

    public static void HandleSuccessCallback(string loginToken) => m_SuccessCB?.Invoke(loginToken);

    public static void HandleFailCallback(bool isOtherLogin) => m_FailCB?.Invoke(isOtherLogin);
}
