/*
 * Describes the machine by parsing small system text files under a replaceable root. The
 * constructor only wraps each reader in a Lazy, so no file or setting is touched until a property
 * is first read, and the result is then kept for this instance. File access goes through
 * ReadLines, which turns a missing or unreadable file into no lines, and each reader then takes
 * its own fallback. Processor name and frequency share one parsed copy of cpuinfo. Device name,
 * operating system and processor count come straight from the runtime.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Settings;

namespace Engine.Device;

/// <summary>
/// System figures of a desktop machine, read from the Linux system files (/etc/machine-id, /proc/cpuinfo,
/// /proc/meminfo, /sys/class/dmi/id, cpufreq) with portable fallbacks where a file is missing. The file-system
/// root and the settings store can be replaced, so tests describe a machine with a folder of files. Each value is
/// read once, on first use; any thread.
/// </summary>
public sealed class DesktopSystemInfo : ISystemInfoProvider
{
    /// <summary>Settings key of the generated id used when the machine has no machine-id.</summary>
    public const string GeneratedIdKey = "engine.deviceUniqueId";

    private const string DefaultModel = "Desktop PC";
    /// <summary>
    /// Goes into each hashed id, so changing this text changes the DeviceUniqueId of every machine.
    /// </summary>
    private const string IdSalt = "LarkDale device id:";

    /// <summary>
    /// Firmware texts that stand for "no model given". They are compared with the whole product
    /// name, ignoring case.
    /// </summary>
    private static readonly string[] PlaceholderModels =
    {
        "To Be Filled By O.E.M.", "System Product Name", "Default string", "Not Applicable", "Not Specified", "None",
    };

    /// <summary>
    /// A processor name containing one of these, in any case, already tells the maker or
    /// architecture and gets no prefix.
    /// </summary>
    private static readonly string[] ProcessorMarkers = { "Intel", "AMD", "ARM", "aarch64" };

    private readonly string _root;
    /// <summary>
    /// Called only when no machine-id is found, so other machines never open the store through this
    /// class.
    /// </summary>
    private readonly Func<SettingsStore> _settings;
    private readonly Architecture _architecture;
    private readonly Lazy<Dictionary<string, string>> _cpuInfo;
    private readonly Lazy<string> _uniqueId;
    private readonly Lazy<string> _model;
    private readonly Lazy<string> _processor;
    private readonly Lazy<int> _frequency;
    private readonly Lazy<int> _memory;

    /// <param name="fileSystemRoot">Folder that stands for "/" when reading system files.</param>
    /// <param name="settings">Store that keeps the generated id; <see cref="SettingsStore.Default"/> when null.</param>
    /// <param name="architecture">Processor architecture for the fallback name; the process's when null.</param>
    public DesktopSystemInfo(string fileSystemRoot = "/", Func<SettingsStore>? settings = null, Architecture? architecture = null)
    {
        _root = fileSystemRoot;
        _settings = settings ?? (static () => SettingsStore.Default);
        _architecture = architecture ?? RuntimeInformation.ProcessArchitecture;
        _cpuInfo = new Lazy<Dictionary<string, string>>(ReadCpuInfo);
        _uniqueId = new Lazy<string>(ReadUniqueId);
        _model = new Lazy<string>(ReadModel);
        _processor = new Lazy<string>(ReadProcessor);
        _frequency = new Lazy<int>(ReadFrequency);
        _memory = new Lazy<int>(ReadMemory);
    }

    public string DeviceUniqueId => _uniqueId.Value;

    public string DeviceName => Environment.MachineName;

    public string DeviceModel => _model.Value;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string ProcessorType => _processor.Value;

    public int ProcessorCount => Environment.ProcessorCount;

    public int ProcessorFrequency => _frequency.Value;

    public int SystemMemorySize => _memory.Value;

    /// <summary>
    /// Both sources end in Hash, so the raw machine-id or generated id is not what callers see.
    /// </summary>
    private string ReadUniqueId()
    {
        var machineId = ReadLine("etc/machine-id") ?? ReadLine("var/lib/dbus/machine-id");
        if (!string.IsNullOrWhiteSpace(machineId)) return Hash(machineId.Trim());

        var store = _settings();
        var generated = store.GetString(GeneratedIdKey);
        if (generated.Length == 0)
        {
            generated = Guid.NewGuid().ToString("N");
            store.SetString(GeneratedIdKey, generated);
            // Saved at once, so that the next run finds the same id instead of generating another.
            store.Save();
        }
        return Hash(generated);
    }

    private string ReadModel()
    {
        var product = ReadLine("sys/class/dmi/id/product_name")?.Trim() ?? "";
        var vendor = ReadLine("sys/class/dmi/id/sys_vendor")?.Trim() ?? "";
        if (PlaceholderModels.Any(p => product.Equals(p, StringComparison.OrdinalIgnoreCase))) product = "";
        if (vendor.Length > 0)
        {
            var firstWord = vendor.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0].TrimEnd(',', '.');
            // The full vendor goes first: with vendor "Acme Computer", the product "Acme Computer
            // X1" becomes "X1", while removing "Acme" first would leave "Computer X1". The
            // lookarounds match whole words only, so "AcmeBook" and "Acme-Book" stay intact.
            foreach (var name in new[] { vendor, firstWord })
                product = Regex.Replace(product, $@"(?<![\w-]){Regex.Escape(name)}(?![\w-])", "", RegexOptions.IgnoreCase);
        }
        // Closes the gaps the removals left. A product that was only the vendor's name, or a
        // placeholder, is empty by now and gives the default model.
        product = Regex.Replace(product, @"\s+", " ").Trim(' ', '-', ',');
        return product.Length > 0 ? product : DefaultModel;
    }

    private string ReadProcessor()
    {
        var info = _cpuInfo.Value;
        var name = First(info, "model name", "Processor", "Hardware");
        if (name == null) return ArchitectureName();
        name = Regex.Replace(name, @"\s+", " ").Trim();
        if (ProcessorMarkers.Any(m => name.Contains(m, StringComparison.OrdinalIgnoreCase))) return name;
        // A name without a marker gets a prefix: "Virtual CPU" with vendor_id "GenuineIntel"
        // becomes "Intel Virtual CPU", and with no known vendor on Arm64 "aarch64 Virtual CPU".
        var maker = info.GetValueOrDefault("vendor_id") switch
        {
            "GenuineIntel" => "Intel",
            "AuthenticAMD" => "AMD",
            _ => ArchitectureName(),
        };
        return maker + " " + name;
    }

    /// <summary>
    /// Prefers the maximum from cpufreq, given in kHz (3600000 gives 3600), then the "cpu MHz"
    /// entry of cpuinfo. A missing source is null, which fails to parse and falls through. The
    /// invariant culture keeps the dot a decimal point in any locale.
    /// </summary>
    private int ReadFrequency()
    {
        var maxKHz = ReadLine("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (long.TryParse(maxKHz?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0)
            return (int)(khz / 1000);
        if (double.TryParse(_cpuInfo.Value.GetValueOrDefault("cpu MHz"), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz > 0)
            return (int)Math.Round(mhz);
        return 0;
    }

    private int ReadMemory()
    {
        foreach (var line in ReadLines("proc/meminfo"))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            // Keeps just the digits of a line such as "MemTotal: 16384256 kB"; dividing by 1024
            // then gives 16000 MB.
            var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
            if (long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)) return (int)(kb / 1024);
        }
        // Without a usable MemTotal line, this is the memory available to the garbage collector,
        // which a container limit can make smaller than the installed memory.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// <summary>The first processor's entries of /proc/cpuinfo, plus machine-wide entries such as "Hardware".</summary>
    private Dictionary<string, string> ReadCpuInfo()
    {
        // Keys must stay case-sensitive: "processor" holds an index such as 0, while "Processor"
        // can hold a name that ReadProcessor looks up.
        var info = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in ReadLines("proc/cpuinfo"))
        {
            var colon = line.IndexOf(':');
            // Skips the blank lines between processors and lines with no key.
            if (colon <= 0) continue;
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            // TryAdd keeps the first value, so later processors do not overwrite it. Empty values
            // are left out so that First can move on to its next key.
            if (key.Length > 0 && value.Length > 0) info.TryAdd(key, value);
        }
        return info;
    }

    private string ArchitectureName() => _architecture switch
    {
        Architecture.X64 => "x86_64",
        Architecture.X86 => "x86",
        Architecture.Arm64 => "aarch64",
        Architecture.Arm or Architecture.Armv6 => "ARM",
        var other => other.ToString(),
    };

    /// <summary>
    /// The order of the keys is their priority; null when none is present.
    /// </summary>
    private static string? First(Dictionary<string, string> info, params string[] keys)
    {
        foreach (var key in keys)
            if (info.TryGetValue(key, out var v)) return v;
        return null;
    }

    private static string Hash(string text)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(IdSalt + text));
        // 40 hex digits are the first 20 of the digest's 32 bytes.
        return Convert.ToHexStringLower(digest)[..40];
    }

    /// <summary>
    /// Null when the file is missing, unreadable or empty, which the callers' ?? and ?. rely on.
    /// </summary>
    private string? ReadLine(string relative) => ReadLines(relative).FirstOrDefault();

    private IEnumerable<string> ReadLines(string relative)
    {
        // The relative path must not start with a slash, or Path.Combine would drop the root and
        // read the real system file.
        var path = Path.Combine(_root, relative);
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}
