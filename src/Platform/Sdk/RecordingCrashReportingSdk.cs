namespace Platform.Sdk;

/// <summary>The desktop crash-reporting SDK: keeps the calls in order ("url:…", "init:…", "test:Kind", "engine-crash"); nothing crashes.</summary>
public sealed class RecordingCrashReportingSdk : ICrashReportingSdk
{
    public List<string> Calls { get; } = new();

    public void SetUploadUrl(string url) => Calls.Add("url:" + url);

    public void Init(string appId) => Calls.Add("init:" + appId);

    public void TestCrash(CrashTestKind kind) => Calls.Add("test:" + kind);

    public void ForceEngineCrash() => Calls.Add("engine-crash");
}
