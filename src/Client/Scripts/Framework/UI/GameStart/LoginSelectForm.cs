/*
 * Lets a developer pick where and how the launcher starts. OnFirstFrame builds the endpoint urls
 * from PickerHosts, wires the buttons and restores the remembered inputs. A fixed environment goes
 * through StartFixed and "other" through StartOther, both ending in EnvironmentChoice, which fills
 * GameConfig before it starts the game. The resource mode takes a separate path: its toggles write
 * GameConfig at once, so the mode must be chosen before an environment button is clicked. Entering
 * a dedicated server fills DevEnterTargetDS and then reuses one of the dev buttons.
 */
using System.Globalization;
using Engine.Json;
using Engine.Settings;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The developer's environment picker of the launcher: seven fixed environments (dev 1 to 3, design, design 1, sit,
/// sit 2) and "other", the resource load mode (the toggles under "ab/list") and a dedicated server to enter. Each
/// environment writes its endpoints and versions into <see cref="GameConfig"/>, remembers the choices in the
/// settings store and starts the launch; the auto-run client starts at once. The hosts are deployment settings
/// (<see cref="PickerHosts"/>). Set-up runs on the form's first frame; main thread.
/// </summary>
public sealed class LoginSelectForm : NativeUIComponent
{
    /// <summary>
    /// App version sent with the fixed environments; "other" takes its version from the input
    /// instead.
    /// </summary>
    public int defaultAppVersion;
    public string dev1VersionFireUrl = "";
    public string dev1ProcessLogUrl = "";
    public string dev2VersionFireUrl = "";
    public string dev2ProcessLogUrl = "";
    public string dev3VersionFireUrl = "";
    public string dev3ProcessLogUrl = "";
    public string designVersionFireUrl = "";
    public string designProcessLogUrl = "";
    public string design1VersionFireUrl = "";
    public string design1ProcessLogUrl = "";
    public string sitVersionFireUrl = "";
    public string sitProcessLogUrl = "";
    public string sit2VersionFireUrl = "";
    public string sit2ProcessLogUrl = "";
    public Button? OtherDSBtn;
    public InputField? OtherIp;
    public Dropdown? ServerDropdown;
    /// <summary>
    /// Last dropdown choice: 0, 1 and 2 stand for dev 1, dev 2 and dev 3. It starts at 0, so an
    /// untouched dropdown means dev 1.
    /// </summary>
    public int otherServerIndex;
    public int otherSenceIndex;

    /// <summary>
    /// A toggle's position in this list is the numeric value of its resource load mode, so
    /// reordering the toggles in the scene changes what they select.
    /// </summary>
    private readonly List<Toggle> _modeToggles = new();
    private Toggle? _appUpdate;
    private InputField? _version;
    private InputField? _fireFile;
    private InputField? _logUrl;
    private InputField? _abVersion;

    public LoginSelectForm()
    {
        otherSenceIndex = 1;
    }

    private static GameConfig Config => GameConfig.GetInstance();

    private static SettingsStore Store => SettingsStore.Default;

