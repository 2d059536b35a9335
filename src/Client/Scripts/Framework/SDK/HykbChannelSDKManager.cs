using Platform;

namespace Client.Framework;

/// <summary>
/// The Hykb store's Android SDK: start, logout, exit and login. Every call first creates an object of the SDK
/// class, then calls its static method. Login callbacks are kept class-wide until the next login replaces them;
/// the Android side's answers are handed to the main thread before a callback runs.
/// </summary>
public sealed class HykbChannelSDKManager : Singleton<HykbChannelSDKManager>
{
    public const string SdkClass = "com.sdk.hykbsdk.HykbSDK";
    public const string LoginCallbackInterface = "com.sdk.hykbsdk.HykbLoginCallBack";

    public static Action<string, string>? m_SuccessCB;
    public static Action<int, string>? m_FailCB;

    public void InitSDK() => CallStatic("initSDK", AndroidJava.CurrentActivity());

    public void LoginOut() => CallStatic("loginOut");

    public void ExitGame() => CallStatic("exitGame");

    public void LoginAuth(Action<string, string>? successCB, Action<int, string>? failCB)
    {
        m_SuccessCB = successCB;
        m_FailCB = failCB;
        var proxy = new MainThreadProxy(LoginCallbackInterface, static (method, args) =>
        {
            if (method == "OnSuccessCB") m_SuccessCB?.Invoke(AndroidJava.Text(args, 0) ?? "", AndroidJava.Text(args, 1) ?? "");
            else if (method == "OnFailCB") m_FailCB?.Invoke(AndroidJava.Int(args, 0), AndroidJava.Text(args, 1) ?? "");
        });
        CallStatic("loginAuth", proxy);
    }

    private static void CallStatic(string method, params object?[] args)
    {
        PlatformServices.Java.NewObject(SdkClass);
        PlatformServices.Java.CallStatic(SdkClass, method, args);
    }
}
