/*
 * Runs the client's launch from Boot up to the gameplay module's own objects and log lines, or to
 * the box that stops it. Each test writes the game config, builds a sample package into the
 * built-in folder or the folder served as CDN, and only then boots. Until steps frames until an
 * event or a message box shows up. The constructor's handlers record two event names in _events,
 * so tests can check which fired and in what order.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GameStart;

/// <summary>The client's whole launch road, from the entry object to the gameplay module's hand-over.</summary>
public sealed class LaunchToHandOverTests : LaunchTestBase
{
    private readonly string _cdn;
    private readonly List<string> _events = new();

    public LaunchToHandOverTests()
    {
        _cdn = Path.Combine(PersistentData, "cdn");
        StartService(_cdn);
        // Each pass of foreach has its own name variable, so each handler records the event it was
        // added for.
        foreach (var name in new[] { EventIDDefine.Scene_ChangeLoginState, EventIDDefine.Resource_OnSuccess })
            EventDispatcher.GetInstance().AddEventHandler(name, () => _events.Add(name));
    }

    public override void Dispose()
    {
        // The key override is static and would otherwise reach later tests, whose modules would
        // then fail their signature check.
        HotUpdateAssemblyManager.PublicKeyOverride = null;
        base.Dispose();
    }

    private string BuiltIn => Path.Combine(AppPaths.StreamingAssets, "BuiltinFiles", "DefaultPackage");

    /// <summary>
    /// The version segment is read from the running service, so the package is built under the
    /// version that service holds.
    /// </summary>
    private string HostFolder => Path.Combine(_cdn, "GameAssetBundle", "105", "Android", "lark_dale", Service!.Content.ResourceVersion);

    /// <summary>Steps until the condition holds; transfers of the package run on the wire in real time.</summary>
    private void Until(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is wall-clock time, not frames; the last six log lines show where a stuck
            // launch stopped.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "condition not met in time; last lines: " + string.Join(" | ", Log.Entries.TakeLast(6).Select(e => e.Text)));
            Pump(() => true);
            Loop.Step(1f / 60f);
            Thread.Yield();
        }
    }

    [Fact]
    public void Host_mode_downloads_after_the_size_prompt_then_hands_over_and_the_gameplay_closes_the_launcher()
    {
        WriteGameConfig(appUpdateCheck: false, playMode: 2);
        var manifest = SamplePackage.Build(new[] { HostFolder });
        Boot();

        Until(() => Probe.MessageBox != null);
        Assert.StartsWith("发现新的资源需要更新，需要下载", Probe.MessageBox);
        Probe.ConfirmMessageBox();
        Until(() => _events.Contains(EventIDDefine.Resource_OnSuccess));

        // Compares the whole list, so a repeated event or a swapped order fails as well as a
        // missing one.
        Assert.Equal(new[] { EventIDDefine.Scene_ChangeLoginState, EventIDDefine.Resource_OnSuccess }, _events);
        // Counts the bundles requested exactly once; a bundle fetched twice or not at all drops
        // out and the totals differ.
        Assert.Equal(manifest.Bundles.Count, manifest.Bundles.Count(b => Service!.ContentHost.Requests(b.FileName) == 1));
        Assert.Single(Probe.Analytics.Named("Download_Extras"));
        Assert.Single(Probe.Analytics.Named("Download_Extras_complete"));
        Assert.NotNull(Loop.World.FindObject("HotUpdateMain"));
        Assert.Contains(Log.Entries, e => e.Text == "所有Shader变体预热完成");
        Assert.False(Probe.ProgressFormOpen);
        Assert.Null(Probe.MessageBox);
    }

    [Fact]
    public void A_table_that_fails_to_load_is_counted_and_the_hand_over_still_happens()
    {
        WriteGameConfig(appUpdateCheck: false, playMode: 1);
        SamplePackage.Build(new[] { BuiltIn }, "Config/Npc.json");
        Boot();

        Until(() => _events.Contains(EventIDDefine.Resource_OnSuccess));

        Assert.Contains(Log.Texts(LogKind.Error), l => l.Contains("Config/Npc.json"));
        // The package lies in the built-in folder, so even with a broken table nothing may be
        // asked of the host.
        Assert.Equal(0, Service!.ContentHost.TotalRequests);
        Assert.NotNull(Loop.World.FindObject("HotUpdateMain"));
        Assert.Contains(Log.Entries, e => e.Text.Contains("Game started: 游戏已开始"));
    }

    [Fact]
    public void After_the_hand_over_the_gameplay_walker_patrols_through_its_trigger_gate()
    {
        WriteGameConfig(appUpdateCheck: false, playMode: 1);
        SamplePackage.Build(new[] { BuiltIn });
        Boot();
        Until(() => _events.Contains(EventIDDefine.Resource_OnSuccess));

        // Five seconds at 1/60 s make about 300 frames, enough for the walker to enter and leave
        // the gate.
        Loop.StepSeconds(5, 1f / 60f);

        var patrol = Log.Entries.Select(e => e.Text).Where(t => t.Contains("Patrol: ")).ToList();
        Assert.True(patrol.Count >= 2, "patrol lines: " + string.Join(" | ", patrol));
        Assert.Contains("Patrol: entered the gate", patrol[0]);
        Assert.Contains("Patrol: left the gate", patrol[1]);
    }

    [Fact]
    public void A_module_whose_signature_fails_stops_the_launch_with_the_launcher_box()
    {
        WriteGameConfig(appUpdateCheck: false, playMode: 1);
        SamplePackage.Build(new[] { BuiltIn });
        // The public half of a fresh key pair cannot match the signature in the sample package. It
        // is set before Boot so that it is in force when the module is checked.
        HotUpdateAssemblyManager.PublicKeyOverride = Platform.HotUpdate.ModuleSignature.CreateKeyPair().PublicPem;
        Boot();

        Until(() => Probe.MessageBox != null);

        Assert.Equal(ResState.ModuleFailedText, Probe.MessageBox);
        Assert.Contains(Log.Texts(LogKind.Error), l => l.StartsWith("hot-update module signature does not verify, refusing to load: "));
        // Neither event may fire, so the launch has to stop before the login state change, not
        // just before the final success event.
        Assert.Empty(_events);
        Assert.Null(Loop.World.FindObject("HotUpdateMain"));
    }
}
