/*
 * Checks the single-area grid: how cells share edge objects, how world positions map to indices
 * and back, and how cells hold placed objects, parents and change events. The area number sets
 * which way the grid grows from its origin: 1 is left up, 2 right up, 3 right down and 4 left
 * down, and the other values tried behave as 2. Edge slots are numbered 0 left, 1 forward, 2 right
 * and 3 back, and most edge assertions depend on that order. Tests build their grids directly or
 * through Grid(), which gives all five origins the same point, so that only the area number
 * changes the layout.
 */
using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GirdBuild;

public sealed class GridXZTests : ClientFixture
{
    private static GridXZ Grid(int w, int h, float c = 2f, int area = 2, Vector3? origin = null) =>
        new(w, h, c, GridTestPoints.AllAt(origin ?? Vector3.Zero), 0f, area);

    [Fact]
    public void A_one_cell_grid_has_its_four_edges_in_side_order_each_listing_the_cell()
    {
        var grid = Grid(1, 1);
        var cell = grid.gridArray[0, 0];
        Assert.Equal(4, grid.EdgeArray.Length);
        // Slot order equals creation order for the first cell, so indices 0 to 3 can be read as
        // sides.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { cell.leftEdgeObjects!.index, cell.forwardEdgeObjects!.index, cell.rightEdgeObjects!.index, cell.backEdgeObjects!.index });
        Assert.All(grid.EdgeArray, e => Assert.Equal(new[] { cell }, e.GridObjects));
    }

    [Fact]
    public void Neighbours_share_one_edge_object_that_lists_both_cells()
    {
        var grid = Grid(2, 2);
        // Four separate cells would need 16 edges; the four inner borders are shared, which leaves
        // 12.
        Assert.Equal(12, grid.EdgeArray.Length);
        var a = grid.gridArray[0, 0];
        var b = grid.gridArray[1, 0];
        Assert.Same(a.rightEdgeObjects, b.leftEdgeObjects);
        Assert.Equal(new[] { a, b }, a.rightEdgeObjects!.GridObjects);
        var up = grid.gridArray[0, 1];
        // Cell [0, 1] adds edges 4, 5 and 6 and reuses edge 1, the forward edge of [0, 0], as its
        // back. This also shows that z advances before x while the grid is built, since [0, 1]
        // gets its numbers directly after [0, 0].
        Assert.Equal(new[] { 4, 5, 6, 1 }, new[] { up.leftEdgeObjects!.index, up.forwardEdgeObjects!.index, up.rightEdgeObjects!.index, up.backEdgeObjects!.index });
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(5, 7, 4)]
    [InlineData(3, 3, 9)]
    public void Every_area_builds_2wh_plus_w_plus_h_shared_edges_with_index_equal_to_slot(int w, int h, int area)
    {
        var grid = Grid(w, h, 1.5f, area);
        // There are (w + 1) * h edges across x and w * (h + 1) across z, which adds up to 2wh + w
        // + h. For 7 by 5 that is 40 + 42 = 82.
        Assert.Equal(2 * w * h + w + h, grid.EdgeArray.Length);
        for (var i = 0; i < grid.EdgeArray.Length; i++) Assert.Equal(i, grid.EdgeArray[i].index);
        for (var x = 0; x < w; x++)
        for (var z = 0; z < h; z++)
        {
            var cell = grid.gridArray[x, z];
            var near = grid.GetNearbyGridObject(x, z);
            // The neighbour array uses the same side order as GetEdge, so one number addresses
            // both the edge and the cell behind it.
            for (var side = 0; side < 4; side++)
            {
                var edge = cell.GetEdge(side)!;
                Assert.Contains(cell, edge.GridObjects);
                if (near[side] is { } n)
                {
                    // The opposite side is two steps on: this cell's right (2) is the neighbour's
                    // left (0), and its forward (1) is the neighbour's back (3).
                    Assert.Same(edge, n.GetEdge((side + 2) % 4));
                    Assert.Equal(2, edge.GridObjects.Count);
                }
                else
                {
                    // Without a neighbour the side lies on the rim of the grid, and its edge lists
                    // this cell alone.
                    Assert.Single(edge.GridObjects);
                }
            }
        }
    }

