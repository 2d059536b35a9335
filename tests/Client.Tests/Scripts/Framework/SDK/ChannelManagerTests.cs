/*
 * Checks how the channel manager picks a channel class by id and how channels handle updates,
 * logout and exit. Channels are created on first lookup, and that is also when their SDK is
 * initialised, so configuration values must be set before the first GetChannelByID. Fakes for
 * Java, the browser and TapTap record what reaches them, and the tests read those records instead
 * of any real SDK.
 */
using Client.Framework;

namespace Client.Tests.Scripts.Framework.SDK;

public sealed class ChannelManagerTests : SdkTestBase
{
    /// <summary>
    /// Ids 1, 3 and 10 have classes of their own; the other ids tried, including 0, the gaps
    /// between and a negative one, fall back to DovrineChannel.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(LocalChannel))]
    [InlineData(3, typeof(TapTapChannel))]
    [InlineData(10, typeof(HykbChannel))]
    [InlineData(0, typeof(DovrineChannel))]
    [InlineData(2, typeof(DovrineChannel))]
    [InlineData(4, typeof(DovrineChannel))]
    [InlineData(11, typeof(DovrineChannel))]
    [InlineData(-1, typeof(DovrineChannel))]
    public void Channel_ids_map_to_their_classes(int id, Type type) =>
        Assert.IsType(type, ChannelManager.instance.GetChannelByID(id));

    [Fact]
    public void A_channel_is_made_and_initialised_once()
    {
        var first = ChannelManager.instance.GetChannelByID(10);
        Assert.Same(first, ChannelManager.instance.GetChannelByID(10));
        // Two lookups but a single initSDK call: the second lookup must return the stored channel
        // without initialising again.
        Assert.Single(Java.Calls, c => c.Member == "initSDK");
        var init = Java.Calls.Single(c => c.Member == "initSDK");
        Assert.Equal(("static", HykbChannelSDKManager.SdkClass), (init.Kind, init.ClassName));
        Assert.IsType<Platform.Android.JavaObject>(init.Args[0]);
    }

    /// <summary>
    /// The call passes versions 5 and 6, but only the client's 5 may appear. Channel 3 has its own
    /// wording, which names the store and carries no colour tags.
    /// </summary>
    [Theory]
    [InlineData(3, "当前游戏的版本（5）过低，请前往TapTap下载最新安装包")]
    [InlineData(1, "当前游戏的版本<color=#586bf6>（5）</color>过低，点击确定前往下载最新版本")]
    [InlineData(10, "当前游戏的版本<color=#586bf6>（5）</color>过低，点击确定前往下载最新版本")]
    [InlineData(7, "当前游戏的版本<color=#586bf6>（5）</color>过低，点击确定前往下载最新版本")]
    public void Update_texts_show_the_client_version_only(int channel, string text) =>
        Assert.Equal(text, ChannelManager.instance.GetAppUpdateMessage(channel, 5, 6));

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(2)]
    public void The_update_opens_the_package_page_when_there_is_one(int channel)
    {
        ChannelManager.instance.ChannelUpdate(channel);
        // With no package URL configured the first update must open nothing; the same call opens
        // the page once the URL is set.
        Assert.Empty(Browser.Opened);
        GameConfig.instance.packageUrl = "https://example.test/download";
        ChannelManager.instance.ChannelUpdate(channel);
        Assert.Equal(new[] { "https://example.test/download" }, Browser.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/page")]
    [InlineData("calc.exe")]
    public void Only_http_and_https_package_urls_are_opened(string url)
    {
        GameConfig.instance.packageUrl = url;
        ChannelManager.instance.ChannelUpdate(1);
        Assert.Empty(Browser.Opened);
        // The refusal is recorded by the browser, so the URL did get that far and was turned down
        // there, not dropped earlier by the channel.
        Assert.Equal(new[] { url }, Browser.Refused);
    }

    [Fact]
    public void TapTap_without_client_values_logs_and_still_starts_the_update_whose_cancel_quits()
    {
        // Both TapTap values are unset here, so creating the channel logs the error and skips the
        // SDK initialisation.
        var channel = ChannelManager.instance.GetChannelByID(3);
        Assert.Contains(Errors, e => e.Contains("Tap：ClientID/ClientToken 获取到空，无法初始化"));
        Assert.Null(TapTap.Initialised);
        channel.CheckUpdate();
        Assert.Equal(1, TapTap.UpdateFlows);
        // The flow starts even though the SDK was not initialised, so a player on this channel
        // still meets the update, and cancelling it quits the game.
        Assert.False(TapTap.LastFlowInitialised);
        TapTap.Cancel();
        Assert.True(Loop.QuitRequested);
    }

    [Fact]
    public void TapTap_with_client_values_initialises_its_sdk()
    {
        GameConfig.instance.taptapAppId = "id";
        GameConfig.instance.taptapToken = "token";
        ChannelManager.instance.GetChannelByID(3);
        Assert.Equal(("id", "token"), TapTap.Initialised);
    }

    [Fact]
    public void Hykb_logout_and_exit_call_its_sdk_and_others_do_nothing()
    {
        ChannelManager.instance.GetChannelByID(10).Loginout();
        ChannelManager.instance.ExitGame(10);
        ChannelManager.instance.ExitGame(1);
        ChannelManager.instance.GetChannelByID(1).Loginout();
        // Each SDK call is preceded by a new Java object, giving three pairs: creation, logout and
        // exit on channel 10. The two calls on channel 1 add nothing.
        Assert.Equal(new[] { "<init>", "initSDK", "<init>", "loginOut", "<init>", "exitGame" },
            Java.Calls.Where(c => c.Kind is "new" or "static").Select(c => c.Member));
        Assert.All(Java.Calls.Where(c => c.Kind is "new" or "static"), c => Assert.Equal(HykbChannelSDKManager.SdkClass, c.ClassName));
    }

    [Fact]
    public void IOS_clipboard_does_nothing()
    {
        IOSTool.SetiOSClipboard("x");
        // The text set just before must not come back; reading gives an empty string and not null.
        Assert.Equal("", IOSTool.GetiOSClipboard());
    }
}
