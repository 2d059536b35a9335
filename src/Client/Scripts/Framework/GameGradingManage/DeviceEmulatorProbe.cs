using System.Net.NetworkInformation;
using Engine.Device;

namespace Client.Framework;

/// <summary>
/// The probe of this build: processor type from the engine's system information, files and network interfaces
/// from the operating system. This build has no Android side, so the build fields and the sensor service throw.
/// </summary>
public sealed class DeviceEmulatorProbe : IEmulatorProbe
{
    public string? ProcessorType => SystemInfo.ProcessorType;

    public string? GetBuildField(string name) =>
        throw new PlatformNotSupportedException("android.os.Build." + name + " is only available on Android");

    public bool FileExists(string path) => File.Exists(path);

    public IReadOnlyList<(string Name, string? HardwareAddress)> GetNetworkInterfaces()
    {
        var list = new List<(string, string?)>();
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces()) list.Add((ni.Name, ni.GetPhysicalAddress()?.ToString()));
        return list;
    }

    public bool TryGetSensors(out int count, out bool hasAccelerometer) =>
        throw new PlatformNotSupportedException("android.app.ActivityThread is only available on Android");
}
