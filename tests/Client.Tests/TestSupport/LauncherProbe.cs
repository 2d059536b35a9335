using Client.Framework;
using Engine.Loop;
using Engine.UI;
using Engine.UI.Events;
using Platform;
using Platform.Android;
using Platform.Sdk;

namespace Client.Tests.TestSupport;

/// <summary>
/// What the launcher showed and asked of its forms, the channel bridge and the SDK stand-ins, read from the live
/// scene and the recording platform services of one test loop.
/// </summary>
public sealed class LauncherProbe
{
    public const string MessageBoxText = "MessageBoxForm/Content/Info_Text";
    public const string ConfirmButton = "MessageBoxForm/Content/btnGroup/Button_Confirm";
    public const string ProgressText = "ResourceLoadingForm/ProgressBar/Desc/loadText";

    private readonly EngineLoop _loop;

    public LauncherProbe(EngineLoop loop) => _loop = loop;

    /// <summary>The open message box's text, or null while none is open.</summary>
    public string? MessageBox => GameStartUISystem.HasInstance() && GameStartUISystem.instance.m_messageBoxForm != null ? TextAt(MessageBoxText) : null;

    public bool ProgressFormOpen => GameStartUISystem.HasInstance() && GameStartUISystem.instance.m_resLoadingForm != null;

    public bool PickerOpen => GameStartUISystem.HasInstance() && GameStartUISystem.instance.m_loginSelectForm != null;

    public string? TextAt(string path) => UIQuery.FindByPath(_loop, path)?.GetComponent<Text>()?.text;

    /// <summary>Clicks the message box's confirm button through the event system and runs the frame that takes the click.</summary>
    public void ConfirmMessageBox()
    {
        Assert.True(EventSystem.current!.ClickPath(ConfirmButton), "no confirm button to click");
        _loop.Step();
    }

    public RecordingAnalyticsSdk Analytics => (RecordingAnalyticsSdk)PlatformServices.Analytics;

    public RecordingCrashReportingSdk CrashReporting => (RecordingCrashReportingSdk)PlatformServices.CrashReporting;

    public RecordingDebugConsole DebugConsole => (RecordingDebugConsole)PlatformServices.DebugConsole;

    public RecordingSystemBrowser Browser => (RecordingSystemBrowser)PlatformServices.Browser;

    public DesktopJavaBridge Java => (DesktopJavaBridge)PlatformServices.Java;

    /// <summary>Fresh recording stand-ins and no launcher UI singletons.</summary>
    public static void Reset()
    {
        PlatformServices.UseRecordingStandIns();
        GameStartUISystem.DestroyInstance();
        NativeUIManager.DestroyInstance();
        ChannelManager.DestroyInstance();
        GameStartUISystem.HotUpdateFinished = null;
        GameStartUISystem.SDKPackageChannel = static () => null;
    }
}
