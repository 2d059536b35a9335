/*
 * Checks the arithmetic that turns object sizes, rotations and mouse points into cells and edges,
 * mostly on a bare GridXZ without the building system. Expected cells are written as inclusive
 * ranges and compared in order, x first and then z. Edges are compared by index or by object,
 * since neighbouring cells share the edge between them. Throughout, edge 0 is left, 1 is forward,
 * 2 is right and 3 is back, and left and right lie along x.
 */
using System.Numerics;
using Client.Framework;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GirdBuild;

public sealed class GridFootprintTests : ClientFixture
{
    /// <summary>
    /// With the default cell size of 2, an object of size 6 covers 3 cells. All the reference
    /// points coincide at the origin.
    /// </summary>
    private static GridXZ Grid(int w = 20, int h = 20, float c = 2f, int area = 2) =>
        new(w, h, c, GridTestPoints.AllAt(Vector3.Zero), 0f, area);

    /// <summary>
    /// Keeps the order of the result, so the comparisons also pin the order in which cells are
    /// returned.
    /// </summary>
    private static List<(int, int)> Cells(List<int[]> cells) => cells.Select(c => (c[0], c[1])).ToList();

    /// <summary>
    /// Both ends are included: Range(9, 10, 9, 10) is four cells, with z running fastest.
    /// </summary>
    private static List<(int, int)> Range(int x0, int x1, int z0, int z1)
    {
        var list = new List<(int, int)>();
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++) list.Add((x, z));
        return list;
    }

    [Fact]
    public void Use_grids_centre_even_counts_by_the_offset_side_and_swap_counts_on_odd_quarter_turns()
    {
        var grid = Grid();
        var one = Vector3.One;
        // 4 / 2 gives two cells a side, which cannot be centred on cell 10. A zero offset takes
        // the lower neighbour, 9 to 10, and a positive offset the upper one, 10 to 11.
        Assert.Equal(Range(9, 10, 9, 10), Cells(grid.GetUseGrids(10, 10, new Vector3(4, 1, 4), Vector3.Zero, one, Vector3.Zero)));
        Assert.Equal(Range(10, 11, 10, 11), Cells(grid.GetUseGrids(10, 10, new Vector3(4, 1, 4), Vector3.Zero, one, new Vector3(1, 0, 1))));
        // 3 x 1 cells: along x unturned, along z after 90 degrees
        Assert.Equal(Range(9, 11, 10, 10), Cells(grid.GetUseGrids(10, 10, new Vector3(6, 1, 2), Vector3.Zero, one, Vector3.Zero)));
        Assert.Equal(Range(10, 10, 9, 11), Cells(grid.GetUseGrids(10, 10, new Vector3(6, 1, 2), new Vector3(0, 90, 0), one, Vector3.Zero)));
        // -270 degrees is the same quarter turn as 90, so the counts swap in the same way.
        Assert.Equal(Range(10, 10, 9, 11), Cells(grid.GetUseGrids(10, 10, new Vector3(6, 1, 2), new Vector3(0, -270, 0), one, Vector3.Zero)));
        // 0.2 / 2 is a tenth of a cell, too little to count, and a count of zero on one axis
        // empties the whole result.
        Assert.Empty(grid.GetUseGrids(10, 10, new Vector3(0.2f, 1, 4), Vector3.Zero, one, Vector3.Zero));
        // ranges are not limited to the grid
        Assert.Contains((-1, -1), Cells(grid.GetUseGrids(0, 0, new Vector3(4, 1, 4), Vector3.Zero, one, Vector3.Zero)));
    }

    /// <summary>
    /// With a cell size of 1, 2.6 leaves 0.6 and counts 3, and 0.3 counts 1 although no whole cell
    /// fits. 2.25 leaves exactly a quarter, which is not enough, so it stays at 2.
    /// </summary>
    [Theory]
    [InlineData(2.6f, 3)]
    [InlineData(2.2f, 2)]
    [InlineData(2.25f, 2)]
    [InlineData(0.3f, 1)]
    public void A_remainder_above_a_quarter_cell_counts_one_more_cell(float size, int count)
    {
        var grid = Grid(c: 1f);
        var cells = grid.GetUseGrids(10, 10, new Vector3(size, 1, 1), Vector3.Zero, Vector3.One, Vector3.Zero);
        // The object is one cell deep in z, so the distinct x values are the count along the
        // measured axis.
        Assert.Equal(count, cells.Select(c => c[0]).Distinct().Count());
    }

    [Fact]
    public void Use_edges_follow_the_run_table_and_fail_quietly_at_the_border()
    {
        var grid = Grid();
        int Fwd(int x, int z) => grid.gridArray[x, z].forwardEdgeObjects!.index;
        int Left(int x, int z) => grid.gridArray[x, z].leftEdgeObjects!.index;
        var wall3 = new Vector3(6, 1, 1);
        // 6 / 2 makes a run of three edges. At 90 degrees it extends along z through the chosen
        // cell.
        Assert.Equal(new[] { Fwd(5, 4), Fwd(5, 5), Fwd(5, 6) }, grid.GetUseEdges(5, 5, 1, wall3, new Vector3(0, 90, 0), Vector3.One));
        // Unlike the cell footprint, -90 is not treated as a quarter turn with a run here: just
        // the chosen edge comes back.
        Assert.Equal(new[] { Fwd(5, 5) }, grid.GetUseEdges(5, 5, 1, wall3, new Vector3(0, -90, 0), Vector3.One));
        Assert.Equal(new[] { Fwd(4, 5), Fwd(5, 5), Fwd(6, 5) }, grid.GetUseEdges(5, 5, 1, wall3, Vector3.Zero, Vector3.One));
        // an even wall of 2 leans: dir 0 toward lower x, dir 1 toward higher x
        var wall2 = new Vector3(4, 1, 1);
        Assert.Equal(new[] { Left(4, 5), Left(5, 5) }, grid.GetUseEdges(5, 5, 0, wall2, Vector3.Zero, Vector3.One));
        Assert.Equal(new[] { Fwd(5, 5), Fwd(6, 5) }, grid.GetUseEdges(5, 5, 1, wall2, Vector3.Zero, Vector3.One));
        // A direction outside 0 to 3 gives the cell's left edge alone, whatever the wall's length.
        Assert.Equal(new[] { Left(5, 5) }, grid.GetUseEdges(5, 5, 8, wall3, Vector3.Zero, Vector3.One));

        // The run would need column -1. The result is then empty, not shortened, and a warning is
        // logged instead of an exception.
        Assert.Empty(grid.GetUseEdges(0, 5, 1, wall3, Vector3.Zero, Vector3.One));
        Assert.Contains(Log.Texts(LogKind.Warning), t => t.Contains("GetUseEdges"));
    }

    [Fact]
    public void Range_widening_takes_the_even_width_off_one_end()
    {
        var grid = Grid();
        int min = 5, max = 8;
        grid.GetMinAndMaxNumByDirection(ref min, ref max, 2, 3);
        // An even width of 2 costs the low end one step: 5 - (3 - 1) = 3, while the high end gets
        // the full 8 + 3 = 11.
        Assert.Equal((3, 11), (min, max));
        min = 5; max = 8;
        grid.GetMinAndMaxNumByDirection2(ref min, ref max, 3, 3);
        // An odd width widens both ends by the full 3: 5 - 3 = 2 and 8 + 3 = 11.
        Assert.Equal((2, 11), (min, max));
        min = 5; max = 8;
        grid.GetMinAndMaxNumByDirection2(ref min, ref max, 4, 3);
        // The second method takes the step for an even width off the high end instead: 8 + (3 - 1)
        // = 10, with the low end at 5 - 3 = 2.
        Assert.Equal((2, 10), (min, max));
    }

    [Fact]
    public void Nearest_edge_by_point_and_its_angles()
    {
        var grid = Grid();
        var centre = grid.GetWorldPosition(3, 3);
        var cell = grid.gridArray[3, 3];
        // The larger offset decides: 0.9 along z outweighs 0.2 along x, so the forward edge is
        // chosen.
        var p = grid.GetEdgePosition(3, 3, out var index, out var r, centre + new Vector3(0.2f, 0, 0.9f));
        Assert.Equal(cell.forwardEdgeObjects!.index, index);
        Assert.Equal(Vector3.Zero, r);
        Assert.Equal(cell.GetEdgePosition(1), p);

        // Both offsets are 0.5, a tie on the cell's diagonal, and here the left edge wins over the
        // forward one.
        grid.GetEdgePosition(3, 3, out index, out r, centre + new Vector3(-0.5f, 0, 0.5f));
        Assert.Equal(cell.leftEdgeObjects!.index, index);
        Assert.Equal(90f, r.Y, 3);

        var p2 = grid.GetEdgePosition2(out index, out _, out var v2, 3, 3, centre + new Vector3(0.3f, 0, -0.9f));
        Assert.Equal(cell.backEdgeObjects!.index, index);
        Assert.Equal(cell.GetEdgePosition(3), p2);
        // The last output is the position of the right edge, the side toward which the smaller
        // offset of +0.3 leans.
        Assert.Equal(cell.GetEdgePosition(2), v2);

        Assert.Equal(cell.GetEdgePosition(2), grid.GetEdgePositionDir(3, 3, 2));
        // Column 30 is beyond the 20 columns. The caller gets index -1 and the cell's computed
        // position, so the index has to be checked before use.
        var outside = grid.GetEdgePosition(30, 3, out index, out _, centre);
        Assert.Equal(-1, index);
        Assert.Equal(grid.GetWorldPosition(30, 3), outside);
    }

    [Fact]
    public void Adjoining_edges_at_either_end_and_the_side_edges_past_them()
    {
        var grid = Grid(6, 6);
        var cell = grid.gridArray[2, 2];
        // an unused edge: false, and the continuing edge past the end decides 5 or -1
        Assert.False(cell.GetIsaAdjoin(0, 0, out var dir));
        Assert.Equal(-1, dir);
        // in area 2 (offsets +1) point 0 is the end toward world -z: the neighbour (x, z-1)
        grid.gridArray[2, 1].leftEdgeObjects!.isUse = true;
        // The neighbour's edge in use does not make the result true; it only changes the reported
        // direction to 5, the straight continuation.
        Assert.False(cell.GetIsaAdjoin(0, 0, out dir));
        Assert.Equal(5, dir);
        Assert.Same(grid.gridArray[2, 1].leftEdgeObjects, cell.GetSideEdgeByEdge(0, 0));
        Assert.Same(grid.gridArray[2, 3].leftEdgeObjects, cell.GetSideEdgeByEdge(0, 1));

        cell.leftEdgeObjects!.isUse = true;
        cell.backEdgeObjects!.isUse = true;
        Assert.True(cell.GetIsaAdjoin(0, 0, out dir));
        // The neighbour's left edge is still in use, so this also shows that the cell's own back
        // edge takes precedence over the continuation.
        Assert.Equal(3, dir);
        // Point 1 is the other end of the left edge, where it meets the forward edge, and that one
        // is not in use yet.
        Assert.False(cell.GetIsaAdjoin(0, 1, out _));
        cell.forwardEdgeObjects!.isUse = true;
        Assert.True(cell.GetIsaAdjoin(0, 1, out dir));
        Assert.Equal(1, dir);

        cell.forwardEdgeObjects.isUse = true;
        cell.rightEdgeObjects!.isUse = true;
        Assert.True(cell.GetIsaAdjoin(1, 0, out dir));
        // The right edge is in use as well, but it meets the forward edge at point 1; at point 0
        // the answer is the left edge.
        Assert.Equal(0, dir);

        // first and last rows along the edge's axis have no side edge
        Assert.Null(grid.gridArray[2, 0].GetSideEdgeByEdge(0, 0));
        Assert.Null(grid.gridArray[2, 5].GetSideEdgeByEdge(2, 1));
        Assert.Null(grid.gridArray[0, 2].GetSideEdgeByEdge(1, 0));
        // An unknown edge number or point number gives null and no exception.
        Assert.Null(cell.GetSideEdgeByEdge(7, 0));
        Assert.Null(cell.GetSideEdgeByEdge(0, -2));
    }

    [Fact]
    public void Side_grid_by_edge_is_the_other_listed_cell()
    {
        var grid = Grid(3, 3);
        var cell = grid.gridArray[1, 1];
        Assert.Same(grid.gridArray[2, 1], cell.GetSideGridByEdge(2));
        Assert.Same(grid.gridArray[1, 0], cell.GetSideGridByEdge(3));
        // The left edge of column 0 is on the border and lists a single cell, so there is no other
        // one to return.
        Assert.Null(grid.gridArray[0, 0].GetSideGridByEdge(0));
    }

    [Fact]
    public void Placeable_type_footprints_offsets_and_facings()
    {
        var type = new PlacedObjectTypeSO { width = 2, height = 3 };
        var down = type.GetGridPositionList(new(4, 5), PlacedObjectTypeSO.Dir.Down).Select(v => (v.X, v.Y));
        Assert.Equal(Range(4, 5, 5, 7), down);
        var left = type.GetGridPositionList(new(4, 5), PlacedObjectTypeSO.Dir.Left).Select(v => (v.X, v.Y));
        // A quarter turn swaps the sides: the 2 × 3 type covers 3 cells along x and 2 along z from
        // the same origin cell.
        Assert.Equal(Range(4, 6, 5, 6), left);
        Assert.Equal(new Engine.Geometry.Vector2Int(2, 3), type.GetRotationOffset(PlacedObjectTypeSO.Dir.Up));
        // Offsets are in cells. The x shift for Right is the type's height, 3, because its sides
        // are swapped.
        Assert.Equal(new Engine.Geometry.Vector2Int(3, 0), type.GetRotationOffset(PlacedObjectTypeSO.Dir.Right));
        Assert.Equal(180, type.GetRotationAngle(PlacedObjectTypeSO.Dir.Up));
        // Casts such as 7 and 9 are values the enum does not name; the methods answer with a fixed
        // default and do not throw.
        Assert.Equal(0, type.GetRotationAngle((PlacedObjectTypeSO.Dir)7));
        Assert.Equal(PlacedObjectTypeSO.Dir.Down, PlacedObjectTypeSO.GetDir(new(1, 1), new(1, 1)));
        // The target differs on both axes, +1 in x and -1 in y, and the x difference decides.
        Assert.Equal(PlacedObjectTypeSO.Dir.Right, PlacedObjectTypeSO.GetDir(new(1, 1), new(2, 0)));
        Assert.Equal(PlacedObjectTypeSO.Dir.Up, PlacedObjectTypeSO.GetDir(new(1, 1), new(1, 2)));
        Assert.Equal(PlacedObjectTypeSO.Dir.Left, PlacedObjectTypeSO.GetNextDir((PlacedObjectTypeSO.Dir)9));
        Assert.Equal(PlacedObjectTypeSO.Dir.Down, PlacedObjectTypeSO.GetNextDir(PlacedObjectTypeSO.Dir.Right));
        Assert.Equal(new Engine.Geometry.Vector2Int(0, -1), PlacedObjectTypeSO.GetDirForwardVector((PlacedObjectTypeSO.Dir)9));
    }
}
