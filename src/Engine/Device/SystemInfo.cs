namespace Engine.Device;

/// <summary>
/// The machine's identity and hardware figures. Machine values come from <see cref="Provider"/> (by default a
/// <see cref="DesktopSystemInfo"/>; tests put in their own). The graphics values are set by the graphics backend
/// once its device exists; a headless run keeps the "Null Device" defaults. Reads from any thread; the settable
/// values are set on the main thread during start-up.
/// </summary>
public static class SystemInfo
{
    private static ISystemInfoProvider? _provider;

    public static ISystemInfoProvider Provider
    {
        get => _provider ??= new DesktopSystemInfo();
        set => _provider = value;
    }

    public static string DeviceUniqueId => Provider.DeviceUniqueId;

    public static string DeviceName => Provider.DeviceName;

    public static string DeviceModel => Provider.DeviceModel;

    public static string OperatingSystem => Provider.OperatingSystem;

    public static string ProcessorType => Provider.ProcessorType;

    public static int ProcessorCount => Provider.ProcessorCount;

    /// <summary>MHz; 0 when unknown.</summary>
    public static int ProcessorFrequency => Provider.ProcessorFrequency;

    /// <summary>MB.</summary>
    public static int SystemMemorySize => Provider.SystemMemorySize;

    public static string GraphicsDeviceName { get; set; } = "Null Device";

    public static string GraphicsDeviceVendor { get; set; } = "None";

    public static int GraphicsDeviceId { get; set; }

    public static int GraphicsVendorId { get; set; }

    public static bool IsLittleEndian => BitConverter.IsLittleEndian;

    /// <summary>Back to the default provider and the headless graphics values.</summary>
    public static void Reset()
    {
        _provider = null;
        GraphicsDeviceName = "Null Device";
        GraphicsDeviceVendor = "None";
        GraphicsDeviceId = 0;
        GraphicsVendorId = 0;
    }
}
