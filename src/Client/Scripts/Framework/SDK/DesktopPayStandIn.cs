using Platform.Android;

namespace Client.Framework;

/// <summary>
/// Plays the AliPay app on the desktop by hand: a payment the app asks for opens the launcher box "模拟支付";
/// 确定 answers the payment's callback proxy as a success, 取消 (or the close button) as cancelled, through the
/// desktop bridge's proxy path, so the result reaches the game on the main thread as a phone's would. Installed
/// by the app's default run only; tests script the proxy themselves. Main thread.
/// </summary>
public static class DesktopPayStandIn
{
    public const string Title = "模拟支付";
    public const string SuccessAnswer = "resultStatus={9000}";
    public const string CancelAnswer = "resultStatus={6001}";

    public static void Install(DesktopJavaBridge bridge)
    {
        bridge.SetResult(AndroidConnector.AliPayActivityClass, "AliPay", args =>
        {
            if (args.Length < 3 || args[2] is not JavaProxy proxy) return null;
            var order = args[0] as string ?? "";
            GameStartUISystem.instance.OpenMessageBox(Title + "\n订单：" + order + "\n确定：支付成功　取消：取消支付",
                () => bridge.CallProxyFromBackground(proxy, "AliPayCallback", SuccessAnswer),
                () => bridge.CallProxyFromBackground(proxy, "AliPayCallback", CancelAnswer), "确定", "取消", true);
            return null;
        });
    }
}
