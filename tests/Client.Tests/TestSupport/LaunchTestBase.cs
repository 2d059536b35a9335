using System.Diagnostics;
using Client.Framework;
using ConfigService;
using Engine.Device;
using Engine.IO;
using Engine.Net;
using Engine.Scene;
using Engine.Settings;
using Engine.UI;

namespace Client.Tests.TestSupport;

/// <summary>
/// Base of launcher tests: a fixed machine ("DEV-1"), a built-in "GameConfig" and channel file in temporary folders,
/// a command line holding only the program path, a settings store of its own, and (on request) the local
/// configuration service in-process on a free loopback port, stamping requests with this test's manual clock.
/// <see cref="Pump"/> steps frames but holds the clock still while a web exchange is on the wire, so waits measured
/// in real time stay exact.
/// </summary>
public abstract class LaunchTestBase : ClientFixture
{
    private const int FrameBudget = 100_000;
    private static readonly TimeSpan WireBudget = TimeSpan.FromSeconds(20);

    protected LaunchTestBase()
    {
        ResetLauncher();
        ResourcesRoot = Path.Combine(PersistentData, "Resources");
        Directory.CreateDirectory(ResourcesRoot);
        BuiltinResources.AddRoot(ResourcesRoot);
        AppPaths.StreamingAssets = Path.Combine(PersistentData, "StreamingAssets");
        Directory.CreateDirectory(AppPaths.StreamingAssets);
        AppPaths.Data = Path.Combine(PersistentData, "Data");
        Directory.CreateDirectory(AppPaths.Data);
        SystemInfo.Provider = new FixedSystemInfo();
        PlatformInfo.Current = RuntimePlatform.LinuxPlayer;
        SettingsStore.Default = SettingsStore.Open(Path.Combine(PersistentData, "settings.json"));
        CommandLine.Args = new[] { "LarkDale" };
        WriteChannelFile(1);
        var ui = UISystem.For(Loop);
        ui.SetScreenSize(1624, 750);
        ui.TextMeasurer = new FixedAdvanceTextMeasurer();
        Probe = new LauncherProbe(Loop);
    }

    /// <summary>The launcher's forms and platform stand-ins as the test sees them.</summary>
    protected LauncherProbe Probe { get; }

    protected string ResourcesRoot { get; }

    protected LocalConfigService? Service { get; private set; }

    protected LocalConfigService StartService(string? contentRoot = null)
    {
        Service = LocalConfigService.Start(clock: () => Clock.Now, contentRoot: contentRoot);
        return Service;
    }

    /// <summary>The built-in configuration; the URLs point at the running service (or a closed port without one).</summary>
    protected void WriteGameConfig(int appVersion = 105, bool appUpdateCheck = true, bool developerMode = false, bool debug = false,
        string rewriteCdnUrl = "", int playMode = 2)
    {
        var baseUrl = Service?.BaseUrl ?? "http://127.0.0.1:" + ClosedPort();
        File.WriteAllText(Path.Combine(ResourcesRoot, "GameConfig.json"),
            $"{{\"appVersion\":{appVersion},\"versionFileUrl\":\"{baseUrl}/ver\",\"processLogUrl\":\"{baseUrl}/processlog\",\"debug\":{Bool(debug)},\"developerMode\":{Bool(developerMode)},\"playMode\":{playMode},\"appUpdateCheck\":{Bool(appUpdateCheck)},\"rewriteCdnUrl\":\"{rewriteCdnUrl}\",\"shushuAppid\":\"test\"}}");
    }

    protected void WriteChannelFile(int channel) =>
        File.WriteAllText(Path.Combine(AppPaths.StreamingAssets, "GameConfig.json"), $"{{\"channel\":{channel}}}");

    /// <summary>Builds "BootObj" with the entry component; its creation steps run inside this call.</summary>
    protected GameMain Boot(params string[] args)
    {
        CommandLine.Args = new[] { "LarkDale" }.Concat(args).ToArray();
        var boot = new SceneObject("BootObj");
        return boot.AddComponent<GameMain>();
    }

    /// <summary>Steps until <paramref name="condition"/> holds, freezing the clock while an exchange is on the wire.</summary>
    protected void Pump(Func<bool> condition, float dt = 1f / 60f)
    {
        for (var i = 0; i < FrameBudget && !condition(); i++) StepHoldingWire(dt);
        Assert.True(condition(), "condition not met within the frame budget");
    }

    /// <summary>Steps at least <paramref name="seconds"/> of clock time, freezing it while an exchange is on the wire.</summary>
    protected void PumpSeconds(double seconds, float dt = 1f / 60f)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end) StepHoldingWire(dt);
    }

    private void StepHoldingWire(float dt)
    {
        var watch = Stopwatch.StartNew();
        while (WebRequest.InFlightCount > 0)
        {
            Assert.True(watch.Elapsed < WireBudget, "a web exchange did not finish");
            Thread.Yield();
        }
        Loop.Step(dt);
    }

    public override void Dispose()
    {
        Service?.Dispose();
        ResetLauncher();
        base.Dispose();
    }

    private static void ResetLauncher()
    {
        GameStateCtrl.DestroyInstance();
        GameConfig.DestroyInstance();
        AutoRunGameConfig.DestroyInstance();
        DevEnterTargetDS.DestroyInstance();
        TextManager.DestroyInstance();
        ResourceManager.DestroyInstance();
        HotUpdateAssemblyManager.DestroyInstance();
        GameDebugger.DestroyInstance();
        GameConfig.TimeOffset = 0;
        LauncherProbe.Reset();
    }

    private static string Bool(bool value) => value ? "true" : "false";

    private static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
