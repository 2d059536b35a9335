using System.Globalization;
using Engine.Settings;

namespace Client.Framework;

/// <summary>
/// What both environment pickers do with a choice: a fixed environment or "other" written into
/// <see cref="GameConfig"/>, the choices remembered in the settings store ("otherIsAPPUpdate", "otherVersion",
/// "otherFireFile", "otherLogUrl", "localResVersion"), and the launch started. Main thread.
/// </summary>
public static class EnvironmentChoice
{
    private static GameConfig Config => GameConfig.GetInstance();

    public static void StartFixed(int appVersion, string fireUrl, string logUrl, string abVersion, Action? beforeStart = null)
    {
        var c = Config;
        c.clientApkVersion = appVersion;
        c.versionFireUrl = fireUrl;
        c.processLogUrl = logUrl;
        c.resAbVersion = abVersion;
        SetLocalResVersion();
        beforeStart?.Invoke();
        GameStart();
    }

    /// <summary>Stores the four "other" inputs, then starts with them; false (an error line, nothing started) when the version is not a whole number.</summary>
    public static bool StartOther(bool appUpdate, string version, string fireUrl, string logUrl, string abVersion)
    {
        var store = SettingsStore.Default;
        store.SetString("otherIsAPPUpdate", appUpdate ? "1" : "0");
        store.SetString("otherVersion", version);
        store.SetString("otherFireFile", fireUrl);
        store.SetString("otherLogUrl", logUrl);
        store.Save();
        if (!int.TryParse(version, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var appVersion))
        {
            Log.Error("other environment: the app version '" + version + "' is not a whole number; nothing started");
            return false;
        }
        var c = Config;
        c.clientApkVersion = appVersion;
        c.appUpdateCheck = appUpdate;
        c.versionFireUrl = fireUrl;
        c.processLogUrl = logUrl;
        c.resAbVersion = abVersion;
        SetLocalResVersion();
        GameStart();
        return true;
    }

    public static void SetLocalResVersion()
    {
        SettingsStore.Default.SetString("localResVersion", Config.resAbVersion);
        SettingsStore.Default.Save();
    }

    private static void GameStart()
    {
        if (GameMain.HasInstance()) GameMain.GetInstance().GameStart();
    }
}
