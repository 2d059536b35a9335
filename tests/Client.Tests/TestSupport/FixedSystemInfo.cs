using Engine.Device;

namespace Client.Tests.TestSupport;

/// <summary>A machine with fixed identity figures.</summary>
public sealed class FixedSystemInfo : ISystemInfoProvider
{
    public string DeviceUniqueId { get; init; } = "DEV-1";

    public string DeviceName { get; init; } = "test-box";

    public string DeviceModel { get; init; } = "TestModel";

    public string OperatingSystem { get; init; } = "TestOS 1.0";

    public string ProcessorType { get; init; } = "TestCPU";

    public int ProcessorCount { get; init; } = 4;

    public int ProcessorFrequency { get; init; } = 2000;

    public int SystemMemorySize { get; init; } = 8192;
}
