/*
 * Fills the form's controls from saved settings and hands the chosen environment to
 * EnvironmentChoice. The first frame builds the three fixed environments' addresses from
 * PickerHosts, wires the buttons, restores the "other" inputs and binds the resource-mode toggles.
 * A later click either passes one of the stored address pairs through StartFixed or gathers the
 * "other" inputs for StartOther. The addresses are empty until that first frame has run, and the
 * mode toggles write straight into the shared GameConfig without waiting for a click.
 */
using Engine.Settings;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// The older environment picker, on the in-game form framework: dev, design and sit (their version files on the
/// older publishing host, <see cref="PickerHosts.OldPublish"/>) and "other", each wired through the pointer-click
/// callback of its child's <see cref="UIEventScript"/>, the resource-mode toggles under "ab/list". Nothing in the
/// launcher opens it. Set-up runs on the form's first frame; main thread.
/// </summary>
public sealed class UILoginSelectForm : UIComponent
{
    /// <summary>
    /// Passed to EnvironmentChoice for dev, design and sit alike; only the "other" choice takes its
    /// version from an input field.
    /// </summary>
    public int defaultAppVersion;
    public bool defaultAppUpdateCheck;
    public string devVersionFireUrl = "";
    public string devProcessLogUrl = "";
    public string designVersionFireUrl = "";
    public string designProcessLogUrl = "";
    public string sitVersionFireUrl = "";
    public string sitProcessLogUrl = "";

    private static GameConfig Config => GameConfig.GetInstance();

    protected override void OnFirstFrame()
    {
        var hosts = PickerHosts.Current();
        // The host is joined as it stands, so the setting must not end in a slash; ReportUrl below
        // trims one itself.
        devVersionFireUrl = hosts.OldPublish + "/publish/Version/dev/";
        designVersionFireUrl = hosts.OldPublish + "/publish/Version/design/";
        sitVersionFireUrl = hosts.OldPublish + "/publish/Version/sit/";
        devProcessLogUrl = designProcessLogUrl = PickerHosts.ReportUrl(hosts.DevReport);
        sitProcessLogUrl = PickerHosts.ReportUrl(hosts.SitReport);
        Wire("devButton", OnDevButtonClick);
        Wire("designButton", OnDesignButtonClick);
        Wire("sitButton", OnSitButtonClick);
        Wire("otherRegion/otherButton", OnOtherButtonClick);
        var store = SettingsStore.Default;
        // The stored text "0" means off and other text means on. The WithoutNotify setters fill
        // the controls without running their change listeners.
        Find<Toggle>("otherRegion/isAPPUpdate")?.SetIsOnWithoutNotify(store.GetString("otherIsAPPUpdate", "0") != "0");
        Find<InputField>("otherRegion/Version")?.SetTextWithoutNotify(store.GetString("otherVersion", Config.clientApkVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Find<InputField>("otherRegion/FireFile")?.SetTextWithoutNotify(store.GetString("otherFireFile", Config.versionFireUrl));
        Find<InputField>("otherRegion/LogUrl")?.SetTextWithoutNotify(store.GetString("otherLogUrl", Config.processLogUrl));
        Find<InputField>("ab/abVersion")?.SetTextWithoutNotify(store.GetString("localResVersion", ""));
        var list = Transform.Find("ab/list");
        // Counts only children that have a Toggle, so other children don't shift the modes:
        // toggle, label, toggle gives modes 0 and 1.
        var mode = 0;
        for (var i = 0; list != null && i < list.ChildCount; i++)
        {
            if (list.GetChild(i).SceneObject.GetComponent<Toggle>() is not { } toggle) continue;
            // A fresh local per pass, so the listener below keeps its own mode instead of the
            // final count.
            var index = mode++;
            toggle.onValueChanged.AddListener(on =>
            {
                // The toggle being switched off reports too; ignoring it leaves the mode to the
                // one switched on.
                if (on) Config.resLoadMode = (EnumConfig.EResourceLoadMode)index;
            });
            if (index == (int)Config.resLoadMode) toggle.isOn = true;
        }
    }

    private T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>
    /// Assigns rather than adds, so an earlier click callback is replaced; a missing child or event
    /// script is skipped silently.
    /// </summary>
    private void Wire(string path, UIEventPointerCallBack onClick)
    {
        if (Find<UIEventScript>(path) is { } events) events.onPointerClickCallBack = onClick;
    }

    public void OnDevButtonClick(PointerEventData eventData) => StartFixed(devVersionFireUrl, devProcessLogUrl);

    public void OnDesignButtonClick(PointerEventData eventData) => StartFixed(designVersionFireUrl, designProcessLogUrl);

    public void OnSitButtonClick(PointerEventData eventData) => StartFixed(sitVersionFireUrl, sitProcessLogUrl);

    /// <summary>
    /// Reads the inputs at click time, so edits made since the first frame count. A missing toggle
    /// reads as off and a missing field as empty text.
    /// </summary>
    public void OnOtherButtonClick(PointerEventData eventData) =>
        EnvironmentChoice.StartOther(Find<Toggle>("otherRegion/isAPPUpdate") is { isOn: true }, Find<InputField>("otherRegion/Version")?.text ?? "",
            Find<InputField>("otherRegion/FireFile")?.text ?? "", Find<InputField>("otherRegion/LogUrl")?.text ?? "", Find<InputField>("ab/abVersion")?.text ?? "");

    public void SetLocalResVersion() => EnvironmentChoice.SetLocalResVersion();

    private void StartFixed(string fireUrl, string logUrl) =>
        EnvironmentChoice.StartFixed(defaultAppVersion, fireUrl, logUrl, Find<InputField>("ab/abVersion")?.text ?? "");
}
