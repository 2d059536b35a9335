/*
 * Checks the entry object GameMain from its creation to its destruction. Boot creates it with a
 * command line; creation parses the arguments, applies an auto run, fills the device identity,
 * updates the install keys and reports the launch. The first Loop.Step then sets up the screen and
 * starts the launch, so tests of that part step once after Boot. Results are read from singletons,
 * the settings store, the recorded analytics and the log, and configuration or stored keys must be
 * written before Boot.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.IO;
using Engine.Logging;
using Engine.Scene;
using Engine.Settings;
using Platform.Sdk;

namespace Client.Tests.Scripts.Framework;

public sealed class GameMainTests : LaunchTestBase
{
    /// <summary>
    /// Number 1 marks a repeated key that is followed by another key, number 2 a repeated key that
    /// gets a value. Both must match the logged text character for character.
    /// </summary>
    private const string Duplicate1 = "解析命令行 出现重复字段 1   key：";
    private const string Duplicate2 = "解析命令行 出现重复字段 2   key：";

    /// <summary>
    /// Boot reads this configuration, so it is written before any test body runs. A test that needs
    /// other values writes it again before booting.
    /// </summary>
    public GameMainTests() => WriteGameConfig();

    private IEnumerable<string> SystemLines => Log.Texts(LogKind.Info).Where(t => t.Contains("[System]"));

    /// <summary>
    /// A word starting with a dash is a key, and the next word is its value unless that also starts
    /// with a dash, so -a -1 gives an empty a. A key at the very end is dropped, as are words that
    /// follow no key. On repetition the last one wins, even when it is empty: -k 1 -k -m leaves k
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("-a -b x", "a=|b=x")]
    [InlineData("-a x y", "a=x")]
    [InlineData("-a x -b", "a=x")]
    [InlineData("x -a 1", "a=1")]
    [InlineData("-a -1", "a=")]
    [InlineData("-k 1 -k 2", "k=2")]
    [InlineData("-k 1 -k -m", "k=")]
    [InlineData("-k -k 5", "k=5")]
    [InlineData("", "")]
    public void Command_line_pairs_keys_with_values(string line, string expected)
    {
        var main = Boot(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // Sorted by key, so the comparison does not depend on the order in which the dictionary
        // lists its entries.
        var parsed = string.Join("|", main.ArgsDictionary.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// The logged value is the word after the repeated key. In the second row that word is the key
    /// -m, so the line shows -m although k is stored empty. In the third row the first k already
    /// counts as present with an empty value.
    /// </summary>
    [Theory]
    [InlineData("-k 1 -k 2", Duplicate2 + "k  value：2")]
    [InlineData("-k 1 -k -m", Duplicate1 + "k  value：-m")]
    [InlineData("-k -k 5", Duplicate2 + "k  value：5")]
    public void Repeated_keys_write_the_duplicate_line(string line, string expected)
    {
        Boot(line.Split(' '));

        var duplicate = Assert.Single(SystemLines, t => t.Contains("出现重复字段"));
        Assert.Contains(expected, duplicate);
    }

    [Fact]
    public void Command_line_is_logged_whole()
    {
        Boot("-autoRun", "0");

        Assert.True(Log.Contains(LogKind.Info, "start command line LarkDale -autoRun 0"));
    }

    /// <summary>
    /// The absent autoRun ends the step at once, so the other arguments are not reported and the
    /// configuration keeps its own address and version 105.
    /// </summary>
    [Fact]
    public void Without_a_command_line_only_autoRun_is_reported()
    {
        var main = Boot();

        Assert.Equal(new[] { "arg autoRun is wrong" }, Log.Texts(LogKind.Error).Where(t => t.StartsWith("arg ")));
        Assert.False(AutoRunGameConfig.GetInstance().IsAutoRun);
        Assert.Equal(0, main.ClientVersion);
        Assert.EndsWith("/ver", GameConfig.GetInstance().versionFireUrl);
        Assert.Equal(105, GameConfig.GetInstance().clientApkVersion);
    }

    [Fact]
    public void Auto_run_command_line_fills_the_configuration()
    {
        var main = Boot("-autoRun", "1", "-versionFireUrl", "http://127.0.0.1:18080/ver", "-userName", "bot01",
            "-targetDsInfo", "127.0.0.1;7000;rec-1;10001;2", "-clientVersion", "107");

        var auto = AutoRunGameConfig.GetInstance();
        var target = DevEnterTargetDS.GetInstance();
        Assert.True(auto.IsAutoRun);
        Assert.Equal("bot01", auto.AutoRunUserName);
        Assert.Equal("127.0.0.1;7000;rec-1;10001;2", auto.TargetDsInfo);
        // The target splits at semicolons into address, port, record, user and scene type, and the
        // fifth piece is parsed as a number.
        Assert.Equal(("127.0.0.1", "7000", "rec-1", "10001", 2), (target.OtherIp, target.OtherPort, target.OtherRecordId, target.OtherUId, target.SceneType));
        Assert.True(target.isEnterDSTest);
        Assert.Equal(107, main.ClientVersion);
        Assert.Equal("http://127.0.0.1:18080/ver", GameConfig.GetInstance().versionFireUrl);
        // The command line's 107 replaces the configured 105; both GameMain and the configuration
        // carry it.
        Assert.Equal(107, GameConfig.GetInstance().clientApkVersion);
        Assert.Contains(SystemLines, t => t.Contains("无头客户端启动  True http://127.0.0.1:18080/ver  bot01"));
        Assert.DoesNotContain(Log.Texts(LogKind.Error), t => t.StartsWith("arg "));
    }

    /// <summary>
    /// All arguments are present and valid, yet 0 for autoRun keeps them out of the configuration:
    /// they are stored in AutoRunGameConfig, and the version remains 105.
    /// </summary>
    [Fact]
    public void Auto_run_off_stores_the_arguments_but_leaves_the_configuration()
    {
        Boot("-autoRun", "0", "-versionFireUrl", "http://elsewhere/ver", "-userName", "bot", "-targetDsInfo", "a;b;c;d", "-clientVersion", "9");

        Assert.False(AutoRunGameConfig.GetInstance().IsAutoRun);
        Assert.Equal("http://elsewhere/ver", AutoRunGameConfig.GetInstance().VersionFireUrl);
        Assert.Equal(105, GameConfig.GetInstance().clientApkVersion);
        Assert.DoesNotContain(SystemLines, t => t.Contains("无头客户端启动"));
    }

    /// <summary>
    /// Arguments are checked in the order of the rows, and the first absent one is logged and ends
    /// the step, so one error appears however many are lacking. IsAutoRun is set before the rest is
    /// checked and stays true. The configuration is written at the end, so it still holds 105.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-autoRun", "x" }, "arg autoRun is wrong", false)]
    [InlineData(new[] { "-autoRun", "1" }, "arg versionFireUrl is wrong", true)]
    [InlineData(new[] { "-autoRun", "1", "-versionFireUrl", "u" }, "arg userName is wrong", true)]
    [InlineData(new[] { "-autoRun", "1", "-versionFireUrl", "u", "-userName", "n" }, "arg targetDsInfo is wrong", true)]
    [InlineData(new[] { "-autoRun", "1", "-versionFireUrl", "u", "-userName", "n", "-targetDsInfo", "a;b;c" }, "arg clientVersion is wrong", true)]
    public void First_missing_argument_ends_the_step(string[] args, string error, bool autoRun)
    {
        Boot(args);

        Assert.Equal(new[] { error }, Log.Texts(LogKind.Error).Where(t => t.StartsWith("arg ")));
        Assert.Equal(autoRun, AutoRunGameConfig.GetInstance().IsAutoRun);
        Assert.Equal(105, GameConfig.GetInstance().clientApkVersion);
    }

    /// <summary>
    /// A malformed version is logged with the same text as an absent one but does not end the step:
    /// 12a becomes 0, and that 0 replaces the configured 105. A fifth target piece that is not a
    /// number likewise gives scene type 0, while the other four pieces are kept.
    /// </summary>
    [Fact]
    public void A_bad_client_version_gives_0_and_still_applies_the_auto_run()
    {
        var main = Boot("-autoRun", "1", "-versionFireUrl", "http://h/ver", "-userName", "n", "-targetDsInfo", "a;b;c;d;x", "-clientVersion", "12a");

        Assert.Contains("arg clientVersion is wrong", Log.Texts(LogKind.Error));
        Assert.Equal(0, main.ClientVersion);
        Assert.Equal(0, GameConfig.GetInstance().clientApkVersion);
        Assert.Equal("http://h/ver", GameConfig.GetInstance().versionFireUrl);
        Assert.Equal(0, DevEnterTargetDS.GetInstance().SceneType);
        Assert.Equal("d", DevEnterTargetDS.GetInstance().OtherUId);
    }

    /// <summary>
    /// Three pieces are too few to name a target, so none of them is copied and the test flag stays
    /// off.
    /// </summary>
    [Fact]
    public void Three_piece_target_leaves_the_developer_target_untouched()
    {
        Boot("-autoRun", "1", "-versionFireUrl", "u", "-userName", "n", "-targetDsInfo", "a;b;c", "-clientVersion", "1");

        Assert.Null(DevEnterTargetDS.GetInstance().OtherIp);
        Assert.False(DevEnterTargetDS.GetInstance().isEnterDSTest);
    }

    /// <summary>
    /// The result code separates the two cases that both yield 0: ERR for a value that is not a
    /// number and NO for an absent key. Callers have to look at the code, not just the number.
    /// </summary>
    [Theory]
    [InlineData("7", EnumConfig.ECmdArgsFindReslut.OK, 7)]
    [InlineData("seven", EnumConfig.ECmdArgsFindReslut.ERR, 0)]
    [InlineData(null, EnumConfig.ECmdArgsFindReslut.NO, 0)]
    public void Integer_lookup_tells_absent_from_malformed(string? value, EnumConfig.ECmdArgsFindReslut expected, int expectedValue)
    {
        var main = Boot(value == null ? Array.Empty<string>() : new[] { "-n", value });

        Assert.Equal(expected, main.GetIntFromArgsDictionary("n", out var parsed));
        Assert.Equal(expectedValue, parsed);
    }

    [Fact]
    public void Creation_fills_device_identity_and_tracks_the_launch()
    {
        Boot();

        var config = GameConfig.GetInstance();
        Assert.Equal("DEV-1", config.deviceId);
        Assert.Equal("TestModel", config.deviceModel);
        Assert.True(Log.Contains(LogKind.Info, "deviceId:DEV-1"));
        Assert.True(Log.Contains(LogKind.Info, "获取到的访客 ID: " + RecordingAnalyticsSdk.DesktopDistinctId));
        Assert.Equal(("test", config.thinkingDataUrl, true), (Probe.Analytics.AppId, Probe.Analytics.ServerUrl, Probe.Analytics.LogEnabled));
        var launch = Assert.Single(Probe.Analytics.Named("PreGameLaunch"));
        // The order is fixed here because the next assertion reads the properties by position.
        Assert.Equal(
            new[] { "DeviceModel", "OSVersion", "NetworkType", "FirstInstallTime", "LastUpdateTime", "IsNewUser", "AppLaunchTime", "LaunchSource", "dyfenbao" },
            launch.Properties.Select(p => p.Key));
        // Positions 0, 1, 5, 7 and 8 are the model, system, new-user flag, launch source and
        // dyfenbao. The time and network entries vary from run to run and are left out.
        Assert.Equal(("TestModel", "TestOS 1.0", true, "Unknown", ""),
            (launch.Properties[0].Value, launch.Properties[1].Value, launch.Properties[5].Value, launch.Properties[7].Value, launch.Properties[8].Value));
        Assert.True(Log.Contains(LogKind.Info, "数数上报成功"));
    }

    [Fact]
    public void First_launch_writes_the_install_keys_and_a_second_writes_none()
    {
        Boot();
        var settings = SettingsStore.Default;
        var first = (settings.GetString(GameMain.FirstInstallTimeKey), settings.GetString(GameMain.LastVersionKey), settings.GetString(GameMain.LastUpdateTimeKey));
        Assert.NotEqual("", first.Item1);
        Assert.Equal("105", first.Item2);
        Assert.Equal(1, settings.GetInt(GameMain.IsNewUserKey, -1));

        // Recognisable texts replace the real times, so a second launch that wrote either key
        // would be noticed even within the same second.
        settings.SetString(GameMain.FirstInstallTimeKey, "then");
        settings.SetString(GameMain.LastUpdateTimeKey, "then too");
        // Both singletons must go so that the next Boot creates them afresh, and the step in
        // between lets the destruction take effect. The settings store survives, as it would on a
        // device.
        GameMain.DestroyInstance();
        Loop.Step();
        GameConfig.DestroyInstance();
        Boot();

        Assert.Equal("then", settings.GetString(GameMain.FirstInstallTimeKey));
        Assert.Equal("then too", settings.GetString(GameMain.LastUpdateTimeKey));
        Assert.Equal(1, settings.GetInt(GameMain.IsNewUserKey, -1));
    }

    /// <summary>
    /// The stored 104 differs from the running 105, which is what triggers both writes. An equal
    /// version leaves the time alone, as the second launch above shows.
    /// </summary>
    [Fact]
    public void A_new_app_version_updates_the_last_update_time()
    {
        SettingsStore.Default.SetString(GameMain.LastVersionKey, "104");
        SettingsStore.Default.SetString(GameMain.LastUpdateTimeKey, "old");

        Boot();

        Assert.Equal("105", SettingsStore.Default.GetString(GameMain.LastVersionKey));
        Assert.NotEqual("old", SettingsStore.Default.GetString(GameMain.LastUpdateTimeKey));
    }

    [Fact]
    public void A_stored_old_user_stays_old()
    {
        // Creation writes 1 where the key is absent; a value that is already there must be kept.
        SettingsStore.Default.SetInt(GameMain.IsNewUserKey, 0);

        var main = Boot();

        Assert.False(main.IsNewUser());
        Assert.Equal(0, SettingsStore.Default.GetInt(GameMain.IsNewUserKey, -1));
    }

    /// <summary>
    /// The value runs from the equals sign to the next ampersand or the end, so source=push&amp;y=1
    /// gives push. An address without the parameter, an empty one or plain text gives Unknown and
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData("larkdale://open?source=push&y=1", "push")]
    [InlineData("larkdale://open?y=1&source=ad", "ad")]
    [InlineData("larkdale://open?resource=x", "x")]
    [InlineData("larkdale://open?y=1", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData("not a url ::", "Unknown")]
    public void Launch_source_comes_from_the_launch_url(string url, string expected)
    {
        var main = Boot();
        main.LaunchUrl = url;

        Assert.Equal(expected, main.GetLaunchSource());
    }

    /// <summary>
    /// The limit includes its edge: 5 seconds after a clean the notice is ignored, at 6 seconds it
    /// cleans again.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    public void Low_memory_cleans_at_most_every_6_seconds(int secondsApart, int cleanups)
    {
        var main = Boot();
        long now = 1_000_000;
        // Replaces the clock, so the gap is exact and the test need not wait.
        main.UnixSecondsNow = () => now;

        main.OnLowMemory();
        now += secondsApart;
        main.OnLowMemory();

        Assert.Equal(cleanups, main.LowMemoryCleanCount);
        Assert.Equal(cleanups, UnusedAssets.UnloadCount);
        // The warning is written for both notices, even when the second one does not clean.
        Assert.Equal(2, Log.Texts(LogKind.Warning).Count(t => t.StartsWith("OnLowMemory,Time is->")));
    }

    [Fact]
    public void Low_memory_releases_the_engine_assets_before_the_resource_manager_unloads()
    {
        var main = Boot();
        Loop.Step();
        var order = new List<string>();
        // Records how many resource manager entries exist at the moment the engine releases its
        // assets. A result of engine:0 proves that the engine part ran first.
        Action engine = () => order.Add("engine:" + Log.Texts(LogKind.Info).Count(t => t == "ResourceManager.UnloadUnusedAsset"));
        UnusedAssets.AddReleaser(engine);
        main.UnixSecondsNow = () => 1_000_000;

        main.OnLowMemory();

        Assert.Equal(new[] { "engine:0" }, order);
        Assert.Contains("ResourceManager.UnloadUnusedAsset", Log.Texts(LogKind.Info));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_engine_upload_slice_and_console_log_follow_role_and_debug(bool dedicatedServer, bool debug)
    {
        WriteGameConfig(debug: debug);
        // Set to false beforehand, so a true afterwards can only come from the boot.
        Engine.Logging.EngineLog.Enabled = false;

        CommandLine.Args = new[] { "LarkDale" };
        // Built by hand instead of through Boot, because isDS has to be set before creation runs;
        // the callback does that.
        new SceneObject("BootObj").AddComponent<GameMain>(m => m.isDS = dedicatedServer);

        Assert.Equal(dedicatedServer ? -1 : 2, Engine.Rendering.QualitySettings.asyncUploadTimeSlice);
        Assert.Equal(debug, Engine.Logging.EngineLog.Enabled);
    }

    /// <summary>
    /// The switch covers the main camera and the overlays in its stack. The third camera is in no
    /// stack and must stay enabled throughout.
    /// </summary>
    [Fact]
    public void SwitchCamenable_switches_the_main_camera_and_its_overlay_stack()
    {
        var main = new SceneObject("UICamera") { Tag = Engine.Scene.Tags.MainCamera }.AddComponent<Engine.Rendering.Camera>();
        var overlay = new SceneObject("NativeUICamera").AddComponent<Engine.Rendering.Camera>();
        var other = new SceneObject("Other").AddComponent<Engine.Rendering.Camera>();
        main.Stack.Add(overlay);
        main.SceneObject.AddComponent<CameraControl>();
        var entry = Boot();

        entry.SwitchCamenable(false);
        Assert.Equal((false, false, true), (main.enabled, overlay.enabled, other.enabled));
        entry.SwitchCamenable(true);
        Assert.Equal((true, true, true), (main.enabled, overlay.enabled, other.enabled));
    }

    [Fact]
    public void The_engine_low_memory_notice_reaches_the_entry_after_the_launch_starts()
    {
        var main = Boot();
        main.UnixSecondsNow = () => 1_000_000;
        // The engine notice is hooked up in the first frame, so without this step the event would
        // not reach GameMain.
        Loop.Step();

        Loop.RaiseLowMemory();

        Assert.Equal(1, main.LowMemoryCleanCount);
    }

    /// <summary>
    /// Creation alone does not start the launch; the first frame does, and it leaves the text and
    /// native UI managers in place, the progress form open and the state machine in LaunchState.
    /// </summary>
    [Fact]
    public void First_frame_sets_up_the_screen_and_starts_the_launch()
    {
        var main = Boot();

        Loop.Step();

        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.True(TextManager.HasInstance());
        Assert.True(Probe.ProgressFormOpen);
        Assert.True(NativeUIManager.HasInstance());
        Assert.Equal("LaunchState", GameStateCtrl.GetInstance().CurrentStateName);
        Assert.Same(main, GameMain.sIntance);
    }

    /// <summary>
    /// The picker takes the place of the launch, so the progress form stays closed and the state
    /// machine has no state yet, which it reports with the text below.
    /// </summary>
    [Fact]
    public void Developer_mode_opens_the_picker_instead()
    {
        WriteGameConfig(developerMode: true);

        Boot();
        Loop.Step();

        Assert.True(Probe.PickerOpen);
        Assert.False(Probe.ProgressFormOpen);
        Assert.Equal("unkown state", GameStateCtrl.GetInstance().CurrentStateName);
    }

    /// <summary>
    /// The command line stops at the absent versionFireUrl, but IsAutoRun is already set by then,
    /// and that is enough to override the configured play mode 2.
    /// </summary>
    [Fact]
    public void Auto_run_forces_built_in_resources()
    {
        WriteGameConfig(playMode: 2);

        Boot("-autoRun", "1");
        Loop.Step();

        Assert.Equal(EnumConfig.EResourceLoadMode.OfflinePlayMode, GameConfig.GetInstance().resLoadMode);
    }

    [Fact]
    public void Quit_removes_the_camera_update_listeners_and_calls_the_channel_exit()
    {
        // Written before Boot so that the channel is known when the game quits; the exit call is
        // then recorded on the Java bridge.
        WriteChannelFile(10);
        Boot();
        Loop.Step();

        // Two listeners are added, so a count of 0 after quitting shows that the whole list was
        // removed and not just one entry.
        CameraBrain.CameraUpdated += _ => { };
        CameraBrain.CameraUpdated += _ => { };

        Loop.Quit();

        Assert.Contains(Probe.Java.Calls, c => c.Member == "exitGame");
        Assert.Equal(0, CameraBrain.CameraUpdatedListenerCount);
    }

    /// <summary>
    /// GameMain owns the base systems it set up in the first frame: destroying it takes TextManager
    /// down too. The step after DestroyInstance lets the destruction finish before the checks.
    /// </summary>
    [Fact]
    public void Destruction_takes_down_the_base_systems()
    {
        Boot();
        Loop.Step();

        GameMain.DestroyInstance();
        Loop.Step();

        Assert.False(TextManager.HasInstance());
        Assert.False(GameMain.HasInstance());
    }
}
