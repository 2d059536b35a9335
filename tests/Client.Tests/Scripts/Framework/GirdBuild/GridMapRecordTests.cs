/*
 * Checks the path of a map from live grid to stored record and back. GridMapCodec turns floats and
 * rotations into fixed-point integers, GridMapRecords splits a storey into pieces or copies it
 * whole, JsonMapper writes and reads the result, and UpdataGridXZ puts a piece into a grid. Pieces
 * store edges as indices into the grid's EdgeArray, so cells and edges must be linked again on
 * loading. Several tests compare the loaded target with the grid the pieces came from, and
 * malformed pieces must be refused before anything in the grid changes.
 */
using System.Numerics;
using System.Text.Json;
using Client.Framework;
using Engine.Json;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GirdBuild;

public sealed class GridMapRecordTests : ClientFixture
{
    private static GridXZ Grid(int w, int h, int area = 2) => new(w, h, 2f, GridTestPoints.Spread(Vector3.Zero), 0f, area);

    /// <summary>
    /// Values are scaled by 10000 and cut off: 1.23456 gives 12345, where rounding would give
    /// 12346, and -0.00005 gives 0. 214749 × 10000 is 2147490000, just above the largest int, so it
    /// is held there, as 1e30 is; negative infinity ends at the smallest int and NaN at 0.
    /// </summary>
    public static TheoryData<Vector3, int, int, int> FixedPointCases() => new()
    {
        { new Vector3(1.23456f, -0.00005f, 0f), 12345, 0, 0 },
        { new Vector3(-2.5f, 214749f, 1e30f), -25000, int.MaxValue, int.MaxValue },
        { new Vector3(float.NaN, float.NegativeInfinity, -1e-9f), 0, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(FixedPointCases))]
    public void Fixed_point_truncates_toward_zero_and_saturates(Vector3 v, int x, int y, int z)
    {
        var f = GridMapCodec.GetVECTORByVector3(v);
        Assert.Equal((x, y, z), (f.x, f.y, f.z));
        // Only NaN earns a warning naming it; saturated values pass without one.
        Assert.Equal(float.IsNaN(v.X) ? 1 : 0, Log.Texts(LogKind.Warning).Count(t => t.Contains("NaN")));
    }

    [Fact]
    public void Fixed_point_back_to_floats_and_rotations()
    {
        Assert.Equal(new Vector3(1.2345f, -0.0001f, 0f), GridMapCodec.GetVector3ByVECTOR(new VECTOR(12345, -1, 0)));
        // Angles use the same scale in degrees, so 900000 is a yaw of 90, which turns +z onto +x.
        var quarter = GridXZ.GetQuaternionByVECTOR(new VECTOR(0, 900000, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, quarter);
        Assert.Equal(1f, forward.X, 5);
        Assert.Equal(0f, forward.Z, 5);

        var eighth = GridMapCodec.GetVECTORByQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        Assert.Equal(0, eighth.x);
        Assert.Equal(0, eighth.z);
        // 45 degrees should be 450000, but the angle recovered from the quaternion may fall just
        // short, and cutting off would then give 449999.
        Assert.InRange(eighth.y, 449999, 450001);

        var copy = GridMapCodec.GetNewVECTOR(eighth);
        // VECTOR is a reference type, so a copy must be a new object, or editing one record would
        // change another.
        Assert.NotSame(eighth, copy);
        Assert.Equal((eighth.x, eighth.y, eighth.z), (copy.x, copy.y, copy.z));
    }

    [Fact]
    public void The_default_storey_splits_into_four_pieces_and_a_cell_lands_at_its_local_place()
    {
        var grid = Grid(50, 50);
        grid.gridArray[30, 10].SetEnable(false);
        // The number is the count of pieces along each side, not their size: 50 / 2 gives pieces
        // of 25 × 25 cells.
        var split = GridMapRecords.Split(grid, 2)!;
        Assert.Equal(2, split.gridSmallMapArray.Count);
        Assert.All(split.gridSmallMapArray, column => Assert.All(column, p => Assert.Equal((25, 25), (p.gridArray!.GetLength(0), p.gridArray.GetLength(1)))));
        // Cell (30, 10) is 1 × 25 + 5 along x and 0 × 25 + 10 along z, so it belongs to piece (1,
        // 0) at local place [5, 10].
        var piece = split.gridSmallMapArray[1][0];
        Assert.Equal((1, 0), (piece.xOffset, piece.yOffset));
        var data = piece.gridArray![5, 10];
        Assert.False(data.isEnable);
        // The stored edge number is the index in the whole storey and is not renumbered within the
        // piece.
        Assert.Equal(grid.gridArray[30, 10].forwardEdgeObjects!.index, data.forwardEdgeDate);

        var whole = GridMapRecords.Split(grid, 1)!;
        Assert.Equal((50, 50), (whole.gridSmallMapArray[0][0].gridArray!.GetLength(0), whole.gridSmallMapArray[0][0].gridArray!.GetLength(1)));
    }

    /// <summary>
    /// Both sides must divide evenly by a positive count: in the last case 4 divides by 4 but 6
    /// does not. A count of zero is refused, not divided by.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 3)]
    [InlineData(50, 50, 0)]
    [InlineData(4, 4, 5)]
    [InlineData(6, 4, 4)]
    public void A_grid_that_does_not_divide_gives_no_record_and_an_error(int w, int h, int n)
    {
        Assert.Null(GridMapRecords.Split(Grid(w, h), n));
        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("does not divide"));
    }

