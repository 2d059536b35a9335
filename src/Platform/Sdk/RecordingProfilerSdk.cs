namespace Platform.Sdk;

/// <summary>The desktop profiler: counts starts.</summary>
public sealed class RecordingProfilerSdk : IProfilerSdk
{
    public int StartCount { get; private set; }

    public void Start() => StartCount++;
}
