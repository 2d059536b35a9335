/*
 * Checks how the processor, model, memory and device id are worked out from Linux system files,
 * without depending on the computer that runs the tests. A temporary folder serves as the file
 * system root and a second one holds the settings. A test writes only the files it needs under the
 * root, asks Machine for a new reader and compares one property; a file left unwritten tests the
 * fallback. The last test reads the real system and so checks only loose conditions.
 */
using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Settings;
using Engine.Tests.Support;

namespace Engine.Tests.Device;

public sealed class DesktopSystemInfoTests : IDisposable
{
    private readonly TempDir _root = new();
    private readonly TempDir _data = new();

    public void Dispose()
    {
        _root.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Each call makes a new reader and, unless a store is given, opens the settings file again, so
    /// nothing held in memory by an earlier reader can help a later one.
    /// </summary>
    private DesktopSystemInfo Machine(Architecture arch = Architecture.X64, SettingsStore? store = null)
    {
        store ??= SettingsStore.Open(_data.File("settings.json"));
        return new DesktopSystemInfo(_root.Path, () => store, arch);
    }

    /// <summary>
    /// A model name that already shows its maker is kept. Otherwise the maker is put in front,
    /// taken from vendor_id, and runs of spaces shrink to one. ARM files have no model name: the
    /// capitalised Processor line is used, then the architecture with Hardware, then the
    /// architecture alone. The lower-case "processor : 0" is a core number and must not be taken
    /// for a name.
    /// </summary>
    [Theory]
    [InlineData("model name\t: Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz\nvendor_id\t: GenuineIntel", "Intel(R) Core(TM) i7-8700 CPU @ 3.20GHz")]
    [InlineData("vendor_id : AuthenticAMD\nmodel name : AMD Ryzen 7 5800X 8-Core Processor", "AMD Ryzen 7 5800X 8-Core Processor")]
    [InlineData("vendor_id : GenuineIntel\nmodel name : QEMU Virtual CPU version 2.5+", "Intel QEMU Virtual CPU version 2.5+")]
    [InlineData("vendor_id : AuthenticAMD\nmodel name : Common   KVM processor", "AMD Common KVM processor")]
    [InlineData("Processor : ARMv7 Processor rev 10 (v7l)\nHardware : Freescale i.MX6", "ARMv7 Processor rev 10 (v7l)")]
    [InlineData("processor : 0\nCPU implementer : 0x41\nHardware : Rockchip RK3588", "aarch64 Rockchip RK3588")]
    [InlineData("processor : 0\nCPU implementer : 0x41", "aarch64")]
    public void Processor_type_names_the_maker_or_architecture(string cpuinfo, string expected)
    {
        _root.Write("proc/cpuinfo", cpuinfo);
        Assert.Equal(expected, Machine(Architecture.Arm64).ProcessorType);
    }

    [Theory]
    [InlineData(Architecture.X64, "x86_64")]
    [InlineData(Architecture.Arm64, "aarch64")]
    [InlineData(Architecture.Arm, "ARM")]
    public void Processor_type_falls_back_to_the_architecture(Architecture arch, string expected)
    {
        // No cpuinfo is written here, so the architecture passed in is all there is to go on.
        Assert.Equal(expected, Machine(arch).ProcessorType);
    }

    /// <summary>
    /// The maker is removed even when the product holds only the start of the vendor's name, as
    /// with Micro-Star. If nothing useful remains, because the text is a placeholder, equals the
    /// vendor, is empty or has no file, the result is "Desktop PC".
    /// </summary>
    [Theory]
    [InlineData("MS-7C37", "Micro-Star International Co., Ltd.", "MS-7C37")]
    [InlineData("Micro-Star MS-7C37", "Micro-Star International Co., Ltd.", "MS-7C37")]
    [InlineData("HP EliteBook 840 G5", "HP", "EliteBook 840 G5")]
    [InlineData("XPS 15 9500", "Dell Inc.", "XPS 15 9500")]
    [InlineData("To Be Filled By O.E.M.", "To Be Filled By O.E.M.", "Desktop PC")]
    [InlineData("LENOVO", "LENOVO", "Desktop PC")]
    [InlineData("", "", "Desktop PC")]
    [InlineData(null, null, "Desktop PC")]
    public void Device_model_is_the_product_without_its_maker(string? product, string? vendor, string expected)
    {
        // The added line break imitates these system files and must not end up in the result.
        if (product != null) _root.Write("sys/class/dmi/id/product_name", product + "\n");
        if (vendor != null) _root.Write("sys/class/dmi/id/sys_vendor", vendor + "\n");
        Assert.Equal(expected, Machine().DeviceModel);
    }

    /// <summary>
    /// The maximum is in kHz, so 3600000 becomes 3600 MHz and wins over the current 1200. When it
    /// is missing or not a number, the cpu MHz line is used and rounded, 2400.512 to 2401. With
    /// neither, the answer is 0.
    /// </summary>
    [Theory]
    [InlineData("3600000", "cpu MHz : 1200.000", 3600)]
    [InlineData(null, "cpu MHz\t\t: 2400.512", 2401)]
    [InlineData("garbage", "cpu MHz : 2400", 2400)]
    [InlineData(null, "model name : x", 0)]
    public void Processor_frequency_prefers_the_maximum(string? maxKHz, string cpuinfo, int expected)
    {
        if (maxKHz != null) _root.Write("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", maxKHz + "\n");
        _root.Write("proc/cpuinfo", cpuinfo);
        Assert.Equal(expected, Machine().ProcessorFrequency);
    }

    [Fact]
    public void Memory_size_is_MemTotal_in_megabytes()
    {
        _root.Write("proc/meminfo", "MemTotal:       16318412 kB\nMemFree:         1000 kB\n");
        // 16318412 / 1024 is about 15935.95, and the fraction is dropped, not rounded.
        Assert.Equal(15935, Machine().SystemMemorySize);
    }

    [Fact]
    public void Unique_id_is_a_stable_hash_of_the_machine_id()
    {
        _root.Write("etc/machine-id", "0123456789abcdef0123456789abcdef\n");
        var id = Machine().DeviceUniqueId;

        Assert.Matches("^[0-9a-f]{40}$", id);
        // The raw machine id must not be readable in the value handed out.
        Assert.DoesNotContain("0123456789abcdef", id);
        Assert.Equal(id, Machine().DeviceUniqueId);

        _root.Write("etc/machine-id", "fedcba9876543210fedcba9876543210\n");
        Assert.NotEqual(id, Machine().DeviceUniqueId);
    }

    [Fact]
    public void Without_a_machine_id_a_generated_id_is_kept_in_the_settings()
    {
        var id = Machine().DeviceUniqueId;

        Assert.Matches("^[0-9a-f]{40}$", id);
        // A newly opened store on the same path must return the same id, so the first read has to
        // save it. A different settings file gives a different id, which shows that it is not
        // derived from the machine.
        Assert.Equal(id, Machine(store: SettingsStore.Open(_data.File("settings.json"))).DeviceUniqueId);
        Assert.NotEqual(id, Machine(store: SettingsStore.Open(_data.File("other.json"))).DeviceUniqueId);
    }

    [Fact]
    public void This_machine_gives_usable_values()
    {
        // The root is left at its default to read the real system, but the settings still go to
        // the temporary folder.
        var info = new DesktopSystemInfo(settings: () => SettingsStore.Open(_data.File("settings.json")));

        Assert.Contains(new[] { "Intel", "AMD", "ARM", "aarch64", "x86_64" },
            m => info.ProcessorType.Contains(m, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Micro-Star", info.DeviceModel);
        Assert.NotEmpty(info.DeviceModel);
        Assert.True(info.SystemMemorySize > 0);
        // Zero is allowed because some machines do not report a frequency.
        Assert.True(info.ProcessorFrequency >= 0);
        Assert.Equal(40, info.DeviceUniqueId.Length);
    }
}
