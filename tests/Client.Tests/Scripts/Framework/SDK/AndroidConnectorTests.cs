/*
 * Tests payments and the privacy dialog of the Android connector against a fake Java side that
 * records calls and proxies. A payment goes out through Pay, its answer comes back from a
 * background thread through a callback proxy, and stepping the loop delivers it to the callback,
 * which adds it to the result list. The connector holds one pending callback at a time, so a test
 * must answer through the right proxy and then step before it reads the results.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.SDK;

public sealed class AndroidConnectorTests : SdkTestBase
{
    private readonly List<(PayResult Code, string Text)> _results = new();

    private void Pay(int channel, string info = "order") => AndroidConnector.instance.Pay(channel, info, (c, t) => _results.Add((c, t)));

    /// <summary>
    /// Keys and values are trimmed and braces are optional. When a key is repeated the last one
    /// wins, so 4000 followed by 9000 is a success, and a missing or empty status counts as a
    /// failure.
    /// </summary>
    [Theory]
    [InlineData("resultStatus={9000};memo={};result={ok}", PayResult.Success)]
    [InlineData("resultStatus={8000}", PayResult.Success)]
    [InlineData("resultStatus={6001};memo={user cancelled}", PayResult.Cancel)]
    [InlineData("resultStatus={4000}", PayResult.Fail)]
    [InlineData("memo={no status}", PayResult.Fail)]
    [InlineData("", PayResult.Fail)]
    [InlineData("resultStatus=9000", PayResult.Success)]
    [InlineData(" resultStatus = {6001} ", PayResult.Cancel)]
    [InlineData("resultStatus={4000};resultStatus={9000}", PayResult.Success)]
    [InlineData("resultStatus=;x=1", PayResult.Fail)]
    [InlineData("={9000}", PayResult.Fail)]
    public void AliPay_results_map_to_pay_codes(string text, PayResult expected) =>
        Assert.Equal(expected, AndroidConnector.MapAliPayResult(AndroidConnector.ParseAliPayResult(text)));

    [Fact]
    public void AliPay_result_fields_lose_their_braces()
    {
        // Only the outer pair of braces is removed, so the JSON in result keeps its own. The
        // unknown key other is skipped without spoiling the rest.
        var r = AndroidConnector.ParseAliPayResult("resultStatus={9000};memo={m};result={{\"a\":1}};externalSdkData={x};other={y}")!;
        Assert.Equal(("9000", "m", "{\"a\":1}", "x"), (r.resultStatus, r.memo, r.result, r.externalSdkData));
        Assert.Null(AndroidConnector.ParseAliPayResult(null));
    }

    [Fact]
    public async Task AliPay_calls_the_activity_and_its_answer_arrives_on_the_main_thread()
    {
        Pay(1, "info-1");
        var call = Java.Calls.Single(c => c.Member == "AliPay");
        Assert.Equal(AndroidConnector.AliPayActivityClass, call.ClassName);
        Assert.Equal("info-1", call.Args[0]);
        var proxy = Java.LastProxy(AndroidConnector.AliPayCallbackInterface)!;

        await Java.CallProxyFromBackground(proxy, "AliPayCallback", "resultStatus={6001}");
        // The answer came in on a background thread and must wait for the loop; an entry at this
        // point would mean the callback ran off the main thread.
        Assert.Empty(_results);
        Loop.Step();
        Assert.Equal(new[] { (PayResult.Cancel, "resultStatus={6001}") }, _results);
        Assert.False(AndroidConnector.instance.HasPendingPayment);
    }

    [Fact]
    public void WeChat_missing_ends_the_payment_at_once()
    {
        // No package is installed in the fake, so the callback is answered inside the call, with
        // no step and no SDK call.
        Pay(2);
        Assert.Equal(new[] { (PayResult.DontExist, "微信app不存在") }, _results);
        Assert.DoesNotContain(Java.Calls, c => c.Member == "Pay");
    }

    [Fact]
    public async Task WeChat_installed_pays_through_the_sdk_and_takes_its_code_unchanged()
    {
        Java.InstallPackage("com.tencent.mm");
        Pay(2, "wx-order");
        var call = Java.Calls.Single(c => c.Member == "Pay");
        Assert.Equal(("static", AndroidConnector.WeChatSdkClass), (call.Kind, call.ClassName));
        Assert.Equal("wx-order", call.Args[1]);
        // Unlike AliPay's status text, this code is already a PayResult number: -2 arrives as
        // Cancel without any mapping.
        await Java.CallProxyFromBackground(Java.LastProxy(AndroidConnector.WeChatCallbackInterface)!, "OnPayCB", -2, "cancel");
        Loop.Step();
        Assert.Equal(new[] { (PayResult.Cancel, "cancel") }, _results);
    }

    [Fact]
    public void Other_channels_call_nothing_and_leave_the_callback_pending()
    {
        Pay(3);
        Assert.Empty(Java.Calls);
        // Nothing will answer this payment, so its callback stays pending until another payment
        // replaces it.
        Assert.True(AndroidConnector.instance.HasPendingPayment);
    }

    [Fact]
    public async Task A_new_payment_replaces_the_pending_callback_which_is_never_called()
    {
        var first = 0;
        AndroidConnector.instance.Pay(1, "a", (_, _) => first++);
        Pay(1, "b");
        // Two answers arrive, one through each payment's proxy, yet just one result is recorded,
        // and it goes to the second payment's callback.
        await Java.CallProxyFromBackground(Java.Proxies[0], "AliPayCallback", "resultStatus={9000}");
        await Java.CallProxyFromBackground(Java.Proxies[1], "AliPayCallback", "resultStatus={9000}");
        Loop.Step();
        Assert.Equal(0, first);
        Assert.Single(_results);
    }

    [Theory]
    [InlineData("https://example.test/privacy", true)]
    [InlineData("ftp://example.test/privacy", false)]
    [InlineData("not a url", false)]
    public void Privacy_dialog_passes_only_web_urls_to_the_activity(string url, bool passed)
    {
        AndroidConnector.instance.ShowPrivacyDialog(url);
        // Looks for the call with exactly this URL, so a changed address would fail the accepted
        // case as well.
        Assert.Equal(passed, Java.Calls.Any(c => c.Kind == "call" && c.Member == "ShowPrivacyDialog" && (string?)c.Args[0] == url));
    }
}