    protected override void OnFirstFrame()
    {
        var hosts = PickerHosts.Current();
        // The environment name becomes the last folder: "sit2" gives hosts.Publish +
        // "/publish/Version/sit2/".
        string Fire(string env) => hosts.Publish + "/publish/Version/" + env + "/";
        dev1VersionFireUrl = Fire("dev");
        dev2VersionFireUrl = Fire("dev2");
        dev3VersionFireUrl = Fire("dev3");
        designVersionFireUrl = Fire("design");
        design1VersionFireUrl = Fire("design_1");
        sitVersionFireUrl = Fire("sit");
        sit2VersionFireUrl = Fire("sit2");
        // The dev and design environments share one report url; the two sit environments share
        // another.
        dev1ProcessLogUrl = dev2ProcessLogUrl = dev3ProcessLogUrl = designProcessLogUrl = design1ProcessLogUrl = PickerHosts.ReportUrl(hosts.DevReport);
        sitProcessLogUrl = sit2ProcessLogUrl = PickerHosts.ReportUrl(hosts.SitReport);

        Wire("devButton", OnDev1ButtonClick);
        Wire("devButton_1", OnDev2ButtonClick);
        Wire("devButton_2", OnDev3ButtonClick);
        Wire("designButton", OnDesignButtonClick);
        Wire("designButton_1", OnDesign1ButtonClick);
        Wire("sitButton", OnSitButtonClick);
        Wire("sitButton_1", OnSit2ButtonClick);
        Wire("otherRegion/otherButton", OnOtherButtonClick);

        _appUpdate = Find<Toggle>("otherRegion/isAPPUpdate");
        // Any stored text other than "0" counts as on, and nothing stored means off. StartOther
        // writes "1" or "0".
        _appUpdate?.SetIsOnWithoutNotify(Store.GetString("otherIsAPPUpdate", "0") != "0");
        _version = Find<InputField>("otherRegion/Version");
        _fireFile = Find<InputField>("otherRegion/FireFile");
        _logUrl = Find<InputField>("otherRegion/LogUrl");
        _abVersion = Find<InputField>("ab/abVersion");
        // The current config values serve as defaults until "other" has been used once. The
        // version is formatted with the invariant culture because StartOther parses it that way.
        _version?.SetTextWithoutNotify(Store.GetString("otherVersion", Config.clientApkVersion.ToString(CultureInfo.InvariantCulture)));
        _fireFile?.SetTextWithoutNotify(Store.GetString("otherFireFile", Config.versionFireUrl));
        _logUrl?.SetTextWithoutNotify(Store.GetString("otherLogUrl", Config.processLogUrl));
        _abVersion?.SetTextWithoutNotify(Store.GetString("localResVersion", ""));

        var list = Transform.Find("ab/list");
        _modeToggles.Clear();
        for (var i = 0; list != null && i < list.ChildCount; i++)
        {
            if (list.GetChild(i).SceneObject.GetComponent<Toggle>() is not { } toggle) continue;
            // Numbered by toggles found, not by child index: with the children toggle, label,
            // toggle, the modes are 0 and 1. The local is declared inside the loop so each
            // listener captures its own value; capturing i would give them all the final one.
            var mode = _modeToggles.Count;
            _modeToggles.Add(toggle);
            toggle.onValueChanged.AddListener(on => OnModeToggle(mode, on));
        }
        var current = (int)Config.resLoadMode;
        // The range check skips a mode that has no toggle. The notifying setter is used, after the
        // listeners are attached, so that OnModeToggle also clears the other toggles.
        if (current >= 0 && current < _modeToggles.Count) _modeToggles[current].isOn = true;

        OtherDSBtn?.onClick.AddListener(OnClickEnterOtherDS);
        ServerDropdown?.onValueChanged.AddListener(OnServerDropdownValueChanged);
        // Comes last so the load mode is already applied. It starts with GameConfig as it stands,
        // since no environment is written on this path.
        if (AutoRunGameConfig.GetInstance().IsAutoRun) GameStart();
    }

    private T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();

    private void Wire(string path, Action onClick) => Find<Button>(path)?.onClick.AddListener(onClick);

    /// <summary>
    /// Keeps the toggles exclusive. Only switching on selects a mode, and the others are cleared
    /// silently so their listeners don't run in turn.
    /// </summary>
    private void OnModeToggle(int mode, bool on)
    {
        if (!on) return;
        Config.resLoadMode = (EnumConfig.EResourceLoadMode)mode;
        for (var i = 0; i < _modeToggles.Count; i++)
            if (i != mode) _modeToggles[i].SetIsOnWithoutNotify(false);
    }

