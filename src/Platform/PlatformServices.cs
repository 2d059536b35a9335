using Platform.Android;
using Platform.Sdk;

namespace Platform;

/// <summary>
/// The platform services in use, chosen once at start-up: the Android bridge and the SDK facades. On the
/// desktop every one is a stand-in that records what it was asked (see the Recording and Desktop classes);
/// the system browser really opens pages. <see cref="Engine.Loop.EngineStatics.Reset"/> puts the start choices
/// back. Main thread.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => Engine.Loop.EngineStatics.Register(UseDesktopServices);

    public static IJavaBridge Java { get; set; } = new DesktopJavaBridge();

    public static IAnalyticsSdk Analytics { get; set; } = new RecordingAnalyticsSdk();

    public static ICrashReportingSdk CrashReporting { get; set; } = new RecordingCrashReportingSdk();

    public static IDebugConsole DebugConsole { get; set; } = new RecordingDebugConsole();

    public static IProfilerSdk Profiler { get; set; } = new RecordingProfilerSdk();

    public static ITapTapUpdateSdk TapTapUpdate { get; set; } = new RecordingTapTapUpdateSdk();

    public static ISystemBrowser Browser { get; set; } = new DesktopSystemBrowser();

    /// <summary>The start choices: fresh desktop stand-ins and the real system browser.</summary>
    public static void UseDesktopServices()
    {
        UseRecordingStandIns();
        Browser = new DesktopSystemBrowser();
    }

    /// <summary>Fresh desktop stand-ins for everything (tests call this between cases; the browser becomes a recording one).</summary>
    public static void UseRecordingStandIns()
    {
        Java = new DesktopJavaBridge();
        Analytics = new RecordingAnalyticsSdk();
        CrashReporting = new RecordingCrashReportingSdk();
        DebugConsole = new RecordingDebugConsole();
        Profiler = new RecordingProfilerSdk();
        TapTapUpdate = new RecordingTapTapUpdateSdk();
        Browser = new RecordingSystemBrowser();
    }
}
