namespace Platform.Sdk;

/// <summary>The crash-reporting service, with its test crashes. Main thread.</summary>
public interface ICrashReportingSdk
{
    /// <summary>Sets where reports go; called before <see cref="Init"/>.</summary>
    void SetUploadUrl(string url);

    void Init(string appId);

    /// <summary>Raises a test crash of the given kind (the SDK's own test operations).</summary>
    void TestCrash(CrashTestKind kind);

    /// <summary>Makes the engine itself crash (a forced native fault).</summary>
    void ForceEngineCrash();
}