    [Fact]
    public void Adding_a_third_cell_to_an_edge_empties_its_list_first()
    {
        // In a row of three the edge between the first two cells is already full, so adding the
        // last cell drops both before storing it.
        var grid = Grid(3, 1);
        var edge = grid.gridArray[0, 0].rightEdgeObjects!;
        var third = grid.gridArray[2, 0];
        edge.AddGridObject(third);
        Assert.Equal(new[] { third }, edge.GridObjects);
        // Adding the same cell again does not produce a second entry.
        edge.AddGridObject(third);
        Assert.Single(edge.GridObjects);
    }

    /// <summary>
    /// Each row gives the area, the point and the expected x and z. The grid spans 100 units per
    /// axis, so 107 is past the far side but still snaps to column 49, while 111 is too far. Past
    /// the far side only the offending axis becomes -1; past the origin side by more than about 4
    /// units both do, as -4.1 shows. NaN, infinity and values too large for an index also give -1
    /// on their own axis.
    /// </summary>
    public static TheoryData<int, Vector3, int, int> XZCases() => new()
    {
        // area 2, origin 0, cell 2, 50 x 50
        { 2, new Vector3(-3.9f, 0, 5), 0, 2 },
        { 2, new Vector3(-4.1f, 0, 5), -1, -1 },
        { 2, new Vector3(5, 0, -4.1f), -1, -1 },
        { 2, new Vector3(107, 0, 1), 49, 0 },
        { 2, new Vector3(111, 0, 1), -1, 0 },
        { 2, new Vector3(1, 0, 111), 0, -1 },
        { 2, new Vector3(float.NaN, 0, 3), -1, 1 },
        { 2, new Vector3(1, 0, float.PositiveInfinity), 0, -1 },
        { 2, new Vector3(1e30f, 0, 1), -1, 0 },
        // area 4 grows toward -x, -z: a point just inside is cell 0, 4 units past the origin side snaps
        { 4, new Vector3(-0.5f, 0, -0.5f), 0, 0 },
        { 4, new Vector3(-2.5f, 0, -4.5f), 1, 2 },
        { 4, new Vector3(3.9f, 0, -1), 0, 0 },
        { 4, new Vector3(4.1f, 0, -1), -1, -1 },
        { 1, new Vector3(-1, 0, -4.1f), -1, -1 },
        { 3, new Vector3(1, 0, 3.9f), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(XZCases))]
    public void GetXZ_applies_the_origin_side_tolerance_and_the_far_side_snap(int area, Vector3 p, int x, int z)
    {
        var grid = Grid(50, 50, 2f, area);
        grid.GetXZ(p, out var gx, out var gz);
        Assert.Equal((x, z), (gx, gz));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Cell_centres_lie_in_the_area_and_map_back_to_their_indices(int area)
    {
        // Unequal width and height, a fractional cell size and spread origins make swapped axes or
        // a wrong origin show up in the round trip.
        var grid = new GridXZ(6, 4, 1.5f, GridTestPoints.Spread(new Vector3(3, 1, -2)), 2.5f, area);
        var o = grid.GetOriginPosition();
        for (var x = 0; x < 6; x++)
        for (var z = 0; z < 4; z++)
        {
            var p = grid.GetWorldPosition(x, z);
            Assert.Equal(p, grid.GetPoint(x, z));
            Assert.Equal(o.Y, p.Y);
            // A positive product means the centre lies on the side that the offset sign points to,
            // and strictly inside the area rather than on its border, whichever way the area
            // grows.
            Assert.True((p.X - o.X) * grid.xoffset > 0 && (p.Z - o.Z) * grid.zoffset > 0);
            grid.GetXZ(p, out var gx, out var gz);
            Assert.Equal((x, z), (gx, gz));
            Assert.Same(grid.gridArray[x, z], grid.GetGridObject(p));
        }
    }

    [Fact]
    public void Origins_are_raised_by_the_storey_height_and_area_four_starts_half_a_cell_inside()
    {
        var o = new Vector3(4, 1, 6);
        var grid = new GridXZ(3, 3, 2f, GridTestPoints.AllAt(o), 2.5f, 4);
        // The height argument is added to Y only: (4, 1, 6) becomes (4, 3.5, 6).
        Assert.Equal(o + new Vector3(0, 2.5f, 0), grid.GetOriginPosition());
        // Cell [0, 0] is centred half a 2-unit cell from the origin, toward -x and -z in this
        // area, at (3, 3.5, 5).
        Assert.Equal(grid.GetOriginPosition() + new Vector3(-1, 0, -1), grid.GetWorldPosition(0, 0));
        Assert.Equal(GridDirection.LeftDown, grid.GetGridDirection());
        // Area 7 names no quadrant and falls back to right up.
        Assert.Equal(GridDirection.RightUp, Grid(1, 1, 1, 7).GetGridDirection());
    }

    [Fact]
    public void In_a_negative_x_area_the_left_slot_is_shared_with_x_minus_1_but_edges_sit_on_world_sides()
    {
        var grid = Grid(3, 1, 2f, area: 1);
        var first = grid.gridArray[0, 0];
        // Sharing follows the indices: slot 2 of column x is slot 0 of column x + 1, even though
        // column x + 1 lies toward world -x here. Code that needs an edge's real place must read
        // its position and not infer it from the slot.
        Assert.Same(first.rightEdgeObjects, grid.gridArray[1, 0].leftEdgeObjects);
        // the first column's own left edge is on its world -x side, which faces index neighbour x+1
        Assert.Equal(grid.GetWorldPosition(0, 0).X - 1f, first.leftEdgeObjects!.position.X);
        Assert.True(grid.GetWorldPosition(1, 0).X < first.leftEdgeObjects.position.X);
    }

    [Fact]
    public void Edge_rotations_are_identity_along_x_and_a_quarter_turn_along_z()
    {
        var cell = Grid(1, 1).gridArray[0, 0];
        Assert.Equal(Quaternion.Identity, cell.forwardEdgeObjects!.rotation);
        Assert.Equal(Quaternion.Identity, cell.backEdgeObjects!.rotation);
        // A turned edge maps the z axis onto +x; the comparison allows for float rounding at five
        // decimals.
        var turned = Vector3.Transform(Vector3.UnitZ, cell.leftEdgeObjects!.rotation);
        Assert.Equal(1f, turned.X, 5);
        Assert.Equal(0f, turned.Z, 5);
    }

    [Fact]
    public void Disabled_cells_neither_store_nor_notify_and_cleared_cells_keep_the_reference()
    {
        var grid = Grid(2, 2);
        var changes = new List<(int, int)>();
        // The handler records coordinates, so the test can tell which cell raised the event as
        // well as how often.
        grid.OnGridObjectChanged += (_, e) => changes.Add((e.x, e.z));
        var placed = new Engine.Scene.SceneObject("placed").AddComponent<PlacedObject>();

        var cell = grid.gridArray[1, 0];
        // The cell must be disabled before the calls, because SetPlacedObject and
        // ClearPlacedObject check that state when they run.
        cell.SetEnable(false);
        cell.SetPlacedObject(placed);
        cell.ClearPlacedObject();
        Assert.Null(cell.placedObject);
        Assert.Empty(changes);
        Assert.False(cell.CanBuild());

        var open = grid.gridArray[0, 1];
        open.SetPlacedObject(placed);
        Assert.False(open.CanBuild());
        open.ClearPlacedObject();
        // Clearing raises a second change event but leaves the reference in place, so a null check
        // on placedObject does not tell whether a cell was cleared.
        Assert.Same(placed, open.placedObject);
        Assert.Equal(new[] { (0, 1), (0, 1) }, changes);
        placed.DestroySelf();
        // One frame is run after DestroySelf before the cell is expected to be free for building
        // again.
        Loop.Step(0.02f);
        Assert.True(open.CanBuild());
    }

    [Fact]
    public void Set_grid_object_outside_does_nothing_and_positions_are_validated_against_the_size()
    {
        var grid = Grid(6, 6);
        var count = 0;
        grid.OnGridObjectChanged += (_, _) => count++;
        // The cell carries coordinates (9, 9) but is later stored at [5, 5]; the slot is chosen by
        // the arguments of SetGridObject, not by the cell.
        var replacement = grid.CreateGridObject(9, 9);
        // On a 6 by 6 grid the valid indices are 0 to 5, so 6 and -1 are both just outside and
        // must neither store nor raise the event.
        grid.SetGridObject(6, 0, replacement);
        grid.SetGridObject(-1, 0, replacement);
        Assert.Equal(0, count);
        grid.SetGridObject(5, 5, replacement);
        Assert.Same(replacement, grid.GetGridObject(5, 5));
        Assert.Equal(1, count);
        Assert.Null(grid.GetGridObject(6, 0));

        // Each axis is clamped on its own: 9 drops to 5 and -3 rises to 0.
        Assert.Equal(new Vector2Int(5, 0), grid.ValidateGridPosition(new Vector2Int(9, -3)));
        Assert.True(grid.IsValidGridPosition(new Vector2Int(5, 5)));
        Assert.False(grid.IsValidGridPosition(new Vector2Int(6, 5)));
        Assert.True(grid.IsValidGridPositionWithPadding(new Vector2Int(2, 3)));
        // (4, 2) is inside the grid, but the padded check also refuses cells near the rim.
        Assert.False(grid.IsValidGridPositionWithPadding(new Vector2Int(4, 2)));
    }

    [Fact]
    public void Cell_parents_and_edge_directions()
    {
        var grid = Grid(2, 1);
        var a = grid.gridArray[0, 0];
        var b = grid.gridArray[1, 0];
        Assert.True(b.SetParentGridObject(a));
        // Setting the same parent twice succeeds both times, yet the child is listed once.
        Assert.True(b.SetParentGridObject(a));
        Assert.Single(a.childGridObjects);
        b.SetEnable(false);
        Assert.False(b.SetParentGridObject(b));

        Assert.Equal(2, a.GetDirection(a.rightEdgeObjects!));
        Assert.Equal(0, b.GetDirection(a.rightEdgeObjects!.index));
        // The two overloads differ for an edge the cell does not own: given an edge object the
        // answer is 1, given a bare index it is -1.
        Assert.Equal(1, a.GetDirection(new EdgeObj { index = 999 }));
        Assert.Equal(-1, a.GetDirection(999));
        // A side number outside 0 to 3 yields the left edge, not null.
        Assert.Same(a.leftEdgeObjects, a.GetEdge(7));
        Assert.Same(a.backEdgeObjects, a.GetEdge(EdgeObj.EdgeDirection.Back));
    }

    /// <summary>
    /// The rows cover an empty or negative size, a cell size that is zero or not finite, four
    /// origins where five are needed, and 50000 * 50000 = 2.5 billion cells, which is more than an
    /// int can count.
    /// </summary>
    public static TheoryData<int, int, float, int> BadArguments() => new()
    {
        { 0, 5, 1f, 5 },
        { 5, -1, 1f, 5 },
        { 5, 5, 0f, 5 },
        { 5, 5, float.NaN, 5 },
        { 5, 5, float.PositiveInfinity, 5 },
        { 5, 5, 1f, 4 },
        { 50000, 50000, 1f, 5 },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_construction_arguments_throw_argument_exceptions(int w, int h, float c, int points)
    {
        var origins = Enumerable.Repeat(Vector3.Zero, points).ToArray();
        // Assert.Throws demands this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => new GridXZ(w, h, c, origins, 0f, 2));
    }

    [Fact]
    public void Area_by_world_position_and_origin_lists()
    {
        var grid = new GridXZ(2, 2, 1f, GridTestPoints.Spread(Vector3.Zero), 0f, 2);
        // The area is chosen by comparing with the centre, and a coordinate equal to it counts as
        // right or up; that is why z = 0 gives LeftUp and the centre itself RightUp.
        Assert.Equal(GridDirection.LeftUp, grid.GetGridDirectionByWorld(new Vector3(-1, 0, 0)));
        Assert.Equal(GridDirection.LeftDown, grid.GetGridDirectionByWorld(new Vector3(-1, 0, -1)));
        Assert.Equal(GridDirection.RightDown, grid.GetGridDirectionByWorld(new Vector3(0, 0, -1)));
        Assert.Equal(GridDirection.RightUp, grid.GetGridDirectionByWorld(Vector3.Zero));
        Assert.Equal(new Vector3(-10, 0, -10), grid.GetOriginPosition(new Vector3(-1, 0, -1)));
        Assert.Equal(Vector3.Zero, grid.GetOriginPositionByGridDirection((GridDirection)9));

        var list = new List<Vector3> { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0) };
        grid.SetOriginPositions(list);
        // The list order is fixed: the second entry is the right up origin and the fifth the
        // centre. A list of four is refused.
        Assert.Equal(new Vector3(5, 0, 0), grid.GetOriginPositionCenter());
        Assert.Equal(new Vector3(2, 0, 0), grid.RUoriginPosition);
        Assert.Throws<ArgumentException>(() => grid.SetOriginPositions(list.Take(4).ToList()));
    }
}
