/*
 * Checks the tile grid behind scene streaming: parsing tile names, mapping world positions to
 * tiles, working out loading limits and filling the dictionary of tiles, including the wrapped
 * copies of a looping world. The usual order is CalculateLoadingLimits, then PrepareScenesArray,
 * which uses the limits stored on the collection by the first call. Limits are inclusive tile
 * indices, with the x suffix for the low end and the y suffix for the high end. Remaining tests
 * cover the modulus, path and hash helpers and the collection's defaults and JSON form.
 */
using Engine.Geometry;
using Engine.Json;
using Engine.Logging;
using Tessaloom2;

namespace Client.Tests.Scripts.Tessaloom;

public sealed class StreamingGridTests : ClientFixture
{
    /// <summary>
    /// Builds a flat grid with one y layer, indices from 0 and limits that match the names, so a
    /// test can change one field and know the rest is consistent.
    /// </summary>
    private static SceneCollectionManager Grid(int xTiles, int zTiles, int size = 500)
    {
        var names = new List<string>();
        for (var x = 0; x < xTiles; x++)
        for (var z = 0; z < zTiles; z++)
            names.Add($"Scenestream_x{x}_y0_z{z}.scene");
        return new SceneCollectionManager
        {
            names = names.ToArray(), xSize = size, ySize = size, zSize = size,
            xLimitsx = 0, xLimitsy = xTiles - 1, yLimitsx = 0, yLimitsy = 0, zLimitsx = 0, zLimitsy = zTiles - 1,
        };
    }

    /// <summary>
    /// Parts between underscores are read as an axis letter and an integer. Axes not named stay 0,
    /// a repeated axis takes its last value (x1 then x7 gives 7), unknown letters and empty parts
    /// are ignored, and a doubled letter counts as one. Text that is no integer, or does not fit in
    /// an int, fails the whole name.
    /// </summary>
    [Theory]
    [InlineData("stream_x2_z-3", true, 2, 0, -3)]
    [InlineData("Scenestream_x2_y1_z-3.scene", true, 2, 1, -3)]
    [InlineData("stream__x+4__", true, 4, 0, 0)]
    [InlineData("stream_x1_x7", true, 7, 0, 0)]
    [InlineData("stream_xx5_yy-2", true, 5, -2, 0)]
    [InlineData("Scenestream_x2.scene.scene", true, 2, 0, 0)]
    [InlineData("stream_q9_z1", true, 0, 0, 1)]
    [InlineData("stream_x", false, 0, 0, 0)]
    [InlineData("stream_x1_zfoo", false, 0, 0, 0)]
    [InlineData("stream_x2147483648", false, 0, 0, 0)]
    [InlineData("stream_x-2147483648", true, int.MinValue, 0, 0)]
    [InlineData("stream_x1.5", false, 0, 0, 0)]
    public void Tile_names_parse_to_their_index(string name, bool ok, int x, int y, int z)
    {
        var collection = new SceneCollectionManager();

        Assert.Equal(ok, Streamer.SceneNameToPos(collection, name, out var px, out var py, out var pz));
        // Failure gives zero on every axis, even where an earlier part was readable:
        // stream_x1_zfoo yields 0 for x, not 1.
        Assert.Equal((x, y, z), (px, py, pz));
        Assert.Equal(new Vector3Int(x, y, z), SceneCollectionManager.SceneNameToVectorIntPos(collection, name));
    }

    [Fact]
    public void An_empty_scene_prefix_removes_nothing()
    {
        var collection = new SceneCollectionManager { prefixScene = "" };

        Assert.True(Streamer.SceneNameToPos(collection, "Scene_x3_z4", out var x, out _, out var z));
        Assert.Equal((3, 4), (x, z));
    }

    /// <summary>
    /// Tiles are 500 units wide by default and the division rounds down, not towards zero: -0.01
    /// lies in tile -1, and -500 is the low edge of that tile, so -500.01 is already in -2.
    /// Quotients beyond the int range clamp to its ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(499.99f, 0)]
    [InlineData(-0.01f, -1)]
    [InlineData(500f, 1)]
    [InlineData(-500f, -1)]
    [InlineData(-500.01f, -2)]
    [InlineData(1e30f, int.MaxValue)]
    [InlineData(-1e30f, int.MinValue)]
    public void World_positions_fall_in_tiles_of_their_size(float p, int tile)
    {
        var collection = new SceneCollectionManager();

        Assert.Equal(new Vector3Int(tile, tile, tile), collection.GetTilePosition(p, p, p));
    }

