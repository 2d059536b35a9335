using Platform;
using Platform.Sdk;

namespace Client.Framework;

/// <summary>The crash-test buttons of the debug panel: each asks the crash-reporting SDK for one kind of test crash.</summary>
public class UIGMCrashTest : Engine.Scene.Component
{
    public void TestAndroidLayerCrash() => PlatformServices.CrashReporting.TestCrash(CrashTestKind.AndroidLayer);

    public void TestIosLayerCrash() => PlatformServices.CrashReporting.TestCrash(CrashTestKind.IosLayer);

    public void TestNativeCrash() => PlatformServices.CrashReporting.TestCrash(CrashTestKind.Native);

    public void TestOomCrash() => PlatformServices.CrashReporting.TestCrash(CrashTestKind.OutOfMemory);

    public void TestANR() => PlatformServices.CrashReporting.TestCrash(CrashTestKind.ApplicationNotResponding);

    public void TestUseAfterFree() => PlatformServices.CrashReporting.TestCrash(CrashTestKind.UseAfterFree);

    /// <summary>A forced crash of the engine itself (an access violation on the device).</summary>
    public void ForceCrash() => PlatformServices.CrashReporting.ForceEngineCrash();
}
