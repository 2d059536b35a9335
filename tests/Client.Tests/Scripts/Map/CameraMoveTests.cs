/*
 * Drives the CameraMove tool against a real GridBuildingSystem and checks its grid lines, edge
 * markers, cell painting, movement and saved map records. The constructor sets up a camera looking
 * straight down on a ground slab, and Tool builds a two-storey grid with the tool and its toggles,
 * then steps one frame. Tests then change toggles or simulated input, step the loop, and read the
 * tool's collections or the log. The save tests call the tool directly and compare the Saved
 * results with the live storeys.
 */
using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.Json;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Client.Tests.Scripts.Map;

/// <summary>The map-painting tool over a building system whose storeys grow from the origin, with the mouse driven in window pixels.</summary>
public sealed class CameraMoveTests : ClientFixture
{
    /// <summary>
    /// Kept so that PointAt can turn a world position into the mouse position that lies over it.
    /// </summary>
    private readonly Engine.Rendering.Camera _camera;

    public CameraMoveTests()
    {
        Loop.SetSurfaceSize(1280, 720);
        var camObj = new SceneObject("Camera") { Tag = Tags.MainCamera };
        // Placed 80 above the ground and turned to look down, with world Z as the up direction of
        // the view, so that low cells near the origin can be pointed at.
        camObj.Transform.Position = new Vector3(20, 80, 20);
        camObj.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        _camera = camObj.AddComponent<Engine.Rendering.Camera>();
        _camera.farClipPlane = 500f;
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top face at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        new SceneObject("Mouse3D").AddComponent<Mouse3D>();
    }

    private (CameraMove Tool, GridBuildingSystem System) Tool(int size = 6, bool edges = false, bool paintEnabled = false, int helpCells = 0, float helpCellSize = 0f)
    {
        var obj = new SceneObject("GridBuildingSystem");
        // These named children are in place before the building system is added to their parent.
        foreach (var name in new[] { "LeftUpGirdPoint", "RightUpGirdPoint", "RightDownGirdPoint", "LeftDownGirdPoint", "GirdCenter" })
            new SceneObject(name).Transform.SetParent(obj.Transform, false);
        var system = obj.AddComponent<GridBuildingSystem>(s =>
        {
            s.gridWidth = s.gridHeight = s.gridHelpWidth = s.gridHelpHeight = size;
            s.gridVerticalCount = 2;
            // With helpCells at 0 the help grid has as many cells as a storey and both cell sizes
            // keep their defaults. For the help-grid test, 2 help cells of size 5 cover the same
            // 10 units as 10 storey cells of size 1.
            if (helpCells > 0)
            {
                s.gridHelpWidth = s.gridHelpHeight = helpCells;
                s.cellSize = 1f;
                s.cellHelpSize = helpCellSize;
            }
        });
        var parent = new SceneObject("Visuals").Transform;
        var enable = new SceneObject("EnableT").AddComponent<Toggle>();
        enable.isOn = paintEnabled;
        var showEdges = new SceneObject("ShowEdgeT").AddComponent<Toggle>();
        showEdges.isOn = edges;
        var tool = new SceneObject("ToolCamera").AddComponent<CameraMove>(t =>
        {
            t.girdVisualizationSquare = SceneTemplate.Parse("""{ "name": "Square", "components": [ { "type": "SpriteRenderer" } ] }""");
            t.edgeTemplate = SceneTemplate.Parse("""{ "name": "Edge" }""");
            t.wLine = SceneTemplate.Parse("""{ "name": "WLine" }""");
            t.hLine = SceneTemplate.Parse("""{ "name": "HLine" }""");
            t.girdVisualizationParent = parent;
            t.enableT = enable;
            t.showEdgeT = showEdges;
        });
        // Callers read the lines and grids without stepping first, so those must be built by the
        // end of this frame.
        Loop.Step();
        return (tool, system);
    }

    private void PointAt(Vector3 world) => Loop.Input.MousePosition = _camera.PixelToPointer(_camera.WorldToScreenPoint(world));