    /// <summary>
    /// Without a usable size there is nothing to divide by, so x and y give tile 0 for any
    /// position. The z axis keeps its default size and still answers -1.
    /// </summary>
    [Fact]
    public void An_axis_of_size_zero_or_less_is_one_tile()
    {
        var collection = new SceneCollectionManager { xSize = 0, ySize = -5 };

        Assert.Equal(new Vector3Int(0, 0, -1), collection.GetTilePosition(1234f, -999f, -1f));
    }

    /// <summary>
    /// The result says whether the tile differs from the stored one, and the stored tile moves
    /// along only then. Moving to (499, 10, 250) stays in tile 0; z = 500 is the first point of
    /// tile 1.
    /// </summary>
    [Fact]
    public void Check_position_stores_a_changed_tile_only()
    {
        var collection = new SceneCollectionManager();
        collection.ResetPosition();

        Assert.True(collection.CheckPosition(0f, 0f, 0f));
        Assert.False(collection.CheckPosition(499f, 10f, 250f));
        Assert.Equal((0, 0, 0), (collection.xPos, collection.yPos, collection.zPos));
        Assert.True(collection.CheckPosition(499f, 10f, 500f));
        Assert.Equal((0, 0, 1), (collection.xPos, collection.yPos, collection.zPos));

        // Reset stores int.MinValue on the three axes, so the very position checked just before
        // counts as a change again.
        collection.ResetPosition();
        Assert.Equal((int.MinValue, int.MinValue, int.MinValue), (collection.xPos, collection.yPos, collection.zPos));
        Assert.True(collection.CheckPosition(499f, 10f, 500f));
    }

    [Fact]
    public void Checks_and_tile_lookups_allocate_nothing()
    {
        var collection = Grid(4, 4);
        collection.CalculateLoadingLimits(false, false);
        collection.PrepareScenesArray(false);
        // One check and one lookup run before the byte count is taken, so work done only on a
        // first call does not show up in the measurement.
        collection.CheckPosition(10f, 0f, 10f);
        var found = collection.scenesArray.ContainsKey(new Vector3Int(1, 0, 1));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // x runs from 10 to 409, which keeps the tile unchanged; the loop measures the path
            // taken when the streamed object has not crossed a border.
            collection.CheckPosition(10f + i % 400, 0f, 10f);
            found &= collection.scenesArray.ContainsKey(new Vector3Int(i % 4, 0, 1));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(found);
    }

    /// <summary>
    /// No ResetPosition call comes first here: the starting tile must already be one that an
    /// ordinary position cannot match.
    /// </summary>
    [Fact]
    public void A_fresh_collection_reports_its_first_tile_as_a_change()
    {
        Assert.True(new SceneCollectionManager().CheckPosition(1f, 1f, 1f));
    }

    [Fact]
    public void A_non_finite_position_is_skipped_with_one_warning()
    {
        var collection = new SceneCollectionManager();
        // Stores tile (1, 0, 0), so the assertions below can show that bad positions leave it
        // untouched.
        collection.CheckPosition(600f, 0f, 0f);

        Assert.False(collection.CheckPosition(float.NaN, 0f, 0f));
        Assert.False(collection.CheckPosition(0f, float.PositiveInfinity, 0f));
        Assert.Equal((1, 0, 0), (collection.xPos, collection.yPos, collection.zPos));
        // Two bad positions in a row give one warning, which quotes the first of them.
        Assert.Equal(["Streamed position (NaN, 0, 0) is not finite; the tile check is skipped"], Log.Texts(LogKind.Warning));

        // A finite position arms the warning again, so the next NaN is reported as the second one.
        Assert.True(collection.CheckPosition(0f, 0f, 0f));
        Assert.False(collection.CheckPosition(0f, 0f, float.NaN));
        Assert.Equal(2, Log.Texts(LogKind.Warning).Count());
    }

    /// <summary>
    /// The low end is the low index times the size, the high end is one past the high index times
    /// the size: x is 0 to (9 + 1) * 500 = 5000, y is -2 * 500 = -1000 to (0 + 1) * 500.
    /// </summary>
    [Fact]
    public void World_limits_span_the_tiles_in_world_units()
    {
        var collection = Grid(10, 4);
        collection.yLimitsx = -2;

        collection.GetSceneCollectionWolrdLimits(out var x, out var y, out var z);

        Assert.Equal(new Vector2Int(0, 5000), x);
        Assert.Equal(new Vector2Int(-1000, 500), y);
        Assert.Equal(new Vector2Int(0, 2000), z);
    }

