using System.Globalization;
using System.Net.NetworkInformation;
using Engine.Device;
using Platform;
using Platform.Android;

namespace Client.Framework;

/// <summary>
/// The probe of this build: processor type from the engine's system information, files and network interfaces
/// from the operating system, build fields and the sensor service through the Android bridge. Without the Android
/// class it needs (every desktop) a bridge read throws, which the checks record as their exception line.
/// </summary>
public sealed class DeviceEmulatorProbe : IEmulatorProbe
{
    private const string BuildClass = "android.os.Build";
    private const string ActivityThreadClass = "android.app.ActivityThread";
    private const int AllSensors = -1;
    private const int Accelerometer = 1;

    private readonly Func<IJavaBridge> _bridge;

    public DeviceEmulatorProbe()
        : this(static () => PlatformServices.Java)
    {
    }

    public DeviceEmulatorProbe(Func<IJavaBridge> bridge)
    {
        _bridge = bridge;
    }

    public string? ProcessorType => SystemInfo.ProcessorType;

    public string? GetBuildField(string name)
    {
        var java = Require(BuildClass, BuildClass + "." + name);
        return java.GetStaticField(BuildClass, name) as string;
    }

    public bool FileExists(string path) => File.Exists(path);

    public IReadOnlyList<(string Name, string? HardwareAddress)> GetNetworkInterfaces()
    {
        var list = new List<(string, string?)>();
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces()) list.Add((ni.Name, ni.GetPhysicalAddress()?.ToString()));
        return list;
    }

    /// <summary>
    /// The application of "android.app.ActivityThread" ("currentActivityThread", then "getApplication"), its
    /// "sensor" service ("getSystemService"), the size of "getSensorList" for all types and "getDefaultSensor" for
    /// the accelerometer. False when the service is missing.
    /// </summary>
    public bool TryGetSensors(out int count, out bool hasAccelerometer)
    {
        count = 0;
        hasAccelerometer = false;
        var java = Require(ActivityThreadClass, ActivityThreadClass);
        var thread = java.CallStatic(ActivityThreadClass, "currentActivityThread") as JavaObject
            ?? throw new InvalidOperationException("currentActivityThread returned null");
        var app = java.Call(thread, "getApplication") as JavaObject
            ?? throw new InvalidOperationException("getApplication returned null");
        if (java.Call(app, "getSystemService", "sensor") is not JavaObject service) return false;
        var list = java.Call(service, "getSensorList", AllSensors) as JavaObject;
        count = list == null ? 0 : Convert.ToInt32(java.Call(list, "size") ?? 0, CultureInfo.InvariantCulture);
        hasAccelerometer = java.Call(service, "getDefaultSensor", Accelerometer) != null;
        return true;
    }

    private IJavaBridge Require(string className, string what)
    {
        var java = _bridge();
        if (!java.HasClass(className)) throw new PlatformNotSupportedException(what + " is only available on Android");
        return java;
    }
}
