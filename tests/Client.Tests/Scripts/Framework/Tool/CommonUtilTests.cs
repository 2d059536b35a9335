using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Tool;

public class CommonUtilTests : ClientTestBase, IDisposable
{
    private sealed class FixedBridge : IAndroidBridge
    {
        public int? Code { get; init; }

        public int? GetPackageVersionCode() => Code;
    }

    void IDisposable.Dispose()
    {
        SystemInfo.Reset();
        PlatformInfo.Reset();
        AndroidBridge.Current = new DesktopAndroidBridge();
        BuiltinResources.ResetRoots();
        Dispose();
    }

    private static void Device(FakeSystemInfo info, string graphics = "Adreno (TM) 740", string vendor = "Qualcomm",
        int deviceId = 0x43050a01, int vendorId = 0x5143, RuntimePlatform platform = RuntimePlatform.Android)
    {
        PlatformInfo.Current = platform;
        SystemInfo.Provider = info;
        SystemInfo.GraphicsDeviceName = graphics;
        SystemInfo.GraphicsDeviceVendor = vendor;
        SystemInfo.GraphicsDeviceId = deviceId;
        SystemInfo.GraphicsVendorId = vendorId;
        CommonUtil.EMState = EmulatorState.None;
    }

    public static TheoryData<string, FakeSystemInfo, string, string, int, int, bool> EmulatorCases => new()
    {
        { "real phone", new FakeSystemInfo(), "Adreno (TM) 740", "Qualcomm", 1, 1, false },
        { "generic model, real graphics", new FakeSystemInfo { DeviceModel = "generic" }, "Adreno (TM) 740", "Qualcomm", 1, 1, true },
        { "upper-case marker", new FakeSystemInfo { DeviceModel = "SDK_GPHONE64_X86_64" }, "Adreno", "Qualcomm", 1, 1, true },
        { "marker in the processor", new FakeSystemInfo { ProcessorType = "Intel BlueStacks" }, "Adreno", "Qualcomm", 1, 1, true },
        { "marker in the graphics vendor", new FakeSystemInfo(), "Mali-G78", "Genymotion", 1, 1, true },
        { "name that merely contains andy", new FakeSystemInfo { DeviceName = "Andy's phone" }, "Adreno", "Qualcomm", 1, 1, true },
        { "ARM with angle graphics and id 0", new FakeSystemInfo(), "ANGLE (Vulkan)", "Qualcomm", 0, 1, true },
        { "ARM with angle graphics and vendor id 0", new FakeSystemInfo(), "ANGLE (Vulkan)", "Qualcomm", 5, 0, true },
        { "ARM with angle graphics and real ids", new FakeSystemInfo(), "ANGLE (Vulkan)", "Qualcomm", 5, 5, false },
        { "google vendor on an x86 processor", new FakeSystemInfo { ProcessorType = "x86_64" }, "Mali", "Google Inc.", 5, 5, true },
        { "swiftshader on intel", new FakeSystemInfo { ProcessorType = "Intel Atom" }, "SwiftShader Device", "ARM", 5, 5, true },
        { "virgl on amd64", new FakeSystemInfo { ProcessorType = "amd64" }, "virgl", "Red Hat", 5, 5, true },
        { "x86 processor, hardware graphics", new FakeSystemInfo { ProcessorType = "x86_64" }, "Adreno", "Qualcomm", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(EmulatorCases))]
    public void Emulator_markers(string _, FakeSystemInfo info, string graphics, string vendor, int deviceId, int vendorId, bool emulator)
    {
        Device(info, graphics, vendor, deviceId, vendorId);

        Assert.Equal(emulator, CommonUtil.RuningOnEmulator());
        Assert.Equal(emulator ? EmulatorState.IsEm : EmulatorState.NotEm, CommonUtil.EMState);
    }

    [Fact]
    public void Off_Android_no_device_is_an_emulator()
    {
        Device(new FakeSystemInfo { DeviceModel = "generic emulator" }, platform: RuntimePlatform.LinuxPlayer);

        Assert.False(CommonUtil.RuningOnEmulator());
    }

    [Fact]
    public void The_answers_are_computed_once()
    {
        Device(new FakeSystemInfo { DeviceModel = "generic" });
        Assert.True(CommonUtil.RuningOnEmulator());
        Assert.False(CommonUtil.IsAndroidX86());

        SystemInfo.Provider = new FakeSystemInfo { ProcessorType = "x86" };

        Assert.True(CommonUtil.RuningOnEmulator());
        Assert.False(CommonUtil.IsAndroidX86());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "ARMv8 Processor rev 1", false)]
    [InlineData(RuntimePlatform.Android, "arm64-v8a", false)]
    [InlineData(RuntimePlatform.Android, "Intel Atom x86", true)]
    [InlineData(RuntimePlatform.Android, "aarch64", true)]
    [InlineData(RuntimePlatform.Android, "Qualcomm Kryo SWARM", false)]
    [InlineData(RuntimePlatform.LinuxPlayer, "Intel Core i7", false)]
    public void Android_x86_is_any_processor_name_without_ARM(RuntimePlatform platform, string processor, bool x86)
    {
        Device(new FakeSystemInfo { ProcessorType = processor }, platform: platform);

        Assert.Equal(x86, CommonUtil.IsAndroidX86());
        Assert.Equal(x86 ? CpuArchitecture.X86 : CpuArchitecture.Other, CommonUtil.AndroidCpuAt);
    }

    [Fact]
    public void The_version_code_comes_from_the_package_when_the_Android_side_answers()
    {
        AndroidBridge.Current = new FixedBridge { Code = 321 };

        Assert.Equal(321, CommonUtil.GetAppVersionCode());
    }

    [Theory]
    [InlineData("{\"appVersion\": 105, \"debug\": true}", 105)]
    [InlineData("{\"appVersion\": \"107\"}", 107)]
    public void On_the_desktop_the_version_code_comes_from_the_built_in_configuration(string json, int code)
    {
        UseConfiguration(json);

        Assert.Equal(code, CommonUtil.GetAppVersionCode());
    }

    [Theory]
    [InlineData(null, "CommonUtil.GetAppVersionCode: no version code from the package or the built-in configuration; 0")]
    [InlineData("{\"debug\": true}", "CommonUtil.GetAppVersionCode: no version code from the package or the built-in configuration; 0")]
    [InlineData("{ not json", "CommonUtil.GetAppVersionCode: the built-in configuration cannot be read: ")]
    [InlineData("{\"appVersion\": \"12a\"}", "CommonUtil.GetAppVersionCode: the built-in configuration cannot be read: ")]
    public void Without_a_usable_version_code_it_warns_and_gives_0(string? json, string warning)
    {
        if (json != null) UseConfiguration(json);

        Assert.Equal(0, CommonUtil.GetAppVersionCode());
        Assert.Single(Sink.Texts(LogKind.Warning), t => t.StartsWith(warning, StringComparison.Ordinal));
    }

    private void UseConfiguration(string json)
    {
        var root = Path.Combine(PersistentData, "Resources");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "GameConfig.json"), json);
        BuiltinResources.AddRoot(root);
    }
}
