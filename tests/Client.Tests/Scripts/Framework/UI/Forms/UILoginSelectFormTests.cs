/*
 * Checks that the form driven by UILoginSelectForm turns button clicks and typed values into
 * GameConfig fields and stored settings. The constructor, which xUnit runs anew for each test
 * case, sets the store and the configuration first and then opens the form, because the inputs
 * take their first text from them. Tests find controls by path under OldPicker, click a button and
 * compare GameConfig and SettingsStore with the expected values.
 */
using Client.Framework;
using Engine.Settings;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UILoginSelectFormTests : FormTestBase
{
    private static string Field(string name, float y) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "RectTransform", "anchoredPosition": [0, {{y}}], "sizeDelta": [300, 40] }, { "type": "Image" }, { "type": "InputField" } ] }""";

    private static readonly string OtherRegion = $$"""
        { "name": "otherRegion", "components": [ { "type": "RectTransform", "sizeDelta": [0, 0] } ], "children": [
            {{Button("otherButton", 0, -250)}},
            { "name": "isAPPUpdate", "components": [ { "type": "RectTransform", "anchoredPosition": [-400, -250], "sizeDelta": [60, 60] }, { "type": "Image" }, { "type": "Toggle" } ] },
            {{Field("Version", 200)}}, {{Field("FireFile", 150)}}, {{Field("LogUrl", 100)}} ] }
        """;

    /// <summary>
    /// This input sits beside otherRegion, not in it, so tests reach it as ab/abVersion although
    /// otherButton reads it too.
    /// </summary>
    private static readonly string AbVersion = $$"""
        { "name": "ab", "components": [ { "type": "RectTransform", "sizeDelta": [0, 0] } ], "children": [ {{Field("abVersion", -150)}} ] }
        """;

    public UILoginSelectFormTests()
    {
        // The store is a file under the test's own data folder, which lets a later test step open
        // it again by path.
        SettingsStore.Default = SettingsStore.Open(Path.Combine(PersistentData, "settings.json"));
        GameConfig.GetInstance().versionFireUrl = "http://127.0.0.1:18640/ver";
        GameConfig.GetInstance().processLogUrl = "http://127.0.0.1:18640/processlog";
        GameConfig.GetInstance().clientApkVersion = 105;
        RegisterForm("Forms/OldPicker", extraComponents: """{ "type": "UILoginSelectForm", "defaultAppVersion": 105 }""",
            children: Button("devButton", -300) + ", " + Button("designButton") + ", " + Button("sitButton", 300) + ", " + OtherRegion + ", " + AbVersion);
        Manager.OpenFromInResourceForm("Forms/OldPicker", false, false);
        Frame();
    }

    [Theory]
    [InlineData("devButton", "dev", "http://127.0.0.1:8014/user/v1/event/report")]
    [InlineData("designButton", "design", "http://127.0.0.1:8014/user/v1/event/report")]
    [InlineData("sitButton", "sit", "http://127.0.0.1:8014/user/v1/event/report")]
    public void The_older_picker_writes_its_environment_from_the_older_publishing_host(string button, string env, string log)
    {
        Click("OldPicker/" + button);
        var c = GameConfig.GetInstance();
        // Only the environment segment of the version address differs between the three buttons.
        // The version stays 105 and the log address is the same for each.
        Assert.Equal((105, "http://127.0.0.1:18640/publish/Version/" + env + "/", log), (c.clientApkVersion, c.versionFireUrl, c.processLogUrl));
        // The fallback "unset" would come back if the key were missing, so the click must have
        // written it.
        Assert.Equal("", SettingsStore.Default.GetString("localResVersion", "unset"));
    }

    /// <summary>
    /// A wrong path fails here with a null reference, and a missing component fails where the
    /// caller uses the result.
    /// </summary>
    private T In<T>(string path) where T : class => At("OldPicker/" + path)!.GetComponent<T>()!;

    [Fact]
    public void Other_starts_with_the_typed_values_and_stores_them_for_the_next_opening()
    {
        Assert.Equal(("105", "http://127.0.0.1:18640/ver", "http://127.0.0.1:18640/processlog", ""),
            (In<InputField>("otherRegion/Version").text, In<InputField>("otherRegion/FireFile").text, In<InputField>("otherRegion/LogUrl").text, In<InputField>("ab/abVersion").text));
        Assert.False(In<Toggle>("otherRegion/isAPPUpdate").isOn);
        In<InputField>("otherRegion/Version").text = "107";
        In<InputField>("otherRegion/FireFile").text = "http://127.0.0.1:1/v";
        In<InputField>("otherRegion/LogUrl").text = "http://127.0.0.1:1/log";
        In<InputField>("ab/abVersion").text = "4";
        // The click flips the toggle from off to on. It has to come before otherButton, whose
        // handler collects the values.
        Click("OldPicker/otherRegion/isAPPUpdate");
        Click("OldPicker/otherRegion/otherButton");

        var c = GameConfig.GetInstance();
        // The version text arrives as the number 107 and the toggle as a bool, while the other
        // three stay text.
        Assert.Equal((107, true, "http://127.0.0.1:1/v", "http://127.0.0.1:1/log", "4"), (c.clientApkVersion, c.appUpdateCheck, c.versionFireUrl, c.processLogUrl, c.resAbVersion));
        var store = SettingsStore.Default;
        // The store keeps strings, so the toggle is saved as "1" and the version as "107". The ab
        // text goes under localResVersion, the key the environment buttons write as well.
        Assert.Equal(("1", "107", "http://127.0.0.1:1/v", "http://127.0.0.1:1/log", "4"),
            (store.GetString("otherIsAPPUpdate"), store.GetString("otherVersion"), store.GetString("otherFireFile"), store.GetString("otherLogUrl"), store.GetString("localResVersion")));

        // The next opening, from the settings file as a restart reads it, shows what was typed.
        SettingsStore.Default = SettingsStore.Open(store.FilePath);
        // Closing only marks the form, and the frame step removes it. Without that step the old
        // form could still be found under the same path when the new one opens.
        Manager.CloseForm("Forms/OldPicker");
        Frame();
        Manager.OpenFromInResourceForm("Forms/OldPicker", false, false);
        Frame();
        Assert.Equal(("107", "http://127.0.0.1:1/v", "4"), (In<InputField>("otherRegion/Version").text, In<InputField>("otherRegion/FireFile").text, In<InputField>("ab/abVersion").text));
        Assert.True(In<Toggle>("otherRegion/isAPPUpdate").isOn);
    }
}
