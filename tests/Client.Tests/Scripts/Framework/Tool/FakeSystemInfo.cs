using Engine.Device;

namespace Client.Tests.Scripts.Framework.Tool;

/// <summary>A machine described by the test.</summary>
public sealed class FakeSystemInfo : ISystemInfoProvider
{
    public string DeviceUniqueId { get; init; } = "id";

    public string DeviceName { get; init; } = "Pixel";

    public string DeviceModel { get; init; } = "Pixel 8";

    public string OperatingSystem { get; init; } = "Android OS 14";

    public string ProcessorType { get; init; } = "ARM64 FP ASIMD AES";

    public int ProcessorCount { get; init; } = 8;

    public int ProcessorFrequency { get; init; } = 2800;

    public int SystemMemorySize { get; init; } = 8192;
}
