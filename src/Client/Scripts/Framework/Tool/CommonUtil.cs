using System.Globalization;
using System.Text.Json;
using Engine.Device;
using Engine.IO;
using Engine.Json;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Device heuristics answered once and cached (<see cref="EMState"/>, <see cref="AndroidCpuAt"/>; set them back
/// to None to ask again), and the app's version code. Machine values come from <see cref="SystemInfo"/>, whose
/// provider and graphics values can be replaced. Main thread only.
/// </summary>
public static class CommonUtil
{
    /// <summary>Name of the built-in configuration that holds the app version on the desktop.</summary>
    public const string ConfigurationResource = "GameConfig";

    private static readonly string[] EmulatorMarkers =
    {
        "sdk_gphone", "google_sdk", "generic", "generic_x86", "generic_x86_64", "emulator", "simulator",
        "genymotion", "vbox", "virtualbox", "bluestacks", "nox", "mumu", "ldplayer", "andy", "ttvm", "memu",
    };

    private static readonly string[] SoftwareGraphicsMarkers = { "swiftshader", "virgl", "angle" };
    private static readonly string[] DesktopProcessorMarkers = { "x86", "amd64", "intel" };

    public static EmulatorState EMState = EmulatorState.None;
    public static CpuArchitecture AndroidCpuAt = CpuArchitecture.None;

    /// <summary>
    /// Whether the app runs on an Android emulator: a known emulator name in the model, name, processor or
    /// graphics texts, or software-like graphics on a desktop processor or unknown graphics ids. Never on other
    /// platforms. Plain words such as "andy" or "nox" inside a real device's name count too.
    /// </summary>
    public static bool RuningOnEmulator()
    {
        if (EMState == EmulatorState.None) EMState = DetectEmulator() ? EmulatorState.IsEm : EmulatorState.NotEm;
        return EMState == EmulatorState.IsEm;
    }

    /// <summary>Whether the app runs on Android on a processor whose name does not contain "ARM" (any case).</summary>
    public static bool IsAndroidX86()
    {
        if (AndroidCpuAt == CpuArchitecture.None)
        {
            var x86 = PlatformInfo.Current == RuntimePlatform.Android
                      && !SystemInfo.ProcessorType.Contains("ARM", StringComparison.InvariantCultureIgnoreCase);
            AndroidCpuAt = x86 ? CpuArchitecture.X86 : CpuArchitecture.Other;
        }
        return AndroidCpuAt == CpuArchitecture.X86;
    }

    /// <summary>
    /// The app's version code: the installed package's "versionCode" where the Android side answers, else the
    /// integer "appVersion" of the built-in configuration; 0 with a warning when neither has one.
    /// </summary>
    public static int GetAppVersionCode()
    {
        var fromPackage = AndroidBridge.Current.GetPackageVersionCode();
        if (fromPackage.HasValue) return fromPackage.Value;

        var config = BuiltinResources.LoadText(ConfigurationResource);
        if (config != null)
        {
            try
            {
                var node = JsonMapper.Parse(config.Text)?["appVersion"];
                if (node != null) return JsonMapper.ToObject<int>(node);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                EngineLog.Warning($"CommonUtil.GetAppVersionCode: the built-in configuration cannot be read: {ex.Message}");
                return 0;
            }
        }

        EngineLog.Warning("CommonUtil.GetAppVersionCode: no version code from the package or the built-in configuration; 0");
        return 0;
    }

    private static bool DetectEmulator()
    {
        if (PlatformInfo.Current != RuntimePlatform.Android) return false;

        var model = Lower(SystemInfo.DeviceModel);
        var name = Lower(SystemInfo.DeviceName);
        var processor = Lower(SystemInfo.ProcessorType);
        var graphics = Lower(SystemInfo.GraphicsDeviceName);
        var vendor = Lower(SystemInfo.GraphicsDeviceVendor);
        foreach (var marker in EmulatorMarkers)
        {
            if (model.Contains(marker, StringComparison.Ordinal) || name.Contains(marker, StringComparison.Ordinal)
                || processor.Contains(marker, StringComparison.Ordinal) || graphics.Contains(marker, StringComparison.Ordinal)
                || vendor.Contains(marker, StringComparison.Ordinal))
                return true;
        }

        var softwareGraphics = SoftwareGraphicsMarkers.Any(m => graphics.Contains(m, StringComparison.Ordinal))
                               || vendor.Contains("google", StringComparison.Ordinal);
        if (!softwareGraphics) return false;
        return DesktopProcessorMarkers.Any(m => processor.Contains(m, StringComparison.Ordinal))
               || SystemInfo.GraphicsDeviceId == 0
               || SystemInfo.GraphicsVendorId == 0;
    }

    private static string Lower(string? text) => (text ?? "").ToLower(CultureInfo.InvariantCulture);
}
