/*
 * Checks the Streamer's behaviour frame by frame: which tiles it loads and unloads, in what order,
 * and after what delay. Most tests build a StreamerRig over a grid of 100-unit tiles, let it
 * settle, move the player to another tile's centre and settle again. The rig's fake package
 * records the frame of each load, completion and unload, and the assertions compare those records
 * with the collection's own lists. With the usual range of 1, an inner tile has nine tiles in
 * range, and a step to the next column brings in three new ones. The asset release throttle is
 * static state on Streamer, shared between instances.
 */
using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Tessaloom2;
using static Client.Tests.Scripts.Tessaloom.StreamerRig;

namespace Client.Tests.Scripts.Tessaloom;

public sealed class StreamerTests : ClientFixture
{
    /// <summary>The centre of tile (x, z) of a grid of 100-unit tiles.</summary>
    private static Vector3 At(int x, int z, float y = 50f) => new(x * 100 + 50, y, z * 100 + 50);

    /// <summary>
    /// Builds the rig in the fixture's loop, so stepping Loop and stepping rig.Loop are the same
    /// thing.
    /// </summary>
    private StreamerRig Rig(SceneCollectionManager grid, Vector3 playerAt, Action<Streamer>? setUp = null) =>
        new(Loop, [grid], playerAt, setUp);

    /// <summary>
    /// Each pair is an x,z offset from the player's tile in load order. With a vertical range of 1,
    /// every spiral step loads its whole column before the next begins, level 0 first, then -1,
    /// then 1, which makes 27 loads instead of 9.
    /// </summary>
    [Theory]
    [InlineData(0, "0,0 1,0 1,1 0,1 -1,1 -1,0 -1,-1 0,-1 1,-1")]
    [InlineData(1, "0,0 1,0 1,1 0,1 -1,1 -1,0 -1,-1 0,-1 1,-1")]
    public void Tiles_load_nearest_first_along_a_square_spiral_and_vertically_outward(int ry, string spiral)
    {
        var grid = Grid(11, 11, yLow: -1, yHigh: 1);
        grid.loadingRange = new Vector3Int(1, ry, 1);
        var rig = Rig(grid, At(5, 5));

        rig.Settle();

        var ys = ry == 0 ? new[] { 0 } : new[] { 0, -1, 1 };
        var expected = spiral.Split(' ').Select(p => p.Split(',').Select(int.Parse).ToArray())
            .SelectMany(p => ys.Select(y => Name(5 + p[0], 5 + p[1], y))).ToList();
        Assert.Equal(expected, rig.Package.Loads.Select(l => l.Address).ToList());
        Assert.Equal(StreamerLoadingManager.LoadPriority, rig.Package.LastPriority);
        Assert.Equal(expected.Count, rig.First.loadedScenes.Count(t => t.loadingFinished));
    }

    /// <summary>
    /// The first pass loads 9 tiles, and moving one column over adds the 3 tiles of column 7, hence
    /// 12 loads. Going back and forth must add none, whether the tiles are still queued, loading or
    /// already present.
    /// </summary>
    [Fact]
    public void A_tile_queued_or_present_is_never_queued_again()
    {
        var rig = Rig(Grid(11, 11), At(5, 5));
        rig.Settle();
        rig.Player!.Transform.Position = At(6, 5);
        rig.Loop.StepFrames(3);
        rig.Player.Transform.Position = At(5, 5);
        rig.Settle();
        rig.Player.Transform.Position = At(6, 5);
        rig.Settle();

        var loads = rig.Package.Loads.Select(l => l.Address).ToList();
        Assert.Equal(12, loads.Count);
        Assert.Equal(loads.Count, loads.Distinct().Count());
    }