    [Fact]
    public void A_fifty_cell_storey_gets_fifty_two_lines_each_way_stretched_over_the_grid()
    {
        var (tool, _) = Tool(size: 50);
        Assert.Contains("SquareRenderer线生成", Log.Texts(LogKind.Info));
        var along = tool.Lines.GroupBy(l => l.Name).ToDictionary(g => g.Key, g => g.ToList());
        // Fifty cells have 51 boundaries, yet 52 lines are expected each way, one more than the
        // boundaries.
        Assert.Equal(52, along["HLine"].Count);
        Assert.Equal(52, along["WLine"].Count);
        Assert.All(along["HLine"], l => Assert.Equal(100f, l.Transform.LocalScale.Y, 3));
        Assert.All(along["WLine"], l => Assert.Equal(100f, l.Transform.LocalScale.X, 3));
        // The first line is centred along its length: Z 50 is half of the 100 it is stretched to.
        Assert.Equal(50f, along["HLine"][0].Transform.Position.Z, 3);
        Assert.Equal(0f, along["HLine"][0].Transform.Position.X, 3);
    }

    [Fact]
    public void Showing_the_edges_makes_one_marker_per_edge_and_hiding_destroys_them()
    {
        var (tool, _) = Tool(size: 50);
        tool.showEdgeT!.isOn = true;
        // The count is 2 * 50 * 50 + 50 + 50 = 5100: two edges per cell plus one closing row and
        // one closing column. Markers share the index of their edge, which the comparison at index
        // 7 relies on.
        Assert.Equal(5100, tool.edgeVisualizationSquares.Count);
        var marker = tool.edgeVisualizationSquares[7];
        Assert.Equal(tool.lowerLayersGrid!.EdgeArray[7].position, marker.Transform.Position);
        tool.showEdgeT.isOn = false;
        Assert.Empty(tool.edgeVisualizationSquares);
        // The list empties at once, but the marker is checked for destruction only after a frame
        // has run.
        Loop.Step();
        Assert.False(SceneObject.IsAlive(marker));
    }

    [Fact]
    public void Painting_disables_the_cell_under_the_mouse_and_shows_its_square_and_repainting_keeps_it()
    {
        var (tool, _) = Tool();
        var grid = tool.lowerLayersGrid!;
        // The enable toggle is off here, so holding the button over a cell paints it as disabled.
        PointAt(grid.GetWorldPosition(2, 3));
        Loop.Input.SetMouseButton(0, true);
        Loop.Step();
        Assert.False(grid.gridArray[2, 3].isEnable);
        var square = tool.VisualizationSquares[2, 3]!;
        Assert.Equal("2|3", square.Name);
        Assert.True(square.ActiveSelf);
        Assert.Equal(grid.GetWorldPosition(2, 3), square.Transform.Position);
        // The button stays down, so these frames paint the same cell again; the square must be
        // reused, not replaced.
        Loop.StepFrames(3);
        Assert.Same(square, tool.VisualizationSquares[2, 3]);
        Assert.True(square.ActiveSelf);

        // Only the toggle changes. The held button now paints the cell as enabled, which hides its
        // square but keeps the object, so its colour can still be read below.
        tool.enableT!.isOn = true;
        Loop.Step();
        Assert.True(grid.gridArray[2, 3].isEnable);
        Assert.False(square.ActiveSelf);
        tool.UpdataVisualizationSquares();
        Assert.Equal(CameraMove.EnabledColor, square.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void The_wheel_moves_along_up_and_the_arrows_move_against_forward_for_up()
    {
        var (tool, _) = Tool();
        var start = tool.Transform.Position;
        Loop.Input.WheelDelta = 1f;
        Loop.Step();
        Assert.Equal(0.5f, (tool.Transform.Position - start).Y, 4);
        // The wheel is cleared so that the next step moves by the key alone; X and Z are still
        // measured from the first position.
        Loop.Input.WheelDelta = 0f;
        Loop.Input.SetKey(Engine.Input.KeyCode.Up, true);
        Loop.Step();
        Assert.Equal(-0.3f, tool.Transform.Position.Z - start.Z, 4);
    }

    [Fact]
    public void Save_builds_the_split_of_every_storey_and_skips_a_help_grid_whose_probes_leave_storey_zero()
    {
        var (tool, system) = Tool();
        system.gridList[0].gridArray[1, 1].isEnable = false;
        tool.SaveGridMap();
        // Two storeys, each split in two along both axes, give 8 pieces. The disabled cell (1, 1)
        // of storey 0 falls in the first piece at the same indices.
        Assert.Equal(2 * 4, tool.SavedPieces.Count);
        Assert.Equal((6, 6, 2), (tool.SavedHeader!.gridWidth, tool.SavedHeader.gridHeight, tool.SavedHeader.allGridMaps.Length));
        Assert.False(tool.SavedPieces[0].gridArray![1, 1].isEnable);
        // A help grid that cannot be matched to storey 0 is logged and left out, while the storey
        // pieces are still saved.
        Assert.Empty(tool.SavedHelpPieces);
        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("help grid"));
        Assert.Contains("i1xIndex1zIndex1", Log.Texts(LogKind.Info));

        tool.SaveGridMapOld();
        Assert.Equal(2, tool.SavedWholeMap!.allGridMaps.Length);
    }

    [Fact]
    public void The_help_grid_split_reads_each_help_cells_edges_from_the_middles_of_its_block_in_storey_zero()
    {
        var (tool, system) = Tool(size: 10, helpCells: 2, helpCellSize: 5f);
        var storey = system.gridList[0];
        system.GetHelpGrid()!.gridArray[1, 0].isEnable = false;
        tool.SaveGridMap();

        Assert.Equal(2 * 4, tool.SavedHelpPieces.Count);
        // The help cell size of 5 appears in the header as 500.
        Assert.Equal((2, 2, 500), (tool.SavedHelpHeader!.gridWidth, tool.SavedHelpHeader.gridHeight, tool.SavedHelpHeader.cellSize));
        // Disassembled by 2, each help piece holds one help cell; piece [1][0] is help cell (1, 0), the block from storey cell (5, 0).
        var cell = tool.SavedHelpPieces.First(p => (p.xOffset, p.yOffset) == (1, 0)).gridArray![0, 0];
        Assert.False(cell.isEnable);
        // The block spans storey cells (5, 0) to (9, 4), and its middle offset is 5 / 2 = 2. The
        // left edge therefore comes from (5, 2), forward from (7, 4), right from (9, 2) and back
        // from (7, 0).
        Assert.Equal(storey.gridArray[5, 2].leftEdgeObjects!.index, cell.leftEdgeDate);
        Assert.Equal(storey.gridArray[7, 4].forwardEdgeObjects!.index, cell.forwardEdgeDate);
        Assert.Equal(storey.gridArray[9, 2].rightEdgeObjects!.index, cell.rightEdgeDate);
        Assert.Equal(storey.gridArray[7, 0].backEdgeObjects!.index, cell.backEdgeDate);

        var single = new GridDate();
        tool.SaveEdgeHelpDateBind(system.GetHelpGrid()!.gridArray[1, 0], 1, 0, 5, single);
        Assert.Equal(JsonMapper.ToJson(cell), JsonMapper.ToJson(single));
        // Help cell (2, 1) would start at storey cell x = 10, past the last index 9, so the call
        // logs an error instead of throwing.
        tool.SaveEdgeHelpDateBind(system.GetHelpGrid()!.gridArray[1, 1], 2, 1, 5, new GridDate());
        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("help cell (2, 1) of 5 storey cells has no edges in storey 0"));
    }

