using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Tessaloom2;
using static Client.Tests.Scripts.Tessaloom.StreamerRig;

namespace Client.Tests.Scripts.Tessaloom;

public sealed class WorldMoverTests : ClientFixture
{
    private static Vector3 At(int x, int z) => new(x * 500 + 250, 10f, z * 500 + 250);

    private (StreamerRig Rig, WorldMover Mover) Build(int playerTile = 0)
    {
        var rig = new StreamerRig(Loop, [Grid(12, 3, size: 500)], At(playerTile, 1));
        var mover = new SceneObject("Mover") { Tag = WorldMover.WORLDMOVERTAG }
            .AddComponent<WorldMover>(m =>
            {
                m.streamerMajor = rig.Streamer;
                m.zCurrentTile = 1;
            });
        rig.Settle();
        return (rig, mover);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_tile_change_beyond_the_tile_range_schedules_a_shift(int tile, bool scheduled)
    {
        var (rig, mover) = Build();

        rig.Player!.Transform.Position = At(tile, 1);
        rig.Settle();

        Assert.Equal(scheduled, mover.waitForMover);
        Assert.Contains("World Mover worldSize - (6000.00, 500.00, 1500.00)", Log.Texts(LogKind.Info));
    }

    [Fact]
    public void The_shift_moves_tiles_objects_and_player_back_by_whole_tiles_and_ignores_checks_while_it_waits()
    {
        var (rig, mover) = Build();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(1000f, 0f, 0f);
        crate.AddComponent<ObjectToMove>();
        var gone = new SceneObject("Gone");
        mover.AddObjectToMove(gone.Transform);
        SceneObject.Destroy(gone);

        rig.Player!.Transform.Position = At(3, 1);
        rig.Settle();
        rig.Player.Transform.Position = At(5, 1);
        Loop.StepSeconds(10.5);

        Assert.Equal(new Vector3(-1500f, 0f, 0f), mover.currentMove);
        Assert.Equal(mover.currentMove, rig.Streamer.currentMove);
        Assert.Equal(At(5, 1).X - 1500f, rig.Player.Transform.Position.X);
        Assert.Equal(-500f, crate.Transform.Position.X);
        Assert.Equal((3f, 0f, 1f), (mover.xCurrentTile, mover.yCurrentTile, mover.zCurrentTile));
        Assert.Single(mover.objectsToMove);
        Assert.Equal(5, rig.First.xPos);
        Assert.False(mover.waitForMover);

        rig.Settle();
        Assert.All(rig.First.loadedScenes.Where(t => t.loadingFinished), t => Assert.Equal(-1500f, t.sceneGo!.Transform.Position.X));
        Assert.Contains(Name(6, 1), Present(rig.First));
        Assert.Equal(At(5, 1) - new Vector3(0f, 0f, 0f), mover.playerPositionMovedLooped);
    }

    [Theory]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-7f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    public void Modf_takes_the_sign_of_the_modulus(float x, float m, float expected) =>
        Assert.Equal(expected, WorldMover.modf(x, m), 4);

    [Fact]
    public void The_looped_player_position_wraps_into_the_world()
    {
        var rig = new StreamerRig(Loop, [Grid(3, 3, size: 100)], new Vector3(-50f, 0f, 350f), s => s.looping = true);
        var mover = new SceneObject("Mover").AddComponent<WorldMover>(m => m.streamerMajor = rig.Streamer);

        rig.Settle();

        Assert.Equal(new Vector3(250f, 0f, 50f), mover.playerPositionMovedLooped);
    }

    [Fact]
    public void Teleport_picks_up_the_player_first_then_moves_it_shows_the_loading_screen_and_parks_it_until_loaded()
    {
        var (rig, mover) = Build();
        var screen = new SceneObject("Loading").AddComponent<UILoadingStreamer>(u =>
        {
            u.streamers = [rig.Streamer];
            u.progressImg = new SceneObject("Bar").AddComponent<Image>();
        });
        var safe = new SceneObject("Safe").Transform;
        safe.Position = new Vector3(0f, 999f, 0f);
        var parked = new SceneObject("Parker");
        parked.SetActive(false);
        var playerMover = parked.AddComponent<PlayerMover>(m => m.streamers = [rig.Streamer]);
        var done = 0;
        playerMover.onDone.AddListener(() => done++);
        var teleport = new SceneObject("Far").AddComponent<PlayerTeleport>(t =>
        {
            t.streamers = [rig.Streamer];
            t.uiLoadingStreamer = screen;
            t.playerMover = playerMover;
            t.worldMover = mover;
        });
        teleport.Transform.Position = At(10, 1);
        rig.Settle();

        teleport.Teleport(true);
        Assert.Same(rig.Player!.Transform, teleport.player);
        Assert.Equal(At(0, 1), rig.Player.Transform.Position);

        playerMover.player = rig.Player.Transform;
        playerMover.safePosition = safe;
        rig.Package.LoadFrames = 10;
        teleport.Teleport(true);

        Assert.Equal(safe.Position, rig.Player.Transform.Position);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(0f, screen.progressImg!.fillAmount);
        Assert.Equal("Temporary", rig.Streamer.player!.Name);
        Loop.StepFrames(5);
        Assert.Equal(0, done);
        Assert.InRange(screen.Progress, 0f, 0.99f);

        rig.Settle();
        Loop.StepSeconds(3);
        Assert.Equal(1, done);
        Assert.True(playerMover.playerMoved);
        Assert.Equal(At(10, 1), rig.Player.Transform.Position);
        Assert.Same(rig.Player.Transform, rig.Streamer.player);
        Assert.Contains(Name(10, 1), Present(rig.First));
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(parked.ActiveSelf);
        Assert.Null(SceneObject.Find("Temporary"));
    }

    [Theory]
    [InlineData(new[] { 3, 6 }, 0.5f)]
    [InlineData(new[] { 1, 2, 2, 2 }, 0.75f)]
    public void The_loading_bar_shows_the_mean_progress_of_its_streamers(int[] loadedOfTotal, float fill)
    {
        var streamers = new List<Streamer>();
        for (var i = 0; i < loadedOfTotal.Length; i += 2)
        {
            var s = new SceneObject("S" + i).AddComponent<Streamer>();
            s.tilesLoaded = loadedOfTotal[i];
            s.tilesToLoad = loadedOfTotal[i + 1];
            streamers.Add(s);
        }
        var bar = new SceneObject("Bar").AddComponent<Image>();
        var screen = new SceneObject("Loading").AddComponent<UILoadingStreamer>(u =>
        {
            u.streamers = streamers.ToArray();
            u.progressImg = bar;
        });
        foreach (var s in streamers) s.Enabled = false;

        Loop.Step();

        Assert.Equal(fill, bar.fillAmount, 5);
        Assert.All(streamers, s => Assert.Same(screen, s.loadingStreamer));
    }

    [Fact]
    public void A_full_bar_fires_done_once_per_cycle_and_turns_the_screen_off_after_its_wait()
    {
        var s = new SceneObject("S").AddComponent<Streamer>();
        s.Enabled = false;
        var screen = new SceneObject("Loading").AddComponent<UILoadingStreamer>(u => u.streamers = [s]);
        var done = 0;
        screen.onDone.AddListener(() => done++);
        s.tilesLoaded = 4;
        s.tilesToLoad = 4;

        Loop.StepSeconds(1);
        Assert.Equal(0, done);
        s.initialized = true;
        Loop.StepSeconds(1.9);
        Assert.Equal(1, done);
        Assert.True(screen.SceneObject.ActiveSelf);
        Loop.StepSeconds(0.2);
        Assert.False(screen.SceneObject.ActiveSelf);

        screen.Show();
        Loop.StepSeconds(2.5);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Without_streamers_the_screen_and_the_mover_say_so_every_frame()
    {
        new SceneObject("Loading").AddComponent<UILoadingStreamer>();
        var parked = new SceneObject("Parker").AddComponent<PlayerMover>();

        Loop.StepFrames(3);

        Assert.Equal(6, Log.Texts(LogKind.Info).Count(t => t == "No streamer Attached"));
        Assert.False(parked.playerMoved);
    }

    [Fact]
    public void The_position_readout_shows_the_player_and_its_unmoved_position()
    {
        var (rig, mover) = Build();
        var text = new SceneObject("Text").AddComponent<Text>();
        var lonely = new SceneObject("Lonely").AddComponent<Text>();
        new SceneObject("Readout").AddComponent<PlayerPositionUI>(p => { p.player = rig.Player!.Transform; p.worldMover = mover; p.text = text; });
        new SceneObject("Readout2").AddComponent<PlayerPositionUI>(p => p.text = lonely);

        Loop.StepFrames(2);

        Assert.Equal("Player position: (250.00, 10.00, 750.00)\nPlayer real position: (250.00, 10.00, 750.00)", text.text);
        Assert.Equal("Player position: Player is not connected to Position Gizmo", lonely.text);
        Assert.Contains("Player is not connected to Position Gizmo", Log.Texts(LogKind.Error));
    }
}