    /// <summary>
    /// The counts come from the x and z ranges alone: medium gives (2 * 2 + 1) * (2 * 1 + 1) = 15
    /// and high gives 1 * 5 = 5. The vertical ranges 4 and 3 of those tiers add nothing, although
    /// the grid has five levels. Tier -1 leaves the grading unset, which falls back to the low
    /// range with a warning.
    /// </summary>
    [Theory]
    [InlineData(-1, 9)]
    [InlineData((int)GameGrading.Low, 9)]
    [InlineData((int)GameGrading.Medium, 15)]
    [InlineData((int)GameGrading.High, 5)]
    [InlineData((int)GameGrading.Perfect, 5)]
    [InlineData((int)GameGrading.Emulator, 5)]
    public void Loading_ranges_follow_the_quality_tier(int tier, int queued)
    {
        if (tier >= 0)
        {
            GameGradingManager.IsDedicatedServer = static () => true;
            GameGradingManager.GetInstance().ChangeGameSettingsByGameGrading((GameGrading)tier, debug: true);
        }
        var grid = Grid(11, 11, yLow: -2, yHigh: 2);
        grid.loadingRange = new Vector3Int(1, 0, 1);
        grid.loadingRangeMedium = new Vector3Int(2, 4, 1);
        grid.loadingRangeHigh = new Vector3Int(0, 3, 2);
        var rig = Rig(grid, At(5, 5));

        Loop.Step();

        Assert.Equal(queued, rig.Streamer.tilesToLoad);
        var warnings = Log.Texts(LogKind.Warning).Count(t => t.Contains("No quality tier is known"));
        Assert.Equal(tier < 0 ? 1 : 0, warnings);
        // Further position checks over three seconds must not repeat the warning.
        Loop.StepSeconds(3);
        Assert.Equal(tier < 0 ? 1 : 0, Log.Texts(LogKind.Warning).Count(t => t.Contains("No quality tier is known")));
    }

    /// <summary>
    /// With three parallel loads allowed and five frames per load, the first three start on
    /// consecutive frames instead of together. The remaining six must still follow, leaving no
    /// operation counted at the end.
    /// </summary>
    [Fact]
    public void Loading_runs_start_one_load_per_frame_and_retire_each_two_frames_after_it_completes()
    {
        var grid = Grid(11, 11);
        grid.maxParallelSceneLoading = 3;
        var rig = Rig(grid, At(5, 5));
        rig.Package.LoadFrames = 5;

        rig.Settle();

        var frames = rig.Package.Loads.Take(3).Select(l => l.Frame).ToList();
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        Assert.Equal(9, rig.Package.Loads.Count);
        Assert.Equal(0, rig.Streamer.loadingManager!.AsyncOperationsCount);
    }

    [Fact]
    public void Operations_retire_two_frames_after_their_completion()
    {
        var rig = Rig(Grid(1, 1, range: 0), At(0, 0));
        rig.Package.LoadFrames = 3;
        var manager = () => rig.Streamer.loadingManager!;

        while (rig.Package.Completions.Count == 0) Loop.Step();
        var completed = (int)Loop.Time.FrameCount;
        // On the frame of completion the operation still occupies its slot. One frame later the
        // tile is reported as finished, and only the frame after that frees the slot, so code that
        // waits for the operation count to reach zero sees finished tiles.
        Assert.Equal(1, manager().AsyncOperationsCount);
        Loop.Step();
        Assert.Equal(1, manager().AsyncOperationsCount);
        Assert.True(rig.First.loadedScenes[0].loadingFinished, "reported one frame after the completion");
        Loop.Step();
        Assert.Equal(0, manager().AsyncOperationsCount);
        Assert.Equal(completed + 2, Loop.Time.FrameCount);
    }

