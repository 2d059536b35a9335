namespace Client.Framework;

/// <summary>
/// The device facts the emulator checks read. Calls that only work on Android throw (with a message) elsewhere,
/// which the checks record as their exception line.
/// </summary>
public interface IEmulatorProbe
{
    string? ProcessorType { get; }

    /// <summary>A static text field of "android.os.Build" ("FINGERPRINT", "MODEL", ...).</summary>
    string? GetBuildField(string name);

    bool FileExists(string path);

    /// <summary>The network interfaces in the platform's order: name and hardware address as upper-case hex without separators (null when none).</summary>
    IReadOnlyList<(string Name, string? HardwareAddress)> GetNetworkInterfaces();

    /// <summary>Whether the "sensor" system service exists, with the count of all sensors and whether an accelerometer is present.</summary>
    bool TryGetSensors(out int count, out bool hasAccelerometer);
}