    [Fact]
    public void The_help_grid_split_reads_its_edges_through_probes_into_storey_zero_or_is_skipped()
    {
        var storey = Grid(50, 50);
        var help = Grid(10, 10);
        // A help cell of 10 units spans 10 / 2 = 5 storey cells a side, which is the factor.
        var split = GridMapRecords.Split(help, 2, storey, GridMapRecords.HelpFactor(10f, 2f))!;
        var data = split.gridSmallMapArray[0][0].gridArray![1, 2];
        // Help cell (1, 2) covers storey cells x 5 to 9 and z 10 to 14. Each edge is read from the
        // middle storey cell on that side, for example (5, 12) on the left and (7, 14) at the
        // front.
        Assert.Equal(storey.gridArray[5, 12].leftEdgeObjects!.index, data.leftEdgeDate);
        Assert.Equal(storey.gridArray[7, 14].forwardEdgeObjects!.index, data.forwardEdgeDate);
        Assert.Equal(storey.gridArray[9, 12].rightEdgeObjects!.index, data.rightEdgeDate);
        Assert.Equal(storey.gridArray[7, 10].backEdgeObjects!.index, data.backEdgeDate);

        // the default settings (equal cell sizes) put the probes outside storey 0
        Assert.Null(GridMapRecords.Split(Grid(50, 50), 2, storey, GridMapRecords.HelpFactor(2f, 2f)));
        // 3 is not a whole multiple of 2, and a factor of 0 reports that.
        Assert.Equal(0, GridMapRecords.HelpFactor(3f, 2f));
    }

    [Fact]
    public void Whole_storey_records_list_each_edge_with_its_cells_records()
    {
        var grid = Grid(3, 2);
        grid.gridArray[1, 1].SetEnable(false);
        var record = GridMapRecords.BuildStorey(grid);
        // The outer list runs along x and the inner one along z.
        Assert.Equal(3, record.gridArray.Count);
        Assert.Equal(2, record.gridArray[0].Count);
        Assert.Equal(grid.EdgeArray.Length, record.EdgeArray.Length);
        var shared = grid.gridArray[0, 0].rightEdgeObjects!;
        // The edge between (0, 0) and (1, 0) belongs to both cells, and its record refers to both
        // cell records in that order.
        Assert.Equal(new[] { record.gridArray[0][0], record.gridArray[1][0] }, record.EdgeArray[shared.index].GridObjects);
        Assert.False(record.gridArray[1][1].isEnable);
        Assert.Equal(GridMapCodec.GetVECTORByVector3(grid.LUoriginPosition).x, record.LUoriginPosition.x);
    }

