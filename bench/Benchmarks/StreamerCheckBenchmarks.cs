/*
 * Measures Streamer.CheckPositionTiles on square tile grids that differ only in their side length.
 * Setup builds a disabled streamer, a player and a collection of tile names, then runs one check
 * so that measuring starts from a known tile. The check benchmarks repeat the call with the player
 * at rest, while ChangeTile moves the player first and empties the queue afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;
using Engine.Scene;
using Tessaloom2;

namespace Benchmarks;

/// <summary>
/// The streamer's position check in a world of 1,000 × 1,000 tiles against one of 10 × 10, both with a loading range
/// of 2 tiles: a check that finds the tile unchanged (no allocation), and a tile change with its loading pass (the
/// queue is emptied again after each, so every operation queues the same five tiles). The goal is cost that follows
/// the range, not the world.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StreamerCheckBenchmarks
{
    private EngineLoop _loop = null!;
    private Streamer _streamer = null!;
    private SceneObject _player = null!;
    private int _step;

    [GlobalSetup(Targets = [nameof(SmallWorldCheck), nameof(SmallWorldTileChange)])]
    public void SetupSmall() => Setup(10);

    [GlobalSetup(Targets = [nameof(LargeWorldCheck), nameof(LargeWorldTileChange)])]
    public void SetupLarge() => Setup(1000);

    [Benchmark(Baseline = true), BenchmarkCategory("Check")]
    public void SmallWorldCheck() => _streamer.CheckPositionTiles();

    [Benchmark, BenchmarkCategory("Check")]
    public void LargeWorldCheck() => _streamer.CheckPositionTiles();

    [Benchmark(Baseline = true), BenchmarkCategory("TileChange")]
    public void SmallWorldTileChange() => ChangeTile();

    [Benchmark, BenchmarkCategory("TileChange")]
    public void LargeWorldTileChange() => ChangeTile();

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    private void ChangeTile()
    {
        // With tiles 100 units wide, x = 650 and x = 550 lie in tiles 6 and 5. Setup leaves the
        // player at 550 and _step starts at 0, so the first call already crosses a border, as does
        // each one after it.
        _player.Transform.Position = new Vector3((_step++ & 1) == 0 ? 650f : 550f, 1f, 550f);
        _streamer.CheckPositionTiles();
        var collection = _streamer.sceneCollectionManagers[0];
        // The marks are reset by walking the queue, so this has to come before the queue is
        // cleared. The reset is part of the measured operation.
        foreach (var tile in _streamer.scenesToLoad) tile.loaded = false;
        _streamer.scenesToLoad.Clear();
        collection.loadedScenes.Clear();
    }

    private void Setup(int tiles)
    {
        EngineLog.SetSinks();
        _loop = new EngineLoop(new ManualClock());
        // x is the slow index: in the 10 x 10 world, City_x3_y0_z7 is entry 37.
        var names = new string[tiles * tiles];
        for (var x = 0; x < tiles; x++)
        for (var z = 0; z < tiles; z++)
            names[x * tiles + z] = $"City_x{x}_y0_z{z}";
        // From tile 5 or 6, a range of 2 reaches tiles 3 to 8. These fit the small world's 0 to 9,
        // so neither world has its range cut off at an edge.
        var range = new Vector3Int(2, 0, 2);
        var collection = new SceneCollectionManager
        {
            names = names, xSize = 100, ySize = 100, zSize = 100,
            xLimitsx = 0, xLimitsy = tiles - 1, yLimitsx = 0, yLimitsy = 0, zLimitsx = 0, zLimitsy = tiles - 1,
            loadingRange = range, loadingRangeMedium = range, loadingRangeHigh = range,
            deloadingRange = range, deloadingRangeMedium = range, deloadingRangeHigh = range,
        };
        _player = new SceneObject("Player");
        _player.Transform.Position = new Vector3(550f, 1f, 550f);
        _streamer = new SceneObject("Streamer").AddComponent<Streamer>(s =>
        {
            s.sceneCollectionManagers = [collection];
            s.player = _player.Transform;
            s.ScenePackage = new NoScenes();
        });
        // Switched off before the loop's one step; after that the streamer is driven by direct
        // calls.
        _streamer.Enabled = false;
        _loop.Step();
        collection.CalculateLoadingLimits(false, false);
        collection.PrepareScenesArray(false);
        // Queues the starting range, which is then undone in the same way as in ChangeTile.
        _streamer.CheckPositionTiles();
        foreach (var tile in _streamer.scenesToLoad) tile.loaded = false;
        _streamer.scenesToLoad.Clear();
        collection.loadedScenes.Clear();
    }

    /// <summary>Tiles are only queued here, never loaded.</summary>
    private sealed class NoScenes : ITileScenePackage
    {
        /// <summary>
        /// Throws so that an attempt to load a tile shows up as an error instead of distorting the
        /// figures.
        /// </summary>
        public ITileSceneLoad LoadSceneAsync(string address, int priority) => throw new InvalidOperationException("not loaded in this benchmark");

        public ITileSceneOperation? UnloadSceneAsync(ITileSceneLoad? load, string sceneName) => null;
    }
}