    /// <summary>
    /// Both the product and the step past the high index would overflow an int here; the results
    /// clamp instead of wrapping to the opposite sign.
    /// </summary>
    [Fact]
    public void World_limits_of_extreme_values_saturate()
    {
        var collection = new SceneCollectionManager { xLimitsx = int.MinValue, xLimitsy = int.MaxValue };

        collection.GetSceneCollectionWolrdLimits(out var x, out _, out _);

        Assert.Equal(new Vector2Int(int.MinValue, int.MaxValue), x);
    }

    [Fact]
    public void Plain_limits_load_the_scene_limits_and_add_no_copies()
    {
        var collection = Grid(10, 1);
        // Leftovers of an earlier run: the two calls below must clear the loaded list and the
        // loading counter between them.
        collection.loadedScenes.Add(new SceneSplit());
        collection.currentlySceneLoading = 2;

        collection.CalculateLoadingLimits(false, false);
        collection.PrepareScenesArray(false);

        // The range is high - low + 1, so 0 to 9 counts ten tiles.
        Assert.Equal((0, 9, 10), (collection.xLoadingLimitx, collection.xLoadingLimity, collection.xLoadingRange));
        Assert.Equal((0, 0, 1), (collection.zLoadingLimitx, collection.zLoadingLimity, collection.zLoadingRange));
        Assert.Empty(collection.loadedScenes);
        Assert.Equal(0, collection.currentlySceneLoading);
        Assert.Equal(10, collection.scenesArray.Count);
        Assert.Equal((0, 9), (collection.xLimitsScenex, collection.xLimitsSceney));
        var tile = collection.scenesArray[new Vector3Int(4, 0, 0)];
        // The stored scene name has lost the .scene extension that Grid put on it.
        Assert.Equal("Scenestream_x4_y0_z0", tile.sceneName);
        Assert.Same(collection, tile.sceneCollectionManager);
        Assert.False(tile.loadingFinished);
        Assert.Equal((4, 0, 0), (tile.basePosX, tile.basePosY, tile.basePosZ));
    }

    /// <summary>
    /// The limits grow on both sides by k whole worlds, where k is the deloading range divided by
    /// the tile count, rounded up. With 11 and 10 tiles k is 2: low 0 - 20, high 9 + 20, range 50.
    /// A range of zero or less gives k = 0 and plain limits.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 1, -10, 19, 30)]
    [InlineData(10, 10, 1, -10, 19, 30)]
    [InlineData(11, 10, 2, -20, 29, 50)]
    [InlineData(0, 10, 0, 0, 9, 10)]
    [InlineData(-3, 10, 0, 0, 9, 10)]
    public void Looping_grows_the_limits_by_whole_worlds(int deloading, int tiles, int k, int low, int high, int range)
    {
        var collection = Grid(tiles, 1);
        collection.deloadingRange = new Vector3Int(deloading, 3, deloading);

        collection.CalculateLoadingLimits(true, true);

        Assert.Equal((low, high, range), (collection.xLoadingLimitx, collection.xLoadingLimity, collection.xLoadingRange));
        Assert.Equal(k * tiles, -collection.xLoadingLimitx);
        // The deloading range is 3 on y as well, yet looping leaves this axis at its single layer.
        Assert.Equal((0, 0, 1), (collection.yLoadingLimitx, collection.yLoadingLimity, collection.yLoadingRange));
    }

    /// <summary>
    /// Looping alone does not widen anything; the second argument has to be true too.
    /// </summary>
    [Fact]
    public void Looping_without_the_range_override_keeps_the_scene_limits()
    {
        var collection = Grid(10, 10);

        collection.CalculateLoadingLimits(true, false);

        Assert.Equal((0, 9, 10), (collection.xLoadingLimitx, collection.xLoadingLimity, collection.xLoadingRange));
    }