    [Fact]
    public void The_whole_map_helpers_build_the_same_storey_record_step_by_step()
    {
        var (tool, system) = Tool();
        var grid = system.gridList[0];
        grid.gridArray[3, 2].isEnable = false;
        // The cells must exist beforehand, width as the outer list and height as the inner; the
        // edge array is left to the helpers, which run in the order edges, cell bindings,
        // edge-to-cell bindings.
        var stepwise = new GridMapDate { gridArray = Enumerable.Range(0, grid.width).Select(_ => Enumerable.Range(0, grid.height).Select(_ => new GridDate()).ToList()).ToList() };
        tool.SaveEdgeDateOld(grid, stepwise);
        tool.SaveEdgeDateBindOld(grid, stepwise);
        tool.SaveGridObjectBindEdgeOld(grid, stepwise);

        tool.SaveGridMapOld();
        var whole = tool.SavedWholeMap!.allGridMaps[0];
        Assert.Equal(JsonMapper.ToJson(whole.gridArray), JsonMapper.ToJson(stepwise.gridArray));
        Assert.Equal(JsonMapper.ToJson(whole.EdgeArray), JsonMapper.ToJson(stepwise.EdgeArray));
        Assert.Equal(2 * 6 * 6 + 6 + 6, stepwise.EdgeArray.Length);
        Assert.False(stepwise.gridArray[3][2].isEnable);
        // A cell stores its edge as an index into EdgeArray, and the edge must refer back to that
        // very cell instance, not to an equal copy.
        Assert.Contains(stepwise.EdgeArray[stepwise.gridArray[3][2].rightEdgeDate].GridObjects, d => ReferenceEquals(d, stepwise.gridArray[3][2]));
    }
}
