/*
 * Tests the login picker, the developer form that chooses an environment and starts the launch.
 * Each test boots in developer mode against a local service, waits for the picker, fills in fields
 * and clicks a button. The results are read from GameConfig, from the settings store and from the
 * requests the service received. The launch state and Probe.PickerOpen tell whether a choice was
 * accepted. One test boots with auto-run arguments, where the picker starts the launch itself.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using Engine.Logging;
using Engine.Settings;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Tests.Scripts.Framework.UI;

public sealed class LoginSelectFormTests : LaunchTestBase
{
    private const string Form = "LoginSelectForm/";
    private readonly LocalConfigService _service;

    public LoginSelectFormTests()
    {
        _service = StartService();
        // Developer mode makes the boot stop at the picker.
        WriteGameConfig(appUpdateCheck: false, developerMode: true, playMode: 0);
    }

    private string State => GameStateCtrl.GetInstance().CurrentStateName;

    /// <summary>
    /// Looked up on each use, so it follows the replacement of SettingsStore.Default in the
    /// reopening test.
    /// </summary>
    private static SettingsStore Store => SettingsStore.Default;

    private GameConfig Config => GameConfig.GetInstance();

    /// <summary>
    /// The picker is ready for input after two frames, so both steps are needed before a field is
    /// filled in.
    /// </summary>
    private void OpenPicker()
    {
        Boot();
        Loop.Step();
        Loop.Step();
        Assert.True(Probe.PickerOpen);
    }

    private void Click(string path)
    {
        Assert.True(EventSystem.current!.ClickPath(Form + path), "nothing to click at " + path);
        Loop.Step();
    }

    /// <summary>
    /// An empty path gives the form's own object, which is how tests reach the LoginSelectForm
    /// component.
    /// </summary>
    private T At<T>(string path) where T : class => Engine.UI.UIQuery.FindByPath(Loop, Form + path)!.GetComponent<T>()!;

    [Fact]
    public void The_dev_button_launches_against_the_environments_version_file_and_stores_its_choices()
    {
        OpenPicker();
        At<InputField>("ab/abVersion").text = "7";
        Click("devButton");

        Assert.False(Probe.PickerOpen);
        Assert.Equal((105, _service.BaseUrl + "/publish/Version/dev/", "http://127.0.0.1:8014/user/v1/event/report", "7"),
            (Config.clientApkVersion, Config.versionFireUrl, Config.processLogUrl, Config.resAbVersion));
        // A message box also ends the wait, so a failed launch does not pump until the time limit.
        Pump(() => State != GameStateCtrl.launchState || Probe.MessageBox != null);
        var fetched = _service.RequestsTo(ServiceEndpoint.EnvironmentVersionFile).First();
        // The stored address ends in a slash and the launch adds "/105/version.json" to it, hence
        // the double slash.
        Assert.Equal("/publish/Version/dev//105/version.json", fetched.Path);
        Assert.Single(_service.RequestsTo(ServiceEndpoint.GameConfig));
        // The typed resource version goes to two places: resAbVersion for this launch and
        // localResVersion in the store.
        Assert.Equal("7", Store.GetString("localResVersion"));
        Assert.Equal("{\"kcpPort\":1000,\"dsMngHost\":\"127.0.0.1\",\"dsMngPort\":9005}", Store.GetString("devDsMngData"));
    }

    /// <summary>
    /// A port of 0 marks the buttons that write no dedicated-server data. For those the value
    /// stored beforehand must survive.
    /// </summary>
    [Theory]
    [InlineData("devButton_1", "dev2", 6505)]
    [InlineData("devButton_2", "dev3", 7005)]
    [InlineData("designButton", "design", 0)]
    [InlineData("designButton_1", "design_1", 0)]
    [InlineData("sitButton", "sit", 0)]
    [InlineData("sitButton_1", "sit2", 0)]
    public void Each_environment_button_writes_its_endpoints(string button, string env, int dsPort)
    {
        // Stored before the picker opens, so a button that wrongly overwrites it is noticed.
        Store.SetString("devDsMngData", "kept");
        OpenPicker();
        Click(button);

        Assert.Equal(_service.BaseUrl + "/publish/Version/" + env + "/", Config.versionFireUrl);
        Assert.Equal(GameStateCtrl.launchState, State);
        if (dsPort == 0) Assert.Equal("kept", Store.GetString("devDsMngData"));
        else Assert.Contains("\"dsMngPort\":" + dsPort, Store.GetString("devDsMngData"));
    }

    [Fact]
    public void The_other_environment_stores_its_inputs_which_prefill_the_next_opening()
    {
        OpenPicker();
        // With nothing stored yet, the version field starts at the client's own 105 and the update
        // toggle starts off.
        Assert.Equal("105", At<InputField>("otherRegion/Version").text);
        Assert.Equal("", At<InputField>("ab/abVersion").text);
        Assert.False(At<Toggle>("otherRegion/isAPPUpdate").isOn);
        At<InputField>("otherRegion/Version").text = "106";
        At<InputField>("otherRegion/FireFile").text = _service.BaseUrl + "/ver";
        At<InputField>("otherRegion/LogUrl").text = "http://127.0.0.1:1/log";
        Click("otherRegion/isAPPUpdate");
        Click("otherRegion/otherButton");

        Assert.Equal((106, true, _service.BaseUrl + "/ver", "http://127.0.0.1:1/log"), (Config.clientApkVersion, Config.appUpdateCheck, Config.versionFireUrl, Config.processLogUrl));
        // The toggle is stored as the text 1 and the version as typed, not as a number.
        Assert.Equal(("1", "106"), (Store.GetString("otherIsAPPUpdate"), Store.GetString("otherVersion")));

        // The settings file read again, as a restart does: the next opening shows the stored values.
        Store.Save();
        // Opening the same file anew proves that the values reached the disk and did not just stay
        // in memory.
        SettingsStore.Default = SettingsStore.Open(Store.FilePath);
        GameStartUISystem.instance.CloseLoginSelectForm();
        Loop.Step();
        GameStartUISystem.instance.OpenLoginSelectForm();
        Loop.Step();
        Loop.Step();
        Assert.Equal("106", At<InputField>("otherRegion/Version").text);
        Assert.Equal("http://127.0.0.1:1/log", At<InputField>("otherRegion/LogUrl").text);
        Assert.True(At<Toggle>("otherRegion/isAPPUpdate").isOn);
    }

    [Fact]
    public void Other_with_a_version_that_is_not_a_number_stays_on_the_picker()
    {
        OpenPicker();
        // The standard content type lets the dot into the field, so 1.0 reaches the form's own
        // number check.
        At<InputField>("otherRegion/Version").contentType = InputContentType.Standard;
        At<InputField>("otherRegion/Version").text = "1.0";
        Click("otherRegion/otherButton");

        Assert.True(Probe.PickerOpen);
        // The text is stored before the number check fails, so the bad value is kept although the
        // launch does not start.
        Assert.Equal("1.0", Store.GetString("otherVersion"));
        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("is not a whole number"));
    }

    /// <summary>
    /// The target is split at semicolons: the first part is the address and the optional fifth the
    /// scene type, which falls back to 0 when missing or not a number, as with x. Two parts are too
    /// few to store an address, yet the chosen environment still starts. Index 3 lies past the
    /// three environments, so the target is stored but the picker stays. An empty target stops
    /// everything with an error.
    /// </summary>
    [Theory]
    [InlineData("", 0, null, 0, null)]
    [InlineData("10.0.0.5;7000;rec-9;10001;2", 1, "10.0.0.5", 2, "dev2")]
    [InlineData("10.0.0.5;7000;rec-9;10001;x", 0, "10.0.0.5", 0, "dev")]
    [InlineData("10.0.0.5;7000", 2, null, 0, "dev3")]
    [InlineData("10.0.0.5;7000;rec-9;10001", 3, "10.0.0.5", 0, null)]
    public void Entering_a_dedicated_server_stores_the_target_and_starts_the_chosen_dev(string target, int index, string? ip, int scene, string? env)
    {
        OpenPicker();
        At<InputField>("ds/OtherIp").text = target;
        At<Dropdown>("ds/ServerDropdown").value = index;
        // Set directly as well, because index 3 has no entry in the drop-down's list of three.
        At<LoginSelectForm>("").otherServerIndex = index;
        Click("ds/OtherDSBtn");

        var ds = DevEnterTargetDS.GetInstance();
        Assert.Equal((ip, scene), (ds.OtherIp, ds.SceneType));
        if (env == null) Assert.True(Probe.PickerOpen);
        else Assert.Equal(_service.BaseUrl + "/publish/Version/" + env + "/", Config.versionFireUrl);
        if (target.Length == 0) Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("IP、Port、RecordId不能为空"));
    }

    [Fact]
    public void The_drop_down_offers_the_three_dev_environments_in_a_list()
    {
        OpenPicker();
        Click("ds/ServerDropdown");
        var dropdown = At<Dropdown>("ds/ServerDropdown");
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(new[] { "dev1", "dev2", "dev3" }, dropdown.options);
        // The items are numbered from 0, so Item 2 is the third entry and sets otherServerIndex to
        // 2.
        Click("ds/ServerDropdown/Dropdown List/Content/Item 2: dev3");
        Assert.Equal(2, At<LoginSelectForm>("").otherServerIndex);
    }

    /// <summary>
    /// The modes exclude one another: EditorSimulate is on at first, and clicking another toggle
    /// must switch it off.
    /// </summary>
    [Theory]
    [InlineData("ab/list/Offline", 1)]
    [InlineData("ab/list/Host", 2)]
    public void A_mode_toggle_sets_the_resource_load_mode(string toggle, int mode)
    {
        OpenPicker();
        Assert.True(At<Toggle>("ab/list/EditorSimulate").isOn);
        Click(toggle);
        Assert.Equal(mode, (int)Config.resLoadMode);
        Assert.False(At<Toggle>("ab/list/EditorSimulate").isOn);
    }

    [Fact]
    public void Under_auto_run_the_picker_starts_the_launch_on_its_first_frame_without_a_click()
    {
        Boot("-autoRun", "1", "-versionFireUrl", _service.BaseUrl + "/ver", "-userName", "bot01", "-targetDsInfo", "", "-clientVersion", "105");
        var sawPicker = false;
        // The picker may be open for a single frame only, so it is looked for before each step.
        // Five frames are the limit for reaching the progress form.
        for (var i = 0; i < 5 && !Probe.ProgressFormOpen; i++)
        {
            sawPicker |= Probe.PickerOpen;
            Loop.Step();
        }

        Assert.True(sawPicker, "the picker never opened");
        Assert.False(Probe.PickerOpen);
        Assert.True(Probe.ProgressFormOpen);
        // The auto-run version file, not an environment's, and the auto-run client's offline mode.
        Pump(() => _service.RequestsTo(ServiceEndpoint.VersionFile).Any() || Probe.MessageBox != null);
        // The path is the /ver address from the arguments, followed by the client version and the
        // file name.
        Assert.Equal("/ver/105/version.json", _service.RequestsTo(ServiceEndpoint.VersionFile).First().Path);
        Assert.Empty(_service.RequestsTo(ServiceEndpoint.EnvironmentVersionFile));
        Assert.Equal(EnumConfig.EResourceLoadMode.OfflinePlayMode, Config.resLoadMode);
    }
}