    /// <summary>
    /// The extent is in world units and its high end is exclusive: -1000 / 250 = -4 and 5000 / 250
    /// - 1 = 19. An extent of (0, 0) therefore ends at -1, one below its start, which is an empty
    /// axis with range 0.
    /// </summary>
    [Fact]
    public void Scene_limit_override_divides_the_given_world_extent_by_the_tile_size()
    {
        var collection = Grid(4, 4, size: 250);

        collection.CalculateLoadingLimits(false, false, true, new Vector2Int(-1000, 5000), new Vector2Int(0, 0), new Vector2Int(0, 2000));

        Assert.Equal((-4, 19, 24), (collection.xLoadingLimitx, collection.xLoadingLimity, collection.xLoadingRange));
        Assert.Equal((0, -1, 0), (collection.yLoadingLimitx, collection.yLoadingLimity, collection.yLoadingRange));
        Assert.Equal((0, 7, 8), (collection.zLoadingLimitx, collection.zLoadingLimity, collection.zLoadingRange));
    }

    /// <summary>
    /// One world is added on each side of x and z, giving 9 × 6 entries. A copy keeps its own
    /// position but takes name and base position from the tile its index wraps onto: x = -1 over
    /// three tiles gives 2, x = 5 also gives 2, and z = -1 over two tiles gives 1.
    /// </summary>
    [Fact]
    public void Looping_copies_show_the_tile_they_wrap_onto()
    {
        var collection = Grid(3, 2, size: 100);
        collection.deloadingRange = new Vector3Int(1, 0, 1);
        collection.CalculateLoadingLimits(true, true);

        collection.PrepareScenesArray(true);

        Assert.Equal((-3, 5), (collection.xLoadingLimitx, collection.xLoadingLimity));
        Assert.Equal((-2, 3), (collection.zLoadingLimitx, collection.zLoadingLimity));
        Assert.Equal(9 * 6, collection.scenesArray.Count);
        var cases = new[] { (-1, -1, 2, 1), (-3, -2, 0, 0), (5, 3, 2, 1), (3, 2, 0, 0), (4, -1, 1, 1) };
        foreach (var (x, z, bx, bz) in cases)
        {
            var copy = collection.scenesArray[new Vector3Int(x, 0, z)];
            Assert.Equal((x, 0, z), (copy.posX, copy.posY, copy.posZ));
            Assert.Equal((bx, 0, bz), (copy.basePosX, copy.basePosY, copy.basePosZ));
            Assert.Equal($"Scenestream_x{bx}_y0_z{bz}", copy.sceneName);
            Assert.Same(collection, copy.sceneCollectionManager);
        }
    }

    /// <summary>
    /// Wrapping must count from the low limit, not from zero: index 4 is 5 + mod(4 - 5, 3) = 7,
    /// index 8 is 5 + mod(3, 3) = 5 and index 3 is 5 + mod(-2, 3) = 6.
    /// </summary>
    [Fact]
    public void Copies_wrap_onto_a_block_with_a_positive_low()
    {
        var collection = new SceneCollectionManager
        {
            names = ["stream_x5", "stream_x6", "stream_x7"], xLimitsx = 5, xLimitsy = 7, yLimitsx = 0, yLimitsy = 0,
            zLimitsx = 0, zLimitsy = 0, deloadingRange = new Vector3Int(1, 0, 0),
        };
        collection.CalculateLoadingLimits(true, true);

        collection.PrepareScenesArray(true);

        Assert.Equal((2, 10), (collection.xLoadingLimitx, collection.xLoadingLimity));
        Assert.Equal(9, collection.scenesArray.Count);
        Assert.Equal(7, collection.scenesArray[new Vector3Int(4, 0, 0)].basePosX);
        Assert.Equal(5, collection.scenesArray[new Vector3Int(8, 0, 0)].basePosX);
        Assert.Equal(6, collection.scenesArray[new Vector3Int(3, 0, 0)].basePosX);
    }

    /// <summary>
    /// No limits are set, so they come from the names and span 4,000,000,001 tiles, more than an
    /// int can count. The two named tiles are still stored; just the copies are left out.
    /// </summary>
    [Fact]
    public void Limits_too_wide_for_copies_add_none_with_an_error()
    {
        var collection = new SceneCollectionManager
        {
            names = ["stream_x-2000000000", "stream_x2000000000"], deloadingRange = new Vector3Int(1, 0, 0),
        };
        collection.CalculateLoadingLimits(true, true);

        collection.PrepareScenesArray(true);

        Assert.Equal(2, collection.scenesArray.Count);
        Assert.Single(Log.Texts(LogKind.Error));
    }

