using Client.Framework;

namespace Client.Tests.TestSupport;

/// <summary>An emulator probe with settable answers; a null build-field table or sensor answer throws like off-Android.</summary>
public sealed class FakeEmulatorProbe : IEmulatorProbe
{
    public string? ProcessorType { get; set; }

    public Dictionary<string, string?>? BuildFields { get; set; }

    public HashSet<string> Files { get; } = new();

    public List<(string Name, string? HardwareAddress)> Interfaces { get; } = new();

    public (int Count, bool Accelerometer)? Sensors { get; set; }

    public bool SensorServiceMissing { get; set; }

    public string? GetBuildField(string name)
    {
        if (BuildFields == null) throw new PlatformNotSupportedException("no Android build fields");
        return BuildFields.TryGetValue(name, out var v) ? v : null;
    }

    public bool FileExists(string path) => Files.Contains(path);

    public IReadOnlyList<(string Name, string? HardwareAddress)> GetNetworkInterfaces() => Interfaces;

    public bool TryGetSensors(out int count, out bool hasAccelerometer)
    {
        count = 0;
        hasAccelerometer = false;
        if (SensorServiceMissing) return false;
        if (Sensors == null) throw new PlatformNotSupportedException("no sensor service");
        (count, hasAccelerometer) = Sensors.Value;
        return true;
    }
}
