namespace Platform.Sdk;

/// <summary>The test crashes a crash-reporting SDK offers.</summary>
public enum CrashTestKind
{
    AndroidLayer,
    IosLayer,
    Native,
    OutOfMemory,
    ApplicationNotResponding,
    UseAfterFree,
}
