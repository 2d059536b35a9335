using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;
using Platform;
using Platform.Sdk;

namespace Client.Tests.Scripts.Framework.UI;

/// <summary>A boot object, the launcher UI singletons fresh, the UI on a 1624×750 screen with fixed text metrics, recording SDKs.</summary>
public abstract class LauncherUITestBase : ClientTestBase
{
    protected LauncherUITestBase()
    {
        PlatformServices.UseRecordingStandIns();
        GameStartUISystem.DestroyInstance();
        NativeUIManager.DestroyInstance();
        GameStartUISystem.HotUpdateFinished = null;
        UI = UISystem.For(Loop);
        UI.SetScreenSize(1624, 750);
        UI.TextMeasurer = new FixedAdvanceTextMeasurer();
        Boot = new SceneObject("BootObj");
    }

    protected UISystem UI { get; }

    protected SceneObject Boot { get; }

    protected RecordingAnalyticsSdk Analytics => (RecordingAnalyticsSdk)PlatformServices.Analytics;

    protected static EventSystem Events => EventSystem.current!;

    protected SceneObject? At(string path) => UIQuery.FindByPath(Loop, path);

    protected string TextAt(string path) => At(path)!.GetComponent<Text>()!.text;

    /// <summary>Clicks an object by path through the event system and runs the frame.</summary>
    protected void Click(string path)
    {
        Assert.True(Events.ClickPath(path), $"nothing to click at '{path}'");
        Loop.Step();
    }
}
