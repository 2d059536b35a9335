using Engine.Device;

namespace Client.Tests.TestSupport;

/// <summary>A machine described by settable figures.</summary>
public sealed class FakeMachine : ISystemInfoProvider
{
    public string DeviceUniqueId { get; set; } = "test-device";

    public string DeviceName { get; set; } = "test";

    public string DeviceModel { get; set; } = "Pixel 7";

    public string OperatingSystem { get; set; } = "Android 14";

    public string ProcessorType { get; set; } = "ARMv8 Processor";

    public int ProcessorCount { get; set; } = 8;

    public int ProcessorFrequency { get; set; } = 2400;

    public int SystemMemorySize { get; set; } = 7600;
}