    /// <summary>
    /// Moving from tile 5 to tile 12 leaves no overlap, so nine tiles must load and nine must go.
    /// The unloads may start only after the last load has completed and had its two frames to
    /// retire.
    /// </summary>
    [Fact]
    public void Loads_waiting_win_over_unloads_waiting()
    {
        var rig = Rig(Grid(20, 11), At(5, 5));
        rig.Settle();
        rig.Package.LoadFrames = 200;

        rig.Player!.Transform.Position = At(12, 5);
        rig.Settle(2000);

        var lastLoadDone = rig.Package.Completions.Max(c => c.Frame);
        Assert.Equal(9, rig.Package.Unloads.Count);
        Assert.All(rig.Package.Unloads, u => Assert.True(u.Frame > lastLoadDone + 2, $"{u.Name} unloaded at {u.Frame}, loads done at {lastLoadDone}"));
        Assert.Equal(Enumerable.Range(11, 3).SelectMany(x => Enumerable.Range(4, 3).Select(z => Name(x, z))).Order(StringComparer.Ordinal),
            Present(rig.First));
    }

    /// <summary>
    /// The delay lies between 1.9 and 2.3 seconds after the first tile change, and the second move
    /// does not restart it. Range 1 around tile 4 would drop column 2 only; around tile 6 it keeps
    /// columns 5 to 7.
    /// </summary>
    [Fact]
    public void Tiles_outside_the_unloading_range_leave_after_the_delay_using_the_tile_current_then()
    {
        var rig = Rig(Grid(11, 11), At(3, 5));
        rig.Settle();
        // Outlasts the unload delay, so that a pass left over from the initial load cannot be
        // mistaken for one caused by the moves below.
        Loop.StepSeconds(2.1);
        var changedAt = Loop.Time.GameTime;

        rig.Player!.Transform.Position = At(4, 5);
        Loop.StepSeconds(1.0);
        rig.Player.Transform.Position = At(6, 5);
        while (Loop.Time.GameTime < changedAt + 1.9) Loop.Step();
        Assert.Empty(rig.Package.Unloads);

        Loop.StepSeconds(0.4);

        // The first pass already measures from tile 6: columns 2, 3 and 4 go, though 3 and 4 were in range of tile 4.
        var gone = rig.Package.Unloads.Select(u => u.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { 2, 3, 4 }.SelectMany(x => new[] { 4, 5, 6 }.Select(z => Name(x, z))).Order(StringComparer.Ordinal), gone);
        Assert.All(gone, n => Assert.DoesNotContain(n, rig.Package.LoadedNames()));
    }

    /// <summary>
    /// Two frames is the least a hand-over takes, so 0 and 1 wait frames give the same result, and
    /// 2 adds one frame. The setting is applied in setUp, before the streamer first runs.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    public void After_the_initial_load_hand_overs_wait_their_frames(int waitFrames, int delay)
    {
        var rig = Rig(Grid(11, 11), At(5, 5), s => s.sceneLoadWaitFrames = waitFrames);
        rig.Settle();
        var before = rig.Package.Loads.Count;

        rig.Player!.Transform.Position = At(6, 5);
        while (rig.Streamer.scenesToLoad.Count == 0) Loop.Step();
        var queuedAt = (int)Loop.Time.FrameCount - 1;
        while (rig.Package.Loads.Count == before) Loop.Step();

        Assert.Equal(queuedAt + delay, rig.Package.Loads[before].Frame);
    }

    [Fact]
    public void Loading_progress_is_zero_before_the_first_pass_one_for_an_empty_pass_and_can_exceed_one()
    {
        var rig = Rig(Grid(11, 11), At(5, 5));
        Assert.Equal(0f, rig.Streamer.LoadingProgress);

        rig.Settle();
        Assert.Equal(1f, rig.Streamer.LoadingProgress);
        rig.Player!.Transform.Position = At(6, 5);
        rig.Settle();
        // The finished count keeps growing over passes while the divisor is the latest pass alone:
        // 9 + 3 finished tiles over 3 queued gives 4.
        Assert.Equal(12f / 3f, rig.Streamer.LoadingProgress);

        // With the player's surroundings already present, this pass queues nothing, and the
        // progress is then 1 rather than a division by zero.
        rig.Streamer.SceneLoading();
        Assert.Equal(1f, rig.Streamer.LoadingProgress);
    }