    [Fact]
    public void Stored_records_round_trip_through_json_with_the_cell_array_as_rows()
    {
        var grid = Grid(4, 4);
        var split = GridMapRecords.Split(grid, 2)!;
        var working = new GridAllSmallMapDate { GRID_HEIGHT = 250, gridWidth = 4, gridHeight = 4, cellSize = 200, gridVerticalCount = 1, disassembleNum = 2, allGridMaps = new[] { split } };
        var pieces = GridMapRecords.FlattenPieces(working);
        // Pieces are listed by x offset first and then by y offset, so index 2 is piece (1, 0).
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1) }, pieces.Select(p => (p.xOffset, p.yOffset)));

        var json = JsonMapper.ToJson(pieces[2]);
        // A two-dimensional array is written as nested rows, the first index being the outer one.
        Assert.StartsWith("""{"xOffset":1,"yOffset":0,"gridArray":[[{""", json);
        var back = JsonMapper.ToObject<GridSmallMap>(json);
        Assert.Equal((2, 2), (back.gridArray!.GetLength(0), back.gridArray.GetLength(1)));
        Assert.Equal(pieces[2].gridArray![1, 0].rightEdgeDate, back.gridArray[1, 0].rightEdgeDate);

        var header = GridMapRecords.BuildSaveHeader(working);
        // The header owns its positions, so later changes to the working record do not reach it.
        Assert.NotSame(split.RUoriginPosition, header.allGridMaps[0].RUoriginPosition);
        var headerBack = JsonMapper.ToObject<GridAllSmallSaveMapDate>(JsonMapper.ToJson(header));
        Assert.Equal((250, 200, 2), (headerBack.GRID_HEIGHT, headerBack.cellSize, headerBack.disassembleNum));
        Assert.Equal(header.allGridMaps[0].RUoriginPosition.x, headerBack.allGridMaps[0].RUoriginPosition.x);

        var all = new GridAllMapDate { gridWidth = 4, allGridMaps = new[] { GridMapRecords.BuildStorey(grid) } };
        var allBack = JsonMapper.ToObject<GridAllMapDate>(JsonMapper.ToJson(all));
        Assert.Equal(all.allGridMaps[0].EdgeArray.Length, allBack.allGridMaps[0].EdgeArray.Length);

        // The rows have two cells and one cell. A rectangular array cannot hold that, so reading
        // fails and nothing is padded.
        Assert.Throws<JsonException>(() => JsonMapper.ToObject<GridSmallMap>("""{"gridArray":[[{},{}],[{}]]}"""));
    }

    [Fact]
    public void Loading_every_piece_into_empty_edge_slots_creates_each_edge_once_with_its_loaded_cells()
    {
        var source = Grid(50, 50);
        var pieces = GridMapRecords.Split(source, 2)!;
        var target = Grid(50, 50);
        // With the slots emptied, an edge can only come from the load, so a missing or doubly
        // created one shows up below.
        Array.Clear(target.EdgeArray);
        foreach (var column in pieces.gridSmallMapArray)
        foreach (var piece in column)
            Assert.True(target.UpdataGridXZ(piece, null));

        // Each slot must hold the edge with that index, with as many cells as in the source. That
        // covers edges on the seam between pieces, whose two cells arrive in separate loads.
        for (var i = 0; i < target.EdgeArray.Length; i++)
        {
            var edge = target.EdgeArray[i];
            Assert.NotNull(edge);
            Assert.Equal(i, edge.index);
            Assert.Equal(source.EdgeArray[i].GridObjects.Count, edge.GridObjects.Count);
            Assert.All(edge.GridObjects, c => Assert.Same(target.gridArray[c.x, c.z], c));
        }
        var cell = target.gridArray[30, 10];
        Assert.Equal(source.gridArray[30, 10].rightEdgeObjects!.index, cell.rightEdgeObjects!.index);
        // Neighbours must share one edge object, not two with equal indices, or marking it used
        // from one cell would be missed by the other.
        Assert.Same(target.gridArray[31, 10].leftEdgeObjects, cell.rightEdgeObjects);
        var turned = Vector3.Transform(Vector3.UnitZ, cell.leftEdgeObjects!.rotation);
        Assert.Equal(1f, turned.X, 4);
    }

    [Fact]
    public void Loading_into_a_regenerated_grid_replaces_the_old_cells_on_every_edge()
    {
        var source = Grid(6, 6);
        source.gridArray[2, 3].SetEnable(false);
        // The edges are not cleared here, so they still list the cells made by the constructor,
        // and loading has to swap these for the new ones.
        var target = Grid(6, 6);
        foreach (var column in GridMapRecords.Split(source, 3)!.gridSmallMapArray)
        foreach (var piece in column)
            target.UpdataGridXZ(piece, null);
        Assert.False(target.gridArray[2, 3].isEnable);
        foreach (var edge in target.EdgeArray)
        {
            // A border edge lists one cell and an inner edge two. A higher count would mean that
            // old cells were left behind.
            Assert.InRange(edge.GridObjects.Count, 1, 2);
            Assert.All(edge.GridObjects, c => Assert.Same(target.gridArray[c.x, c.z], c));
        }
        Assert.Single(target.gridArray[0, 0].leftEdgeObjects!.GridObjects);
    }

    [Fact]
    public void A_negative_x_area_mirrors_the_stored_left_and_right_edges_and_a_shared_map_lends_its_edges()
    {
        var data = new GridDate { isEnable = true, leftEdgeDate = 0, forwardEdgeDate = 1, rightEdgeDate = 2, backEdgeDate = 3 };
        var piece = new GridSmallMap { gridArray = new GridDate[1, 1] };
        piece.gridArray[0, 0] = data;
        var mirrored = Grid(1, 1, area: 1);
        Array.Clear(mirrored.EdgeArray);
        Assert.True(mirrored.UpdataGridXZ(piece, null));
        var cell = mirrored.gridArray[0, 0];
        // Stored left 0 and right 2 change places while forward 1 and back 3 stay as they are.
        Assert.Equal((2, 0, 1, 3), (cell.leftEdgeObjects!.index, cell.rightEdgeObjects!.index, cell.forwardEdgeObjects!.index, cell.backEdgeObjects!.index));

        var lender = Grid(1, 1);
        var borrower = Grid(1, 1);
        Assert.True(borrower.UpdataGridXZ(piece, lender));
        Assert.Same(lender.EdgeArray[1], borrower.gridArray[0, 0].forwardEdgeObjects);
        // Borrowing is one-way: the borrower uses the lender's edge objects, but its cells are not
        // added to their lists.
        Assert.DoesNotContain(borrower.gridArray[0, 0], lender.EdgeArray[1].GridObjects);
    }

    public static TheoryData<string, GridSmallMap?> BadPieces()
    {
        // The cells are disabled although the target's are enabled, so even a partly applied piece
        // is noticed. The edit touches cell [0, 0] alone.
        static GridSmallMap Piece(int xo, int yo, int lenX, int lenZ, Action<GridDate>? edit = null)
        {
            var p = new GridSmallMap { xOffset = xo, yOffset = yo, gridArray = new GridDate[lenX, lenZ] };
            for (var i = 0; i < lenX; i++)
            for (var j = 0; j < lenZ; j++)
            {
                p.gridArray[i, j] = new GridDate { isEnable = false, leftEdgeDate = 0, forwardEdgeDate = 1, rightEdgeDate = 2, backEdgeDate = 3 };
            }
            if (edit != null) edit(p.gridArray[0, 0]);
            return p;
        }
        var withNull = Piece(0, 0, 2, 2);
        // The fault is in the last cell, so it is found only by checking the whole piece before
        // writing the first cell.
        withNull.gridArray![1, 1] = null!;
        // The target is 4 × 4. xOffset 2 with a length of 2 starts at column 4, past the last one,
        // and yOffset 1 with a length of 3 covers rows 3 to 5. The grid has 2 × 4 × 5 = 40 edges,
        // so index 40 is the first one too high.
        return new()
        {
            { "the piece is null", null },
            { "gridArray is null", new GridSmallMap() },
            { "gridArray is empty", new GridSmallMap { gridArray = new GridDate[0, 3] } },
            { "xOffset -1", Piece(-1, 0, 2, 2) },
            { "xOffset 2", Piece(2, 0, 2, 2) },
            { "yOffset 1", Piece(0, 1, 2, 3) },
            { "leftEdgeDate -1", Piece(0, 0, 2, 2, d => d.leftEdgeDate = -1) },
            { "backEdgeDate 40", Piece(0, 0, 2, 2, d => d.backEdgeDate = 40) },
            { "gridArray[1, 1] is null", withNull },
        };
    }

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void A_malformed_piece_is_refused_whole_with_one_error_naming_the_field(string field, GridSmallMap? piece)
    {
        var grid = Grid(4, 4);
        // A snapshot of the cells, compared after the refusal to show that none was replaced.
        var before = grid.gridArray.Cast<GridObj>().ToArray();
        Assert.False(grid.UpdataGridXZ(piece!, null));
        Assert.Equal(before, grid.gridArray.Cast<GridObj>());
        Assert.All(before, c => Assert.True(c.isEnable));
        var error = Assert.Single(Log.Texts(LogKind.Error));
        Assert.Contains(field, error);
    }
}
