/*
 * Checks the older grid, where one array of 2w by 2h cells covers four quadrants around a centre.
 * The tests build it through Grid(), with quadrant origins 10 units from zero on both axes and
 * 2-unit cells, then read cells, edges and positions back. Low x indices form the left half and
 * low z indices the lower half, and in every quadrant the indices count outward from the centre.
 */
using System.Numerics;
using Client.Framework;
using Engine.Geometry;

namespace Client.Tests.Scripts.Framework.GirdBuild;

public sealed class GridXZOldTests : ClientFixture
{
    private static GridXZOld Grid(int w = 2, int h = 2) => new(w, h, 2f, GridTestPoints.Spread(Vector3.Zero), 0f);

    [Fact]
    public void Four_quadrants_of_cells_each_with_a_full_edge_array_of_its_own()
    {
        var grid = Grid();
        // With w = h = 2 the array is 4 by 4, and a quadrant has 2*2*2 + 2 + 2 = 12 edges.
        Assert.Equal(16, grid.gridArray.Length);
        Assert.Equal(GridDirection.LeftDown, grid.gridArray[0, 0].GetGridDirection());
        Assert.Equal(GridDirection.LeftUp, grid.gridArray[1, 2].GetGridDirection());
        Assert.Equal(GridDirection.RightDown, grid.gridArray[2, 1].GetGridDirection());
        Assert.Equal(GridDirection.RightUp, grid.gridArray[3, 3].GetGridDirection());
        foreach (var d in new[] { GridDirection.LeftUp, GridDirection.RightUp, GridDirection.RightDown, GridDirection.LeftDown })
        {
            var edges = grid.GetEdgeArrayByGridDirection(d);
            Assert.Equal(12, edges.Length);
            for (var i = 0; i < edges.Length; i++) Assert.Equal(i, edges[i].index);
        }
    }

    [Fact]
    public void Cells_across_a_centre_line_are_not_neighbours_and_edges_sit_on_world_sides()
    {
        var grid = Grid();
        var left = grid.gridArray[0, 0];
        var right = grid.gridArray[2, 0];
        // Columns 0 and 2 are the innermost ones of the left and right halves, so their facing
        // sides are separate edges.
        Assert.NotSame(left.GetEdge(2), right.GetEdge(0));
        Assert.Null(grid.GetNearbyGridObject(GridDirection.LeftDown, 0, 0)[2]);
        // in the left half index x+1 lies toward world -x: it shares this cell's world-left edge
        var outer = grid.gridArray[1, 0];
        Assert.Same(left.GetEdge(0), outer.GetEdge(2));
        Assert.Equal(grid.GetPoint(0, 0).X - 1f, left.GetEdge(0)!.position.X);
        Assert.Equal(new Vector3(-10, 0, -10), grid.GetWorldPosition(0, 0));
        Assert.Equal(new Vector3(-12, 0, -10), grid.GetWorldPosition(1, 0));
        Assert.Equal(new Vector3(12, 0, 12), grid.GetWorldPosition(3, 3));
    }

    [Fact]
    public void GetXZ_clamps_into_the_quadrant_instead_of_rejecting()
    {
        var grid = Grid(5, 5);
        // x stops at 4, the outermost left column, while z is 5 + (12 - 10) / 2 = 6, counted after
        // the five lower rows.
        grid.GetXZ(new Vector3(-110, 0, 12), out var x, out var z);
        Assert.Equal((4, 6), (x, z));
        grid.GetXZ(new Vector3(-5, 0, -5), out x, out z);
        Assert.Equal((0, 0), (x, z));
        grid.GetXZ(new Vector3(13, 0, 1000), out x, out z);
        Assert.Equal((7, 9), (x, z));
        // NaN is not clamped: its own axis becomes -1 and the other is still resolved.
        grid.GetXZ(new Vector3(float.NaN, 0, 12), out x, out z);
        Assert.Equal((-1, 6), (x, z));
    }

    [Fact]
    public void Edges_keep_every_cell_and_only_the_left_down_quadrant_takes_set_grid_object()
    {
        var grid = Grid();
        var edge = grid.gridArray[0, 0].GetEdge(2)!;
        // The edge starts with cell [0, 0] alone and keeps it as two more arrive, unlike a GridXZ
        // edge.
        edge.AddGridObject(grid.gridArray[3, 3]);
        edge.AddGridObject(grid.gridArray[3, 2]);
        Assert.Equal(3, edge.GridObjects.Count);

        var cell = grid.CreateGridObject(GridDirection.RightUp, 3, 3);
        // Index 3 is outside the 2 by 2 range this setter accepts, so the slot keeps its cell;
        // SetGridArray reaches the whole array.
        grid.SetGridObject(3, 3, cell);
        Assert.NotSame(cell, grid.gridArray[3, 3]);
        grid.SetGridArray(3, 3, cell);
        Assert.Same(cell, grid.GetGridObject(3, 3));
        Assert.True(grid.IsValidGridPosition(new Vector2Int(3, 3)));
        // The position passes as valid for the 4 by 4 array, yet the clamp works with the quadrant
        // size and gives 1.
        Assert.Equal(new Vector2Int(1, 1), grid.ValidateGridPosition(new Vector2Int(3, 3)));
    }
}
