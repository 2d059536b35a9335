using Platform.Sdk;

namespace Platform.Tests.Sdk;

public sealed class WebUrlTests
{
    [Theory]
    [InlineData("https://example.test/a?b=1", true)]
    [InlineData("http://example.test", true)]
    [InlineData("  https://example.test/x  ", true)]
    [InlineData("HTTPS://EXAMPLE.TEST/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.test", false)]
    [InlineData("example.test/page", false)]
    [InlineData("/local/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://exa mple.test", false)]
    public void Only_absolute_http_and_https_addresses_pass(string? url, bool passes) =>
        Assert.Equal(passes, WebUrl.Parse(url) != null);

    [Fact]
    public void Recording_browser_applies_the_same_rule()
    {
        var browser = new RecordingSystemBrowser();
        Assert.True(browser.OpenUrl("https://example.test/a b"));
        Assert.False(browser.OpenUrl("mailto:x@example.test"));
        // A space in the path is escaped to %20 and not refused, unlike one in the host. A refused
        // address is kept exactly as it was passed in.
        Assert.Equal(new[] { "https://example.test/a%20b" }, browser.Opened);
        Assert.Equal(new[] { "mailto:x@example.test" }, browser.Refused);
    }

    [Fact]
    public void Desktop_browser_refuses_before_starting_anything()
    {
        // Keep this an address that is refused, since an accepted one could open a browser on the
        // machine running the tests.
        Assert.False(new DesktopSystemBrowser().OpenUrl("file:///etc/passwd"));
    }

    [Fact]
    public void Recording_analytics_keeps_events_in_order_with_a_stable_id()
    {
        var sdk = new RecordingAnalyticsSdk();
        sdk.Init("app", "https://collect.example.test");
        sdk.EnableLog(true);
        sdk.Track("A", new Dictionary<string, object?> { ["x"] = 1, ["y"] = "two" });
        sdk.Track("B", new Dictionary<string, object?>());
        Assert.Equal(new[] { "A", "B" }, sdk.Events.Select(e => e.Name));
        Assert.Equal(new[] { "x", "y" }, sdk.Events[0].Properties.Select(p => p.Key));
        Assert.Equal("two", sdk.Events[0]["y"]);
        Assert.Equal(sdk.GetDistinctId(), sdk.GetDistinctId());
        Assert.Equal(("app", "https://collect.example.test", true), (sdk.AppId, sdk.ServerUrl, sdk.LogEnabled));
    }

    [Fact]
    public void Recording_crash_sdk_keeps_the_order_of_calls()
    {
        var sdk = new RecordingCrashReportingSdk();
        sdk.SetUploadUrl("https://crash.example.test");
        sdk.Init("app-id");
        // Both crash calls only add an entry to the list, so the test process carries on and can
        // compare the order.
        sdk.TestCrash(CrashTestKind.ApplicationNotResponding);
        sdk.ForceEngineCrash();
        Assert.Equal(new[] { "url:https://crash.example.test", "init:app-id", "test:ApplicationNotResponding", "engine-crash" }, sdk.Calls);
    }
}
