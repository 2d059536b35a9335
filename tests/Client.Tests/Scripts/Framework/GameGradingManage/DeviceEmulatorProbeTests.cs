using Client.Framework;
using Client.Tests.TestSupport;
using Platform.Android;

namespace Client.Tests.Scripts.Framework.GameGradingManage;

public sealed class DeviceEmulatorProbeTests : RenderTestBase
{
    private static readonly string N = Environment.NewLine;
    private readonly DesktopJavaBridge _java = new();

    private DeviceEmulatorProbe NewProbe() => new(() => _java);

    /// <summary>Plays an Android device: its build fields and a sensor service with this many sensors.</summary>
    private void ScriptDevice(Dictionary<string, object?> build, int sensors, bool accelerometer)
    {
        _java.DefineClass("android.os.Build", build);
        _java.DefineClass("android.app.ActivityThread");
        _java.SetResult("android.app.ActivityThread", "currentActivityThread", _ => new JavaObject("android.app.ActivityThread", 101));
        _java.SetResult("android.app.ActivityThread", "getApplication", _ => new JavaObject("android.app.Application", 102));
        _java.SetResult("android.app.Application", "getSystemService", a => (string?)a[0] == "sensor" ? new JavaObject("android.hardware.SensorManager", 103) : null);
        _java.SetResult("android.hardware.SensorManager", "getSensorList", _ => new JavaObject("java.util.List", 104));
        _java.SetResult("java.util.List", "size", _ => sensors);
        _java.SetResult("android.hardware.SensorManager", "getDefaultSensor", _ => accelerometer ? new JavaObject("android.hardware.Sensor", 105) : null);
    }

    [Fact]
    public void An_emulator_is_found_by_its_build_model_read_through_the_bridge()
    {
        ScriptDevice(new() { ["FINGERPRINT"] = "google/raven/raven:14/release-keys", ["MODEL"] = "Android SDK built for arm64" }, 1, false);
        EmulatorDetector.Probe = NewProbe();

        Assert.True(EmulatorDetector.IsEmulator());
        Assert.EndsWith("[Build] Suspicious model: Android SDK built for arm64" + N, EmulatorDetector.DetectionDetails);
        Assert.Equal(new[] { "FINGERPRINT", "MODEL" },
            _java.Calls.Where(c => c.Kind == "field" && c.ClassName == "android.os.Build").Select(c => c.Member));
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(2, false)]
    public void The_sensor_service_is_asked_as_written(int sensors, bool accelerometer)
    {
        ScriptDevice(new() { ["MODEL"] = "Pixel 7" }, sensors, accelerometer);
        var probe = NewProbe();

        Assert.True(probe.TryGetSensors(out var count, out var hasAccelerometer));
        Assert.Equal((sensors, accelerometer), (count, hasAccelerometer));
        Assert.Equal("Pixel 7", probe.GetBuildField("MODEL"));
        Assert.Null(probe.GetBuildField("BOARD"));
        Assert.Equal(new[] { "currentActivityThread", "getApplication", "getSystemService", "getSensorList", "size", "getDefaultSensor" },
            _java.Calls.Where(c => c.Kind is "static" or "call").Select(c => c.Member));
        Assert.Equal(new object?[] { "sensor" }, _java.Calls.Single(c => c.Member == "getSystemService").Args);
        Assert.Equal(new object?[] { -1 }, _java.Calls.Single(c => c.Member == "getSensorList").Args);
        Assert.Equal(new object?[] { 1 }, _java.Calls.Single(c => c.Member == "getDefaultSensor").Args);
    }

    [Fact]
    public void A_device_without_a_sensor_service_answers_false()
    {
        ScriptDevice(new(), 0, false);
        _java.SetResult("android.app.Application", "getSystemService", _ => null);

        Assert.False(NewProbe().TryGetSensors(out _, out _));
    }

    [Fact]
    public void On_the_desktop_both_android_reads_throw_with_what_was_missing()
    {
        var probe = NewProbe();

        Assert.Equal("android.os.Build.MODEL is only available on Android",
            Assert.Throws<PlatformNotSupportedException>(() => probe.GetBuildField("MODEL")).Message);
        Assert.Equal("android.app.ActivityThread is only available on Android",
            Assert.Throws<PlatformNotSupportedException>(() => probe.TryGetSensors(out _, out _)).Message);
    }
}
