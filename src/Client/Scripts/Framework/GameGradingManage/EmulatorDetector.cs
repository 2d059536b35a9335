using System.Globalization;
using System.Text;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Decides once per process whether the app runs on an emulator or virtual machine. Five checks run in order
/// (CPU, build properties, files, network, sensors) and the first positive one decides; the findings are logged
/// once per detection and kept in <see cref="DetectionDetails"/>. Every x86 machine counts as an emulator. The
/// device facts come from <see cref="Probe"/>. Main thread only.
/// </summary>
public static class EmulatorDetector
{
    private static readonly (string Field, string[] Needles, string Label)[] BuildChecks =
    {
        ("FINGERPRINT", new[] { "generic", "vbox", "test-keys" }, "[Build] Suspicious fingerprint: "),
        ("MODEL", new[] { "sdk", "emulator", "google_sdk", "android sdk" }, "[Build] Suspicious model: "),
        ("MANUFACTURER", new[] { "genymotion", "unknown" }, "[Build] Suspicious manufacturer: "),
        ("BRAND", new[] { "generic", "google_sdk" }, "[Build] Suspicious brand: "),
        ("HARDWARE", new[] { "goldfish", "ranchu", "vbox" }, "[Build] Suspicious hardware: "),
        ("BOARD", new[] { "goldfish", "ranchu" }, "[Build] Suspicious board: "),
        ("PRODUCT", new[] { "sdk", "vbox", "generic" }, "[Build] Suspicious product: "),
    };

    private static readonly string[] SuspiciousFiles =
    {
        "/system/app/Genymotion.apk", "/system/app/Genymotion_System.apk", "/dev/socket/qemud", "/dev/qemu_pipe",
        "/dev/socket/genyd", "/dev/socket/baseband_genyd", "/system/bin/qemu-props", "/system/lib/libc_malloc_debug_qemu.so",
        "/system/lib64/libc_malloc_debug_qemu.so", "/data/local/tmp/.android", "/data/data/com.genymotion",
        "/data/data/com.bluestacks", "/data/data/com.bignox.app", "/data/data/com.xyaz.x86emu",
    };

    private static readonly string[] VirtualMacPrefixes = { "080027", "005056", "000C29", "000569", "525400", "0A0027", "0003FF", "001C42" };

    private static bool? _isEmulatorCache;
    private static string _detectionDetails = "";

    /// <summary>Where the checks read the device from.</summary>
    public static IEmulatorProbe Probe { get; set; } = new DeviceEmulatorProbe();

    public static string DetectionDetails => _detectionDetails;

    public static bool IsEmulator()
    {
        if (_isEmulatorCache is bool cached) return cached;
        var sb = new StringBuilder();
        var result = CheckByCpuArchitecture(sb) || CheckByBuildProperties(sb) || CheckByFiles(sb) || CheckByNetwork(sb) || CheckBySensors(sb);
        _detectionDetails = sb.ToString();
        EngineLog.Info(_detectionDetails);
        _isEmulatorCache = result;
        return result;
    }

    public static void ClearCache()
    {
        _isEmulatorCache = null;
        _detectionDetails = "";
    }

    private static bool CheckByCpuArchitecture(StringBuilder sb)
    {
        var type = Probe.ProcessorType;
        if (string.IsNullOrEmpty(type))
        {
            sb.AppendLine("[CPU] processorType is null or empty");
            return false;
        }
        var lower = type.ToLowerInvariant();
        if (lower.StartsWith("x86", StringComparison.Ordinal) || lower.Contains("intel", StringComparison.Ordinal) || lower.Contains("amd", StringComparison.Ordinal))
        {
            sb.AppendLine("[CPU] x86 architecture detected: " + type);
            return true;
        }
        if (lower.Contains("arm", StringComparison.Ordinal) || lower.Contains("aarch64", StringComparison.Ordinal))
        {
            sb.AppendLine("[CPU] ARM architecture detected: " + type + " (likely real device)");
            return false;
        }
        sb.AppendLine("[CPU] Unknown architecture: " + type);
        return false;
    }

    private static bool CheckByBuildProperties(StringBuilder sb)
    {
        try
        {
            foreach (var (field, needles, label) in BuildChecks)
            {
                var value = Probe.GetBuildField(field);
                if (string.IsNullOrEmpty(value)) continue;
                var lower = value.ToLowerInvariant();
                foreach (var n in needles)
                {
                    if (!lower.Contains(n, StringComparison.Ordinal)) continue;
                    sb.AppendLine(label + value);
                    return true;
                }
            }
            return false;
        }
        catch (Exception ex)
        {
            sb.AppendLine("[Build] Exception: " + ex.Message);
            return false;
        }
    }

    private static bool CheckByFiles(StringBuilder sb)
    {
        try
        {
            foreach (var path in SuspiciousFiles)
            {
                if (!Probe.FileExists(path)) continue;
                sb.AppendLine("[Files] Suspicious file exists: " + path);
                return true;
            }
            return false;
        }
        catch (Exception ex)
        {
            sb.AppendLine("[Files] Exception: " + ex.Message);
            return false;
        }
    }

    private static bool CheckByNetwork(StringBuilder sb)
    {
        try
        {
            foreach (var (name, mac) in Probe.GetNetworkInterfaces())
            {
                if (mac != null && mac.Length >= 6)
                {
                    var prefix = mac[..6];
                    foreach (var p in VirtualMacPrefixes)
                    {
                        if (!string.Equals(prefix, p, StringComparison.Ordinal)) continue;
                        sb.AppendLine("[Network] Suspicious MAC prefix: " + prefix + " from " + name);
                        return true;
                    }
                }
                var lower = (name ?? "").ToLowerInvariant();
                if (lower.Contains("vbox", StringComparison.Ordinal) || lower.Contains("vmnet", StringComparison.Ordinal) || lower.Contains("virtual", StringComparison.Ordinal))
                {
                    sb.AppendLine("[Network] Suspicious interface name: " + name);
                    return true;
                }
            }
            return false;
        }
        catch (Exception ex)
        {
            sb.AppendLine("[Network] Exception: " + ex.Message);
            return false;
        }
    }

    private static bool CheckBySensors(StringBuilder sb)
    {
        try
        {
            if (!Probe.TryGetSensors(out var count, out var accelerometer)) return false;
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "[Sensors] Total sensors: {0}", count));
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "[Sensors] Has accelerometer: {0}", accelerometer ? "True" : "False"));
            if (count <= 2 && !accelerometer)
            {
                sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "[Sensors] Too few sensors ({0}), likely emulator", count));
                return true;
            }
            return false;
        }
        catch (Exception ex)
        {
            sb.AppendLine("[Sensors] Exception: " + ex.Message);
            return false;
        }
    }
}
