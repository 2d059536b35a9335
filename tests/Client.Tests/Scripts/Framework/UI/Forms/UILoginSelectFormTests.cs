using Client.Framework;
using Engine.Settings;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UILoginSelectFormTests : FormTestBase
{
    public UILoginSelectFormTests()
    {
        SettingsStore.Default = SettingsStore.Open(Path.Combine(PersistentData, "settings.json"));
        GameConfig.GetInstance().versionFireUrl = "http://127.0.0.1:18640/ver";
        RegisterForm("Forms/OldPicker", extraComponents: """{ "type": "UILoginSelectForm", "defaultAppVersion": 105 }""",
            children: Button("devButton", -300) + ", " + Button("designButton") + ", " + Button("sitButton", 300));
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
        Assert.Equal((105, "http://127.0.0.1:18640/publish/Version/" + env + "/", log), (c.clientApkVersion, c.versionFireUrl, c.processLogUrl));
        Assert.Equal("", SettingsStore.Default.GetString("localResVersion", "unset"));
    }
}
