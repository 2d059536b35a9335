/*
 * Drives EmulatorDetector through a faked device and checks both its verdict and the text it
 * leaves behind. A test first sets the processor name, build fields, files, network interfaces or
 * sensors on Probe, then calls IsEmulator and reads DetectionDetails. Verdict and text are kept
 * after the first call, so the device has to be set up before it, and a later change counts once
 * ClearCache has run. The checks run in a fixed order and stop at the first hit, which is why many
 * tests compare the end of the text.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GameGradingManage;

public sealed class EmulatorDetectorTests : RenderTestBase
{
    private static readonly string N = Environment.NewLine;

    /// <summary>
    /// Rows with an x86, Intel or AMD name are decided by the processor alone. An empty or unknown
    /// name merely leaves its line and lets the later checks decide.
    /// </summary>
    [Theory]
    [InlineData("x86_64", true, "[CPU] x86 architecture detected: x86_64")]
    [InlineData("Intel(R) Core(TM) i7", true, "[CPU] x86 architecture detected: Intel(R) Core(TM) i7")]
    [InlineData("AMD Ryzen 7", true, "[CPU] x86 architecture detected: AMD Ryzen 7")]
    [InlineData("", false, "[CPU] processorType is null or empty")]
    [InlineData("MIPS", false, "[CPU] Unknown architecture: MIPS")]
    public void The_cpu_check_comes_first(string cpu, bool emulator, string firstLine)
    {
        Probe.ProcessorType = cpu;

        Assert.Equal(emulator, EmulatorDetector.IsEmulator());
        Assert.StartsWith(firstLine + N, EmulatorDetector.DetectionDetails);
        // Exact equality shows that a processor hit ends the detection. The other rows compare the
        // start, since later checks append their own lines.
        if (emulator) Assert.Equal(firstLine + N, EmulatorDetector.DetectionDetails);
    }

    [Theory]
    [InlineData("FINGERPRINT", "google/raven:14/test-keys", "[Build] Suspicious fingerprint: google/raven:14/test-keys")]
    [InlineData("MANUFACTURER", "unknown", "[Build] Suspicious manufacturer: unknown")]
    [InlineData("HARDWARE", "Ranchu", "[Build] Suspicious hardware: Ranchu")]
    [InlineData("PRODUCT", "sdk_gphone64", "[Build] Suspicious product: sdk_gphone64")]
    public void Build_fields_with_emulator_words_count(string field, string value, string line)
    {
        // The null MODEL shows that an unset field is passed over and does not keep the field
        // under test from being examined.
        Probe.BuildFields = new Dictionary<string, string?> { ["MODEL"] = null, [field] = value };

        Assert.True(EmulatorDetector.IsEmulator());
        Assert.EndsWith(line + N, EmulatorDetector.DetectionDetails);
    }

    /// <summary>
    /// The full text is compared, so checks that find nothing, here build, files and network, must
    /// add no line. The second call must return the kept verdict: a second run would add another
    /// Info entry.
    /// </summary>
    [Fact]
    public void A_real_arm_phone_logs_cpu_exception_and_sensor_lines_once()
    {
        Probe.BuildFields = new Dictionary<string, string?> { ["MODEL"] = "Pixel 7" };
        Probe.Interfaces.Add(("wlan0", "A1B2C3D4E5F6"));
        Probe.Sensors = (24, true);

        Assert.False(EmulatorDetector.IsEmulator());
        Assert.False(EmulatorDetector.IsEmulator());

        Assert.Equal(
            "[CPU] ARM architecture detected: ARMv8 Processor (likely real device)" + N + "[Sensors] Total sensors: 24" + N + "[Sensors] Has accelerometer: True" + N,
            EmulatorDetector.DetectionDetails);
        Assert.Single(Sink.Texts(LogKind.Info));
    }

    /// <summary>
    /// Build fields and sensors are left unset, so both lookups throw. Each exception becomes a
    /// line and a negative answer; the sensor line shows that the build failure did not stop the
    /// later checks.
    /// </summary>
    [Fact]
    public void Off_android_the_bridge_checks_record_their_exceptions_and_answer_false()
    {
        Assert.False(EmulatorDetector.IsEmulator());

        Assert.Contains("[Build] Exception: no Android build fields" + N, EmulatorDetector.DetectionDetails);
        Assert.Contains("[Sensors] Exception: no sensor service" + N, EmulatorDetector.DetectionDetails);
    }

    [Fact]
    public void A_suspicious_file_counts()
    {
        Probe.Files.Add("/dev/qemu_pipe");

        Assert.True(EmulatorDetector.IsEmulator());
        Assert.EndsWith("[Files] Suspicious file exists: /dev/qemu_pipe" + N, EmulatorDetector.DetectionDetails);
    }

    /// <summary>
    /// The vendor prefix is the first six digits, so 080027AABBCC is reported as 080027. A shorter
    /// or null address gives no hit by itself, yet vmnet8 is still caught by its name.
    /// </summary>
    [Theory]
    [InlineData("eth0", "080027AABBCC", true, "[Network] Suspicious MAC prefix: 080027 from eth0")]
    [InlineData("vmnet8", "0A1B", true, "[Network] Suspicious interface name: vmnet8")]
    [InlineData("eth0", "0800", false, null)]
    [InlineData("eth0", null, false, null)]
    public void Network_interfaces_with_virtual_vendors_or_names_count(string name, string? mac, bool emulator, string? line)
    {
        Probe.Interfaces.Add((name, mac));
        // With no sensor service the sensor check cannot give a positive verdict, so a true result
        // must come from the network check.
        Probe.SensorServiceMissing = true;

        Assert.Equal(emulator, EmulatorDetector.IsEmulator());
        if (line != null) Assert.EndsWith(line + N, EmulatorDetector.DetectionDetails);
    }

    /// <summary>
    /// Both conditions must hold: fewer than 3 sensors and no accelerometer. Three sensors, or two
    /// with an accelerometer, pass.
    /// </summary>
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(2, true, false)]
    public void Too_few_sensors_without_accelerometer_count(int count, bool accelerometer, bool emulator)
    {
        Probe.Sensors = (count, accelerometer);

        Assert.Equal(emulator, EmulatorDetector.IsEmulator());
        if (emulator) Assert.EndsWith($"[Sensors] Too few sensors ({count}), likely emulator" + N, EmulatorDetector.DetectionDetails);
    }

    [Fact]
    public void Clearing_the_cache_detects_and_logs_again()
    {
        Probe.ProcessorType = "x86";
        EmulatorDetector.IsEmulator();
        Probe.ProcessorType = "arm64";

        // The processor is already arm64 here, so true can only be the verdict kept from the x86
        // run.
        Assert.True(EmulatorDetector.IsEmulator());
        EmulatorDetector.ClearCache();
        Assert.Equal("", EmulatorDetector.DetectionDetails);
        Assert.False(EmulatorDetector.IsEmulator());
        // One Info entry per detection run: the first for x86, the second for arm64 after the
        // clear.
        Assert.Equal(2, Sink.Texts(LogKind.Info).Count());
    }
}
