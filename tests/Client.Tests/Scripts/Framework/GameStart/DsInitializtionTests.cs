using Client.Framework;
using Engine.Audio;
using Engine.IO;
using Engine.Logging;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class DsInitializtionTests : ClientFixture
{
    public override void Dispose()
    {
        DsInitializtion.DestroyInstance();
        MultipleSingletonConfig.DestroyInstance();
        CommandLine.Reset();
        base.Dispose();
    }

    private DsInitializtion Start(params string[] args)
    {
        CommandLine.Args = new[] { "/app/LarkDale" }.Concat(args).ToArray();
        var ds = new SceneObject("DS").AddComponent<DsInitializtion>();
        Loop.Step(0.02f);
        return ds;
    }

    [Fact]
    public void Without_a_command_line_the_defaults_stand_and_the_process_is_a_server()
    {
        var ds = Start();

        Assert.Equal((1000, 2000, 6000, "localhost"), (ds.kcpPort, ds.httpPort, ds.dsmngPort, ds.dsmngHost));
        Assert.True(Guid.TryParse(ds.recordId, out _));
        var config = GameConfig.GetInstance();
        Assert.True(config.isDS);
        Assert.True(MultipleSingletonConfig.GetInstance().isDS);
        Assert.Equal(Environment.ProcessId, config.processId);
        Assert.Equal(("127.0.0.1", 9019), (config.thinkingDataHost, config.thinkingDataPort));
        Assert.Contains(Log.Entries, e => e.Text == "start command line /app/LarkDale");
        Assert.False(Loop.QuitRequested);
    }

    [Theory]
    [InlineData(new[] { "-kcpPort", "7000" }, 7000, 8000)]
    [InlineData(new[] { "-kcpPort", "7000", "-httpPort", "7100" }, 7000, 7100)]
    [InlineData(new[] { "-kcpPort", "1", "-kcpPort", "2" }, 1, 1001)]
    [InlineData(new[] { "-httpPort", "-kcpPort", "5" }, 5, 2000)]
    public void Ports_come_from_the_command_line_the_first_occurrence_winning(string[] args, int kcp, int http)
    {
        var ds = Start(args);
        Assert.Equal((kcp, http), (ds.kcpPort, ds.httpPort));
    }

    [Fact]
    public void A_bad_port_logs_and_quits_after_every_other_key_was_applied()
    {
        var ds = Start("-dsmngPort", "x", "-jsonPath", "/data/scene.json", "-recordId", "r1", "-dsmngHost", "mng", "-thinkingUdp", "10.0.0.1:7777");

        Assert.Contains("arg dsmngPort is wrong", Log.Texts(LogKind.Error));
        Assert.True(Loop.QuitRequested);
        Assert.Equal(DsInitializtion.BadArgumentExitCode, Loop.ExitCode);
        var config = GameConfig.GetInstance();
        Assert.True(config.useLocalJsonFile);
        Assert.Equal("/data/scene.json", config.localJsonFilePath);
        Assert.Contains(Log.Entries, e => e.Text == "cccccc 当前Json路径  /data/scene.json");
        Assert.Equal(("r1", "mng", 6000), (ds.recordId, ds.dsmngHost, ds.dsmngPort));
        Assert.Equal(("10.0.0.1", 7777), (config.thinkingDataHost, config.thinkingDataPort));
    }

    [Fact]
    public void A_thinking_udp_value_without_a_port_is_logged_and_leaves_the_end_point_unset()
    {
        Start("-thinkingUdp", "host-only");
        Assert.Contains(Log.Texts(LogKind.Error), l => l.StartsWith("arg thinkingUdp is wrong"));
        Assert.Equal("", GameConfig.GetInstance().thinkingDataHost);
    }

    [Fact]
    public void Its_creation_mutes_the_scene_audio_listener()
    {
        var listener = new SceneObject("Camera").AddComponent<AudioListener>();
        Start();
        Assert.False(listener.Enabled);
    }

    [Fact]
    public void The_start_up_hook_sets_the_physics_solver_iterations()
    {
        var (solver, velocity) = (Engine.Physics.Physics.defaultSolverIterations, Engine.Physics.Physics.defaultSolverVelocityIterations);
        try
        {
            DsInitializtion.CustomInit();
            Assert.Equal((3, 1), (Engine.Physics.Physics.defaultSolverIterations, Engine.Physics.Physics.defaultSolverVelocityIterations));
        }
        finally
        {
            (Engine.Physics.Physics.defaultSolverIterations, Engine.Physics.Physics.defaultSolverVelocityIterations) = (solver, velocity);
        }
    }
}