    /// <summary>
    /// The last argument is the port of the dedicated server manager. The design and sit buttons
    /// pass null, which leaves the stored "devDsMngData" untouched.
    /// </summary>
    public void OnDev1ButtonClick() => StartFixed(dev1VersionFireUrl, dev1ProcessLogUrl, 9005);

    public void OnDev2ButtonClick() => StartFixed(dev2VersionFireUrl, dev2ProcessLogUrl, 6505);

    public void OnDev3ButtonClick() => StartFixed(dev3VersionFireUrl, dev3ProcessLogUrl, 7005);

    public void OnDesignButtonClick() => StartFixed(designVersionFireUrl, designProcessLogUrl, null);

    public void OnDesign1ButtonClick() => StartFixed(design1VersionFireUrl, design1ProcessLogUrl, null);

    public void OnSitButtonClick() => StartFixed(sitVersionFireUrl, sitProcessLogUrl, null);

    public void OnSit2ButtonClick() => StartFixed(sit2VersionFireUrl, sit2ProcessLogUrl, null);

    /// <summary>
    /// Missing inputs are passed as empty text. An empty version isn't a whole number, so
    /// StartOther then logs an error and starts nothing.
    /// </summary>
    public void OnOtherButtonClick() =>
        EnvironmentChoice.StartOther(_appUpdate is { isOn: true }, _version?.text ?? "", _fireFile?.text ?? "", _logUrl?.text ?? "", _abVersion?.text ?? "");

    /// <summary>
    /// The callback runs after GameConfig is filled and before the game starts, so the server
    /// manager data is already saved when the launch begins.
    /// </summary>
    private void StartFixed(string fireUrl, string logUrl, int? dsMngPort) =>
        EnvironmentChoice.StartFixed(defaultAppVersion, fireUrl, logUrl, _abVersion?.text ?? "", () =>
        {
            if (dsMngPort is { } port) SetDSMngData(new DsMngData { kcpPort = 1000, dsMngHost = PickerHosts.Current().DsManager, dsMngPort = port });
        });

    private static void SetLocalResVersion() => EnvironmentChoice.SetLocalResVersion();

    /// <summary>
    /// Stored as JSON text under one key and saved immediately, because the launch follows
    /// directly.
    /// </summary>
    private void SetDSMngData(DsMngData data)
    {
        Store.SetString("devDsMngData", JsonMapper.ToJson(data));
        Store.Save();
    }

    private void OnServerDropdownValueChanged(int index) => otherServerIndex = index;

    /// <summary>
    /// Expects "ip;port;recordId;uId" with an optional fifth part for the scene.
    /// "host;7777;42;1001;3" sets port "7777", record "42", user "1001" and SceneType 3; a fifth
    /// part that isn't a whole number gives 0, and without one SceneType keeps its earlier value.
    /// Empty input logs an error and starts nothing.
    /// </summary>
    private void OnClickEnterOtherDS()
    {
        var text = OtherIp?.text ?? "";
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("IP、Port、RecordId不能为空");
            return;
        }
        var parts = text.Split(';');
        if (parts.Length >= 4)
        {
            var target = DevEnterTargetDS.GetInstance();
            target.OtherIp = parts[0];
            target.OtherPort = parts[1];
            target.OtherRecordId = parts[2];
            target.OtherUId = parts[3];
            if (parts.Length >= 5) target.SceneType = int.TryParse(parts[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var scene) ? scene : 0;
        }
        // Must follow the parsing above, since these handlers start the game. An index outside 0
        // to 2 starts nothing.
        switch (otherServerIndex)
        {
            case 0:
                OnDev1ButtonClick();
                break;
            case 1:
                OnDev2ButtonClick();
                break;
            case 2:
                OnDev3ButtonClick();
                break;
        }
    }

    private static void GameStart()
    {
        // Does nothing when there is no GameMain instance, rather than asking for one.
        if (GameMain.HasInstance()) GameMain.GetInstance().GameStart();
    }
}
