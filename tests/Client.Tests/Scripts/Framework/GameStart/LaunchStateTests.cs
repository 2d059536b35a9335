using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class LaunchStateTests : LaunchTestBase
{
    private readonly LocalConfigService _service;

    public LaunchStateTests()
    {
        _service = StartService();
        WriteGameConfig(appUpdateCheck: false, playMode: EditorSimulation);
    }

    /// <summary>Patching reads the (empty) editor folder, so nothing past the gate goes on the wire.</summary>
    private const int EditorSimulation = 0;

    private string CurrentState => GameStateCtrl.GetInstance().CurrentStateName;

    private GameConfig Config => GameConfig.GetInstance();

    private void Launch()
    {
        Boot();
        Loop.Step();
    }

    private void PumpToState(string state) => Pump(() => CurrentState == state || Probe.MessageBox != null);

    [Fact]
    public void Version_file_then_configuration_reach_the_update_state()
    {
        Launch();
        PumpToState("ResState");

        Assert.Equal("ResState", CurrentState);
        // The word-list fetch that the configuration answer starts runs beside the launch and may or may not have
        // reached the service by now; every other request is on the wire in this order.
        var requests = _service.Requests.Where(r => r.Endpoint != ServiceEndpoint.DirtyWords).ToList();
        Assert.Equal(new[] { ServiceEndpoint.VersionFile, ServiceEndpoint.GameConfig }, requests.Select(r => r.Endpoint!.Value));
        Assert.Equal("/ver/105/version.json", requests[0].Path);
        Assert.Equal("no-cache", requests[0].Header("Cache-Control"));
        Assert.Equal(LocalConfigService.VmsPath, requests[1].Path);
        Assert.Null(requests[1].Rejection);
        Assert.Equal("application/json", requests[1].Header("Content-Type"));
        Assert.Equal("DEV-1", requests[1].Header("X-Device-Id"));
        Assert.Equal(
            "{\"channelID\":1,\"device\":{\"os\":6,\"plat\":3,\"osName\":\"\",\"osVersion\":\"\",\"model\":\"\",\"id\":\"DEV-1\",\"idType\":0,\"brand\":\"\",\"networkType\":\"\"},\"version\":{\"resourceVersion\":\"0\",\"appVersion\":\"105\"}}",
            requests[1].Body);
        Assert.True(Log.Contains(LogKind.Info, "fireware file load, url:" + _service.VersionFileBaseUrl + "/105/version.json"));
        Assert.True(Log.Contains(LogKind.Info, $"gameConfig.vmsUrl {_service.BaseUrl}/vms vmsReq: {requests[1].Body}"));
    }

    [Fact]
    public void The_answer_is_applied_in_full()
    {
        _service.Content.AllowLoginType = new[] { 1, 4 };
        Launch();
        PumpToState("ResState");

        var c = Config;
        var b = _service.BaseUrl;
        Assert.Equal("dev", c.env);
        Assert.Equal((b + "/acc", b + "/ace", b + "/dirty.json", b + "/sdk", b + "/cs", b + "/mall", b + "/mallsrv"),
            (c.accountUrl, c.aceUrl, c.dirtywordUrl, c.dovrineSdkUrl, c.customerService, c.ldMallWeb, c.ldMallSrv));
        Assert.Equal("1400000001", c.imsdkAppId);
        Assert.Equal(("a", "u", "", "", ""), (c.CrashSightAppID, c.CrashServerAndroidUrl, c.CrashServeriOSUrl, c.CrashServerMacUrl, c.CrashServerWindowsUrl));
        Assert.Equal("http://127.0.0.1/app", c.packageUrl);
        Assert.Equal(b + "/cdn", c.resCdnUrl);
        Assert.Equal(105, c.serverApkVersion);
        Assert.Equal("3", c.resAbVersion);
        Assert.Equal(("cid", "ctok"), (c.taptapAppId, c.taptapToken));
        Assert.False(c.debug);
        Assert.Equal(new[] { 1, 4 }, c.loginChannels);
        Assert.Equal(8, GameConfig.TimeOffset);
        Assert.Equal("105.3", c.GetFullVersion());
        Pump(() => _service.RequestsTo(ServiceEndpoint.DirtyWords).Count == 1);
        Assert.Equal("/dirty.json", _service.RequestsTo(ServiceEndpoint.DirtyWords).Single().Path);
        Assert.Equal(new[] { "url:u", "init:a" }, Probe.CrashReporting.Calls);
    }

    [Fact]
    public void The_logged_answer_masks_the_store_token()
    {
        Launch();
        PumpToState("ResState");

        var line = Assert.Single(Log.Texts(LogKind.Info), t => t.StartsWith("resp.DataAsText "));
        Assert.Contains("\"clientToken\":\"***\"", line);
        Assert.DoesNotContain("ctok", line);
        Assert.Contains("\"clientId\":\"cid\"", line);
    }

    [Theory]
    [InlineData("{\"clientToken\":\"ctok\"}", "{\"clientToken\":\"***\"}")]
    [InlineData("{\"client\\u0054oken\":\"ctok\"}", "{\"clientToken\":\"***\"}")]
    [InlineData("{\"sdks\":{\"taptap\":{\"clientToken\":{\"nested\":\"ctok\"}}}}", "{\"sdks\":{\"taptap\":{\"clientToken\":\"***\"}}}")]
    [InlineData("{\"a\":[{\"clientToken\":\"ctok\"}],\"clientToken\":\"ctok\",\"clientToken\":\"c\\u0074ok\"}", "{\"a\":[{\"clientToken\":\"***\"}],\"clientToken\":\"***\",\"clientToken\":\"***\"}")]
    [InlineData("{ \"msg\" : \"游戏 ctokless\", \"n\": 1.50 }", "{\"msg\":\"游戏 ctokless\",\"n\":1.50}")]
    [InlineData("{\"clientToken\":\"ctok\" <broken", "(not JSON, 29 bytes)")]
    public void The_token_is_masked_on_the_parsed_answer(string body, string logged)
    {
        Assert.Equal(logged, LaunchState.MaskSecrets(body));
    }

    [Fact]
    public void A_version_file_too_large_to_keep_is_a_failed_try_and_then_the_box()
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 3, FaultKind.Oversized);
        Launch();
        PumpToState("never");

        Assert.Equal(3, _service.RequestsTo(ServiceEndpoint.VersionFile).Count);
        Assert.Equal(LaunchState.NetworkFailedText, Probe.MessageBox);
        Assert.True(Log.Contains(LogKind.Info, "config file load failed, req state:ProtocolError"));
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_long_bad_version_file_is_logged_cut()
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 3, FaultKind.LongInvalidJson);
        Launch();
        PumpToState("never");

        var lines = Log.Texts(LogKind.Error).Where(t => t.StartsWith("fireware file is not a version file: ")).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.EndsWith($"... ({1024 * 1024 - LogText.MaxChars} more characters)", l));
        Assert.All(lines, l => Assert.True(l.Length < LogText.MaxChars + 100, l.Length.ToString()));
        Assert.Equal(LaunchState.NetworkFailedText, Probe.MessageBox);
    }

    [Theory]
    [InlineData("../../etc")]
    [InlineData("3/../../x")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void A_resource_version_that_is_not_a_plain_name_is_a_failed_try(string resourceVersion)
    {
        _service.Content.ResourceVersion = resourceVersion;
        Launch();
        PumpToState("never");

        Assert.Equal(3, _service.RequestsTo(ServiceEndpoint.GameConfig).Count);
        Assert.Equal(LaunchState.NetworkFailedText, Probe.MessageBox);
        Assert.Contains($"game configuration answer has a resourceVersion that is not a plain name: '{resourceVersion}'", Log.Texts(LogKind.Error));
        Assert.Equal("0", Config.resAbVersion);
    }

    [Fact]
    public void Rewritten_cdn_url_wins_over_the_answer()
    {
        WriteGameConfig(appUpdateCheck: false, rewriteCdnUrl: "http://mirror/cdn", playMode: EditorSimulation);
        Launch();
        PumpToState("ResState");

        Assert.Equal("http://mirror/cdn", Config.resCdnUrl);
    }

    [Fact]
    public void Developer_mode_keeps_the_chosen_resource_version()
    {
        WriteGameConfig(appUpdateCheck: false, developerMode: true, playMode: EditorSimulation);
        Boot();
        Loop.Step();
        Config.resAbVersion = "7";
        GameMain.GetInstance().GameStart();
        PumpToState("ResState");

        Assert.Equal("7", Config.resAbVersion);
    }

    [Fact]
    public void Missing_login_types_become_one_zero_and_open_debug_switches_debug_on()
    {
        _service.Content.OmittedBlocks.Add("switches.allowLoginType");
        _service.Content.OpenDebug = true;
        Launch();
        PumpToState("ResState");

        Assert.Equal(new[] { 0 }, Config.loginChannels);
        Assert.True(Config.debug);
        Assert.True(GameDebugger.HasInstance());
    }

    [Theory]
    [InlineData(false, new[] { "x" }, new[] { "DEV-1" }, "/vms", false)]
    [InlineData(true, null, null, "/vms-audit", true)]
    [InlineData(true, new[] { "x" }, new[] { "DEV-1" }, "/vms-audit", true)]
    [InlineData(true, new[] { "x" }, new[] { "DEV-2" }, "/vms", false)]
    [InlineData(true, new[] { "x" }, null, "/vms", false)]
    [InlineData(true, null, new[] { "DEV-2" }, "/vms-audit", true)]
    public void Test_mode_redirects_listed_devices(bool isTest, string[]? ipList, string[]? deviceList, string path, bool audit)
    {
        _service.Content.IsTest = isTest;
        _service.Content.WhiteIpList = ipList;
        _service.Content.WhiteDeviceList = deviceList;
        Launch();
        PumpToState("ResState");

        Assert.Equal(path, _service.RequestsTo(ServiceEndpoint.GameConfig).Single().Path);
        Assert.Equal(audit, Config.isAudit);
    }

    [Theory]
    [InlineData(FaultKind.ServerError)]
    [InlineData(FaultKind.Reset)]
    [InlineData(FaultKind.InvalidJson)]
    public void Version_file_retries_after_1_then_2_seconds(FaultKind fault)
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 2, fault);
        Launch();
        PumpToState("ResState");

        var times = _service.RequestsTo(ServiceEndpoint.VersionFile).Select(r => r.Time).ToArray();
        Assert.Equal(3, times.Length);
        Assert.InRange(times[1] - times[0], 1.0, 1.0 + 4 / 60.0);
        Assert.InRange(times[2] - times[1], 2.0, 2.0 + 4 / 60.0);
        Assert.Single(_service.RequestsTo(ServiceEndpoint.GameConfig));
        Assert.Null(Probe.MessageBox);
    }

    [Fact]
    public void Configuration_tries_count_apart_from_the_version_file()
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 2, FaultKind.ServerError);
        _service.FailNext(ServiceEndpoint.GameConfig, 2, FaultKind.ServerError);
        Launch();
        PumpToState("ResState");

        Assert.Equal(3, _service.RequestsTo(ServiceEndpoint.VersionFile).Count);
        var times = _service.RequestsTo(ServiceEndpoint.GameConfig).Select(r => r.Time).ToArray();
        Assert.Equal(3, times.Length);
        Assert.InRange(times[1] - times[0], 1.0, 1.0 + 4 / 60.0);
        Assert.InRange(times[2] - times[1], 2.0, 2.0 + 4 / 60.0);
    }

    [Theory]
    [InlineData("code")]
    [InlineData("codes")]
    [InlineData("urls")]
    [InlineData("version")]
    [InlineData("switches")]
    [InlineData("sdks")]
    [InlineData("sdks.im")]
    [InlineData("sdks.taptap")]
    [InlineData("sdks.crash")]
    public void A_failed_or_incomplete_answer_is_retried_and_then_quits(string spoil)
    {
        if (spoil == "code") _service.Content.Code = 5;
        else _service.Content.OmittedBlocks.Add(spoil);
        Launch();
        PumpToState("never");

        Assert.Equal(3, _service.RequestsTo(ServiceEndpoint.GameConfig).Count);
        Assert.Equal(LaunchState.NetworkFailedText, Probe.MessageBox);
        Assert.True(Log.Contains(LogKind.Info, "config file load failed, url:" + _service.BaseUrl + "/vms"));
        Assert.Equal("LaunchState", CurrentState);
        Assert.Equal("https://", Config.accountUrl);
        Assert.Equal(0, GameConfig.TimeOffset);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_stopped_service_ends_in_the_quitting_message_box()
    {
        _service.Stop();
        Launch();
        var start = Clock.Now;
        PumpToState("never");

        Assert.Equal(LaunchState.NetworkFailedText, Probe.MessageBox);
        Assert.InRange(Clock.Now - start, 3.0, 3.0 + 12 / 60.0);
        var url = _service.VersionFileBaseUrl + "/105/version.json";
        Assert.Equal(3, Log.Texts(LogKind.Info).Count(t => t == "fireware file load, url:" + url));
        Assert.True(Log.Contains(LogKind.Info, "fireware file load failed, url:" + url));
        Assert.True(Log.Contains(LogKind.Info, "config file load failed, req state:ConnectionError"));
        Assert.True(Log.Contains(LogKind.Info, "config file load failed, resp state:"));
        Assert.False(Loop.QuitRequested);

        Probe.ConfirmMessageBox();

        Assert.True(Loop.QuitRequested);
    }

    [Fact]
    public void A_failing_version_file_reports_its_status()
    {
        _service.FailNext(ServiceEndpoint.VersionFile, 3, FaultKind.NotFound);
        Launch();
        PumpToState("never");

        Assert.True(Log.Contains(LogKind.Info, "config file load failed, req state:ProtocolError"));
        Assert.True(Log.Contains(LogKind.Info, "config file load failed, resp state:404"));
        Assert.Empty(_service.RequestsTo(ServiceEndpoint.GameConfig));
    }
}
