/*
 * Drives the login and reporting bridges against a recorded Java layer. Each test calls a manager,
 * then reads the calls kept in Java.Calls, or fires the callback proxy from a background thread as
 * the Java side would. Answers to a proxy reach the C# callbacks when Loop.Step runs, so the login
 * tests step the loop before they compare results. SdkTestBase renews the singletons and static
 * callbacks first.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.SDK;

public sealed class LoginBridgeTests : SdkTestBase
{
    [Fact]
    public async Task Hykb_login_answers_run_the_stored_callbacks_on_the_main_thread()
    {
        var calls = new List<string>();
        HykbChannelSDKManager.instance.LoginAuth((uid, token) => calls.Add($"ok {uid} {token}"), (code, msg) => calls.Add($"fail {code} {msg}"));
        var proxy = Java.LastProxy(HykbChannelSDKManager.LoginCallbackInterface)!;
        Assert.Contains(Java.Calls, c => c.Kind == "static" && c.Member == "loginAuth");
        await Java.CallProxyFromBackground(proxy, "OnSuccessCB", "u1", "t1");
        await Java.CallProxyFromBackground(proxy, "OnFailCB", 7, "bad");
        // Both answers have been delivered by now, yet no callback ran: they are held until the
        // main loop steps.
        Assert.Empty(calls);
        Loop.Step();
        Assert.Equal(new[] { "ok u1 t1", "fail 7 bad" }, calls);
        // Answering does not clear the stored callback, so it outlives the login that set it.
        Assert.NotNull(HykbChannelSDKManager.m_SuccessCB);
    }

    [Fact]
    public async Task JVerification_answers_go_through_the_class_wide_handlers()
    {
        var calls = new List<string>();
        JVerificationSDKManager.instance.LoginAuth(t => calls.Add("ok " + t), other => calls.Add("fail " + other));
        Assert.Contains(Java.Calls, c => c.Kind == "new" && c.ClassName == JVerificationSDKManager.SdkClass);
        var proxy = Java.LastProxy(JVerificationSDKManager.CallbackInterface)!;
        await Java.CallProxyFromBackground(proxy, "OnSuccessCB", "tok");
        // The failure handler receives the raw argument, and string concatenation turns true into
        // "True".
        await Java.CallProxyFromBackground(proxy, "OnFailCB", true);
        Loop.Step();
        Assert.Equal(new[] { "ok tok", "fail True" }, calls);
    }

    /// <summary>
    /// Values become JSON strings through .NET formatting, hence "3" and "True" with a capital.
    /// Quotes are escaped while Chinese text stays readable, and no entries give an empty object.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level" }, new object[] { 3 }, """{"level":"3"}""")]
    [InlineData(new[] { "b", "a" }, new object[] { true, "晴岚\"x" }, """{"b":"True","a":"晴岚\"x"}""")]
    [InlineData(new string[0], new object[0], "{}")]
    public void Custom_event_json_sends_every_value_as_text_in_map_order(string[] keys, object[] values, string json)
    {
        // A list of pairs pins the order: "b" before "a" shows that keys are not sorted.
        var map = keys.Zip(values, (k, v) => new KeyValuePair<string, object?>(k, v)).ToList();
        Assert.Equal(json, ByteDanceSDK.CustomEventJson(map));
    }

    [Fact]
    public void ByteDance_reports_call_the_bridge_and_log_their_lines()
    {
        var sdk = ByteDanceSDK.instance;
        Assert.NotNull(sdk.currentActivity);
        sdk.ReportRegister("phone", true);
        sdk.ReportPayment("gem", "Gems", "g1", 2, "alipay", "CNY", false, 600);
        sdk.ReportCustomEvent("level_up", new Dictionary<string, object?> { ["level"] = 3 });
        Assert.Contains("ReportRegister registerMethod:phone isSuccess:True", Errors);
        Assert.Contains("ReportPayment productType:gem productName:Gems productId:g1 quantity:2 paymentChannel:alipay currency:CNY isSuccess:False amount:600", Errors);
        var statics = Java.Calls.Where(c => c.Kind == "static").ToList();
        Assert.All(statics, c => Assert.Equal(ByteDanceSDK.BridgeClass, c.ClassName));
        Assert.Equal(new[] { "reportRegister", "reportPayment", "reportCustomEvent" }, statics.Select(c => c.Member));
        // Entry 1 is reportPayment, which passes on all eight arguments of ReportPayment.
        Assert.Equal(8, statics[1].Args.Count);
        var json = Java.Calls.Single(c => c.Kind == "new" && c.ClassName == "org.json.JSONObject");
        Assert.Equal("""{"level":"3"}""", json.Args[0]);
    }
}