    /// <summary>
    /// Rolling back means the loaded flag is cleared and the tile leaves loadedScenes. The progress
    /// still reaches 1, since the failed tile counts among the nine finished; otherwise one bad
    /// address would hold the progress below 1.
    /// </summary>
    [Fact]
    public void A_failed_tile_load_is_logged_rolled_back_and_counted_as_finished()
    {
        var rig = Rig(Grid(11, 11), At(5, 5));
        rig.Package.Failing.Add(Name(6, 5));

        rig.Settle();

        var tile = rig.First.scenesArray[new Vector3Int(6, 0, 5)];
        Assert.False(tile.loaded);
        Assert.DoesNotContain(tile, rig.First.loadedScenes);
        Assert.Equal(0, rig.First.currentlySceneLoading);
        Assert.Equal(8, Present(rig.First).Count);
        Assert.Equal(1f, rig.Streamer.LoadingProgress);
        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains(Name(6, 5)) && t.Contains("no such address"));
    }

    /// <summary>
    /// A scene that arrives empty gives the tile nothing to place, so it does not count as present,
    /// but currentlySceneLoading must still return to zero.
    /// </summary>
    [Fact]
    public void A_tile_scene_without_roots_frees_its_slot_with_a_warning()
    {
        var rig = Rig(Grid(11, 11), At(5, 5));
        rig.Package.Empty.Add(Name(5, 5));

        rig.Settle();

        Assert.Equal(8, Present(rig.First).Count);
        Assert.Equal(0, rig.First.currentlySceneLoading);
        Assert.Contains(Log.Texts(LogKind.Warning), t => t.Contains(Name(5, 5)) && t.Contains("no root object"));
    }

    [Fact]
    public void Unload_all_drops_queued_tiles_and_unloads_loading_ones_on_arrival()
    {
        var rig = Rig(Grid(11, 11), At(5, 5));
        rig.Package.LoadFrames = 20;
        rig.Settle();
        // Tiles (4..6) and (6..8) share only (6, 6), so eight tiles are wanted. The loop stops as
        // soon as one load is in flight, which lets the unload meet tiles in different states.
        rig.Player!.Transform.Position = At(7, 7);
        while (rig.Streamer.loadingManager!.LoadsInFlight == 0) Loop.Step();

        rig.Streamer.UnloadAllScenes();
        rig.Settle();

        Assert.Empty(rig.Package.LoadedNames());
        Assert.Empty(rig.First.loadedScenes);
        Assert.Equal(0, rig.First.currentlySceneLoading);
        Assert.All(rig.First.scenesArray.Values, t => Assert.False(t.loaded || t.loadingFinished));
        Assert.Equal(["UnloadAllScenes start", "UnloadAllScenes finish"], Log.Texts(LogKind.Info).Where(t => t.StartsWith("UnloadAllScenes")));
    }

    /// <summary>
    /// Losing the player resets xPos to int.MinValue, a value no real tile has, so the next player
    /// found counts as a tile change wherever it stands. Tile (1, 1) is the corner of the range
    /// around the new player's tile (2, 2).
    /// </summary>
    [Fact]
    public void Without_a_player_every_tile_unloads_and_a_spawned_player_found_by_tag_brings_them_back()
    {
        var rig = Rig(Grid(11, 11), At(5, 5), s => s.spawnedPlayer = true);
        rig.Settle();
        Assert.Equal(9, Present(rig.First).Count);

        SceneObject.Destroy(rig.Player);
        rig.Settle();
        Assert.Equal(new string[0], rig.Package.LoadedNames());
        Assert.Equal(int.MinValue, rig.First.xPos);

        var again = new SceneObject("Player again") { Tag = Tags.Player };
        again.Transform.Position = At(2, 2);
        rig.Settle();
        Assert.Same(again.Transform, rig.Streamer.player);
        Assert.Equal(9, Present(rig.First).Count);
        Assert.Contains(Name(1, 1), Present(rig.First));
    }

    [Fact]
    public void A_streamer_without_collections_disables_itself()
    {
        var rig = new StreamerRig(Loop, [], At(0, 0));

        Loop.Step();

        Assert.False(rig.Streamer.Enabled);
        Assert.Contains("No scene collection in streamer", Log.Texts(LogKind.Error));
    }

    /// <summary>
    /// The root's position divided by the tile size gives the shift in tiles, and adding the tile's
    /// own index gives its place in the endless world. For player tile 7, base tile 1 sits at X =
    /// 600, so 6 + 1 = 7. Only x goes beyond the limits here; z stays within 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-5)]
    public void A_looping_world_repeats_its_tiles_beyond_the_limits(int playerTile)
    {
        var rig = Rig(Grid(3, 3), At(playerTile, 1), s => s.looping = true);

        rig.Settle();

        var c = rig.First;
        var placed = c.loadedScenes.Where(t => t.loadingFinished).Select(t =>
        {
            var baseTile = SceneCollectionManager.SceneNameToVectorIntPos(c, t.sceneName);
            var p = t.sceneGo!.Transform.Position;
            return (x: (int)MathF.Round(p.X / 100f) + baseTile.X, z: (int)MathF.Round(p.Z / 100f) + baseTile.Z, baseTile);
        }).ToList();
        var expected = from x in Enumerable.Range(playerTile - 1, 3) from z in Enumerable.Range(0, 3) select (x, z);
        Assert.Equal(expected.Order(), placed.Select(p => (p.x, p.z)).Order());
        Assert.All(placed, p => Assert.Equal((Streamer.mod(p.x, 3), Streamer.mod(p.z, 3)), (p.baseTile.X, p.baseTile.Z)));
    }

    /// <summary>
    /// Only a names its partner; the streamer fills in the link back from b. Where both have a tile
    /// at the same place, the one from b, with priority 2, stays and the nine from a are unloaded.
    /// </summary>
    [Fact]
    public void Connected_collections_swap_one_place_between_two_versions_of_a_tile()
    {
        var a = Grid(5, 5, prefix: "a");
        var b = Grid(5, 5, prefix: "b");
        a.useUnloadRangeConnect = true;
        a.unloadRangeConnect = b;
        b.priority = 2;
        var rig = new StreamerRig(Loop, [a, b], At(2, 2));

        rig.Settle();

        Assert.Same(a, b.unloadRangeConnectParent);
        Assert.Empty(Present(a));
        Assert.Equal(9, Present(b).Count);
        Assert.Equal(9, rig.Package.Unloads.Count(u => u.Name.StartsWith("a_")));
    }

    /// <summary>
    /// The first request releases at once, and the five that follow, from either streamer, merge
    /// into a single release when the twenty seconds are over. That second release closes the
    /// throttle again, and with nothing more requested it simply reopens after another period.
    /// </summary>
    [Fact]
    public void Unused_asset_releases_are_throttled_to_one_per_twenty_seconds_for_all_streamers()
    {
        var one = Rig(Grid(1, 1, range: 0), At(0, 0));
        var other = new SceneObject("Second").AddComponent<Streamer>();
        Loop.Step();
        var start = UnusedAssets.UnloadCount;

        Streamer.UnloadAssets(one.Streamer);
        for (var i = 0; i < 5; i++) Streamer.UnloadAssets(i % 2 == 0 ? one.Streamer : other);
        Assert.Equal(start + 1, UnusedAssets.UnloadCount);
        Loop.StepSeconds(19.5);
        Assert.Equal(start + 1, UnusedAssets.UnloadCount);
        Loop.StepSeconds(1);
        Assert.Equal(start + 2, UnusedAssets.UnloadCount);
        Assert.False(Streamer.canUnload);
        Loop.StepSeconds(21);
        Assert.Equal(start + 2, UnusedAssets.UnloadCount);
        Assert.True(Streamer.canUnload);
    }

    /// <summary>
    /// Because canUnload is static, a streamer destroyed during its waiting period would otherwise
    /// leave releases blocked for the others. The engine reset must restore both flags, including a
    /// pending unloadNext.
    /// </summary>
    [Fact]
    public void The_release_throttle_reopens_when_its_streamer_goes_and_when_the_engine_resets()
    {
        var rig = Rig(Grid(1, 1, range: 0), At(0, 0));
        Loop.Step();
        Streamer.UnloadAssets(rig.Streamer);
        Assert.False(Streamer.canUnload);

        SceneObject.Destroy(rig.Streamer.SceneObject);
        Loop.Step();
        Assert.True(Streamer.canUnload);

        Streamer.canUnload = false;
        Streamer.unloadNext = true;
        EngineStatics.Reset();
        Assert.True(Streamer.canUnload);
        Assert.False(Streamer.unloadNext);
    }

    [Fact]
    public void A_position_check_without_a_tile_change_allocates_nothing()
    {
        var rig = Rig(Grid(11, 11), At(5, 5));
        rig.Settle();
        // This call comes before the measurement, so that one-time allocations of a first call are
        // not counted.
        rig.Streamer.CheckPositionTiles();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) rig.Streamer.CheckPositionTiles();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Loads started around tile 5 cannot be withdrawn and arrive when the player is already at
    /// tile 20. They must then go through the normal unload delay, leaving only columns 19 to 21.
    /// </summary>
    [Fact]
    public void A_tile_arriving_after_the_player_left_its_range_is_unloaded_after_the_delay()
    {
        var rig = Rig(Grid(30, 11), At(5, 5));
        rig.Package.LoadFrames = 120;
        while (rig.Streamer.loadingManager?.LoadsInFlight is not > 0) Loop.Step();

        rig.Player!.Transform.Position = At(20, 5);
        rig.Settle(3000);
        Loop.StepSeconds(2.5);

        Assert.Contains(rig.Package.Loads, l => l.Address == Name(5, 5));
        Assert.All(Present(rig.First), n => Assert.StartsWith("stream_x", n));
        Assert.All(rig.First.loadedScenes, t => Assert.InRange(t.posX, 19, 21));
        Assert.DoesNotContain(Name(5, 5), rig.Package.LoadedNames());
    }

    [Fact]
    public void A_loading_run_takes_tiles_handed_over_during_it_and_an_unloading_run_waits_a_frame_first()
    {
        var rig = Rig(Grid(11, 11, range: 0), At(5, 5));
        rig.Settle();
        var manager = rig.Streamer.loadingManager!;
        var c = rig.First;
        // Puts the tile into the state of a queued one, flagged as loaded and listed in
        // loadedScenes, before handing it to the manager directly. This bypasses the position
        // check, which would never pick these tiles with range 0.
        SceneSplit Queue(int x)
        {
            var tile = c.scenesArray[new Vector3Int(x, 0, 0)];
            tile.loaded = true;
            c.loadedScenes.Add(tile);
            manager.LoadSceneAsync(tile);
            return tile;
        }
        var before = rig.Package.Loads.Count;

        Queue(1);
        Queue(2);
        Loop.Step();
        // Handed over one frame into the run, yet it loads on the frame right after the second
        // tile, so the running loop took it without a new start.
        Queue(3);
        rig.Settle();

        var frames = rig.Package.Loads.Skip(before).Select(l => l.Frame).ToList();
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        Assert.Equal([Name(1, 0), Name(2, 0), Name(3, 0)], rig.Package.Loads.Skip(before).Select(l => l.Address));

        var tile = c.scenesArray[new Vector3Int(1, 0, 0)];
        rig.Streamer.UnloadScenes([tile]);
        var handedAt = (int)Loop.Time.FrameCount;
        rig.Settle();
        Assert.Equal([(Name(1, 0), handedAt + 1)], rig.Package.Unloads);
        Assert.Equal(0, manager.ScenesToUnloadCount);
        Assert.False(manager.operationStarted);
    }
}
