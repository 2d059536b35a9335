namespace Platform.Sdk;

/// <summary>The performance profiler service. Main thread.</summary>
public interface IProfilerSdk
{
    void Start();
}