    /// <summary>
    /// Three of the five names are dropped with a warning apiece: one unreadable, one null, and one
    /// that means tile (0, 0, 0) again. For a duplicate the first name wins, and the message quotes
    /// both so the clash can be found.
    /// </summary>
    [Fact]
    public void Bad_and_duplicate_names_are_logged_and_skipped()
    {
        var collection = new SceneCollectionManager
        {
            names = ["stream_x0_z0", "stream_xbad", "Scenestream_x0_z0.scene", "stream_x1_z0", null!],
            xLimitsx = 0, xLimitsy = 1, yLimitsx = 0, yLimitsy = 0, zLimitsx = 0, zLimitsy = 0,
        };

        collection.PrepareScenesArray(false);

        Assert.Equal(2, collection.scenesArray.Count);
        Assert.Equal("stream_x0_z0", collection.scenesArray[Vector3Int.Zero].sceneName);
        Assert.Equal(3, Log.Texts(LogKind.Warning).Count());
        Assert.Contains(Log.Texts(LogKind.Warning), t => t.Contains("\"stream_xbad\""));
        Assert.Contains(Log.Texts(LogKind.Warning), t => t.Contains("\"Scenestream_x0_z0.scene\"") && t.Contains("\"stream_x0_z0\""));
    }

    /// <summary>
    /// Unset limits become the lowest and highest index found, per axis. An axis absent from the
    /// names gives 0 to 0, and the unreadable stream_xq takes no part.
    /// </summary>
    [Fact]
    public void Unset_limits_are_taken_from_the_tile_names()
    {
        var collection = new SceneCollectionManager { names = ["stream_x-2_z4", "stream_x3_z1", "stream_x0_z7", "stream_xq"] };

        collection.CalculateLoadingLimits(false, false);

        Assert.Equal((-2, 3), (collection.xLimitsx, collection.xLimitsy));
        Assert.Equal((0, 0), (collection.yLimitsx, collection.yLimitsy));
        Assert.Equal((1, 7), (collection.zLimitsx, collection.zLimitsy));
        Assert.Equal((-2, 3, 6), (collection.xLoadingLimitx, collection.xLoadingLimity, collection.xLoadingRange));
        Assert.Equal((1, 7), (collection.zLimitsScenex, collection.zLimitsSceney));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collection_without_tiles_has_empty_limits_and_no_copies(bool nullNames)
    {
        var collection = new SceneCollectionManager { names = nullNames ? null! : [] };

        collection.CalculateLoadingLimits(true, true);
        collection.PrepareScenesArray(true);

        Assert.Equal(0, collection.xLoadingRange);
        // Low above high is how emptiness is expressed, so a loop from low to high runs zero
        // times.
        Assert.True(collection.xLoadingLimitx > collection.xLoadingLimity);
        Assert.Empty(collection.scenesArray);
        Assert.Empty(Log.Texts(LogKind.Warning));
    }

    /// <summary>
    /// The negative size collapses z to zero width and tile 0. Three calls meet the bad size here,
    /// but one warning is expected.
    /// </summary>
    [Fact]
    public void Negative_tile_sizes_count_as_zero_with_a_warning()
    {
        var collection = Grid(2, 2);
        collection.zSize = -100;

        collection.CalculateLoadingLimits(false, false);
        collection.GetSceneCollectionWolrdLimits(out _, out _, out var z);

        Assert.Equal(new Vector2Int(0, 0), z);
        Assert.Equal(0, collection.GetTilePosition(0f, 0f, 12345f).Z);
        Assert.Equal(["Scene collection tile size z is -100; it counts as 0"], Log.Texts(LogKind.Warning));
    }

    /// <summary>
    /// The override extents are divided by the tile size to get the wrap counts: 300 / 100 = 3 on
    /// x, and 0 on y and z. A zero count cannot serve as a modulus, so those axes keep their own
    /// index, and the nine x entries are still built.
    /// </summary>
    [Fact]
    public void A_zero_wrap_count_leaves_that_axis_unwrapped_with_a_warning()
    {
        var collection = Grid(3, 1, size: 100);
        collection.deloadingRange = new Vector3Int(1, 0, 0);
        collection.CalculateLoadingLimits(true, true);

        collection.PrepareScenesArray(true, true, new Vector2Int(0, 300), new Vector2Int(0, 0), new Vector2Int(0, 0));

        Assert.Equal(9, collection.scenesArray.Count);
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("along y"));
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("along z"));
    }

    /// <summary>
    /// The C# remainder takes the sign of the left operand (-1 % 10 is -1), which would not index a
    /// wrapped world. Here 7 and -3 give 1 - 3 = -2. The int.MinValue rows guard the extremes:
    /// int.MinValue % -1 can throw in C#, yet 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 9)]
    [InlineData(10, 10, 0)]
    [InlineData(-10, 10, 0)]
    [InlineData(-11, 10, 9)]
    [InlineData(7, -3, -2)]
    [InlineData(int.MinValue, -1, 0)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    [InlineData(-1, int.MaxValue, 2147483646)]
    public void Mod_takes_the_sign_of_the_modulus(int x, int m, int expected)
    {
        Assert.Equal(expected, Streamer.mod(x, m));
    }

    /// <summary>
    /// The folder is put under Assets unless that is already its first part; a name that merely
    /// contains the word still gets the prefix. Separators at the ends are not doubled, and a path
    /// written with backslashes keeps them throughout.
    /// </summary>
    [Theory]
    [InlineData("My/Tiles", "Assets/My/Tiles/")]
    [InlineData("/My/Tiles/", "Assets/My/Tiles/")]
    [InlineData("\\My\\Tiles\\", "Assets\\My\\Tiles\\")]
    [InlineData("Assets/My/Tiles", "Assets/My/Tiles/")]
    [InlineData("", "Assets/")]
    [InlineData(null, "Assets/")]
    [InlineData("Brindlecraft Assets/Tessaloom/SplitScenes", "Assets/Brindlecraft Assets/Tessaloom/SplitScenes/")]
    public void Scenes_path_lies_under_assets_and_ends_with_a_slash(string? scenesPath, string expected)
    {
        var settings = new SceneSplitterSettings { scenesPath = scenesPath! };

        Assert.Equal(expected, settings.GetScenesPath());
    }

    /// <summary>
    /// This is the 17 and 23 chain over three values, multiplied out: 23 * 23 = 529 is the factor
    /// of x and 17 * 23 * 23 * 23 = 206839 the constant. Large coordinates wrap instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 206839)]
    [InlineData(1, 0, 0, 207368)]
    [InlineData(0, 1, 0, 206862)]
    [InlineData(0, 0, -1, 206838)]
    [InlineData(int.MaxValue, 0, 0, -2147277338)]
    [InlineData(-4000000, 3, int.MinValue, 31690556)]
    public void Tile_hash_is_529x_plus_23y_plus_z_plus_206839_wrapping(int x, int y, int z, int expected)
    {
        var comparer = new Vector3IntArrayComparer();

        Assert.Equal(expected, comparer.GetHashCode(new Vector3Int(x, y, z)));
        Assert.True(comparer.Equals(new Vector3Int(x, y, z), new Vector3Int(x, y, z)));
        Assert.False(comparer.Equals(new Vector3Int(x, y, z), new Vector3Int(x, y, z + 1)));
    }

    [Fact]
    public void Collection_defaults_match_a_new_asset_and_decode_from_json()
    {
        var fresh = new SceneCollectionManager();
        Assert.True(fresh.active);
        Assert.Equal((1, 1), (fresh.priority, fresh.maxParallelSceneLoading));
        Assert.Equal(new Vector3Int(2, 2, 2), fresh.loadingRangeMin);
        Assert.Equal((true, false, true), (fresh.xSplitIs, fresh.ySplitIs, fresh.zSplitIs));
        Assert.Equal("Assets/Tessaloom/SplitScenes/", fresh.path);

        // Fields missing from the JSON must keep their initial values: loadingRange stays (3, 3,
        // 3), and xLimitsx stays int.MaxValue although xLimitsy is given as 0.
        var decoded = JsonMapper.ToObject<SceneCollectionManager>(
            """{"priority": 3, "xSize": 250, "loadingRangeHigh": {"X": 5, "Y": 1, "Z": 4}, "names": ["stream_x0_z0"], "xLimitsy": 0}""");

        Assert.Equal(3, decoded.priority);
        Assert.Equal(250, decoded.xSize);
        Assert.Equal(new Vector3Int(5, 1, 4), decoded.loadingRangeHigh);
        Assert.Equal(new Vector3Int(3, 3, 3), decoded.loadingRange);
        Assert.Equal(["stream_x0_z0"], decoded.names);
        Assert.Equal(int.MaxValue, decoded.xLimitsx);
        Assert.Equal(0, decoded.xLimitsy);
        Assert.NotNull(decoded.scenesArray);
        Assert.Contains("\"loadingRange\"", JsonMapper.ToJson(fresh));
    }
}
