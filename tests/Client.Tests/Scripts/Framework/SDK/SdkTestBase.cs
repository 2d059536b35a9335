/*
 * Gives the SDK tests a clean start: the test framework runs this constructor for each test case,
 * which installs recorders and drops the singletons the bridges keep in statics. Tests then act
 * through the managers and read the outcome from the accessors below.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Platform;
using Platform.Android;
using Platform.Sdk;

namespace Client.Tests.Scripts.Framework.SDK;

/// <summary>Recording platform stand-ins and fresh channel and bridge singletons.</summary>
public abstract class SdkTestBase : ClientTestBase
{
    protected SdkTestBase()
    {
        PlatformServices.UseRecordingStandIns();
        ChannelManager.DestroyInstance();
        AndroidConnector.DestroyInstance();
        HykbChannelSDKManager.DestroyInstance();
        JVerificationSDKManager.DestroyInstance();
        ByteDanceSDK.DestroyInstance();
        // These callbacks are static, so a new manager instance would not by itself reset them.
        HykbChannelSDKManager.m_SuccessCB = null;
        HykbChannelSDKManager.m_FailCB = null;
        JVerificationSDKManager.m_SuccessCB = null;
        JVerificationSDKManager.m_FailCB = null;
        GameConfig.DestroyInstance();
    }

    protected DesktopJavaBridge Java => (DesktopJavaBridge)PlatformServices.Java;

    protected RecordingSystemBrowser Browser => (RecordingSystemBrowser)PlatformServices.Browser;

    protected RecordingTapTapUpdateSdk TapTap => (RecordingTapTapUpdateSdk)PlatformServices.TapTapUpdate;

    protected IEnumerable<string> Errors => Sink.Texts(Engine.Logging.LogKind.Error);
}
