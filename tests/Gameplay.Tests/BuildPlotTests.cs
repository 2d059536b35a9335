/*
 * Tests the build plot, its saved files and its map editor through the input a player would give.
 * The constructor hangs a camera over the plot, looking straight down, and builds the plot; Press
 * and Click turn keys and grid cells into input and step the loop. BuildSomething sets up a known
 * plot, and Buildings lists it in a sorted form that can be compared before and after a load.
 * Saves go to the PlotStore paths on disk, where some tests damage or edit them before loading.
 */
using System.Numerics;
using Client.Framework;
using Client.Tests;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Game;

namespace Gameplay.Tests;

/// <summary>The gameplay module's build plot on the frame stepper, driven by keys and the mouse through the input state.</summary>
public sealed class BuildPlotTests : ClientFixture
{
    private readonly Camera _camera;
    private readonly BuildPlot _plot;

    public BuildPlotTests()
    {
        Loop.SetSurfaceSize(1280, 720);
        var camObj = new SceneObject("Camera") { Tag = Tags.MainCamera };
        camObj.Transform.Position = BuildPlot.Corner + new Vector3(6, 40, 6);
        // The view points straight down, so Z serves as the up direction; Y would be parallel to
        // the view and leave the turn about it undefined.
        camObj.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        _camera = camObj.AddComponent<Camera>();
        _camera.farClipPlane = 500f;
        _plot = BuildPlot.Build(new SceneObject("Root").Transform);
        Loop.Step();
    }

    private GridXZ Storey(int s) => _plot.System!.gridList[s];

    /// <summary>
    /// Down and up each get their own step, so every call counts as a new press, even for the same
    /// key twice in a row.
    /// </summary>
    private void Press(KeyCode key)
    {
        Loop.Input.SetKey(key, true);
        Loop.Step();
        Loop.Input.SetKey(key, false);
        Loop.Step();
    }

    /// <summary>
    /// Projects the cell's world position through the camera to get the pointer position, then
    /// steps once so that the mouse is in place before the button goes down. The position is taken
    /// from storey 0 whichever storey is active; seen from above, the same cell is hit on storey 1.
    /// </summary>
    private void Click(int button, int x, int z)
    {
        Loop.Input.MousePosition = _camera.PixelToPointer(_camera.WorldToScreenPoint(Storey(0).GetWorldPosition(x, z)));
        Loop.Step();
        Loop.Input.SetMouseButton(button, true);
        Loop.Step();
        Loop.Input.SetMouseButton(button, false);
        Loop.Step();
    }

    private static List<(int X, int Y)> Cells(PlacedObject placed) => placed.GetGridPositionList().Select(c => (c.X, c.Y)).ToList();

    [Fact]
    public void Keys_select_turn_and_change_storey_and_the_mouse_places_and_removes()
    {
        // Outside build mode a click must leave the grid alone.
        Click(0, 1, 1);
        Assert.Null(Storey(0).gridArray[1, 1].placedObject);

        Press(KeyCode.B);
        Assert.True(_plot.BuildMode);
        Press(KeyCode.Alpha2);
        Press(KeyCode.R);
        Assert.Equal(PlacedObjectTypeSO.Dir.Left, _plot.Facing);
        Click(0, 1, 1);
        var house = Storey(0).gridArray[1, 1].placedObject!;
        Assert.Equal("房子", house.ToString());
        Assert.Equal(PlacedObjectTypeSO.Dir.Left, house.dir);
        // Turned a quarter, the 2 x 3 house covers three columns and two rows.
        Assert.Equal(new[] { (1, 1), (1, 2), (2, 1), (2, 2), (3, 1), (3, 2) }, Cells(house).OrderBy(c => c).ToArray());

        Press(KeyCode.E);
        Assert.Equal(1, _plot.Storey);
        Press(KeyCode.Alpha1);
        Click(0, 1, 1);
        Assert.NotNull(Storey(1).gridArray[1, 1].placedObject);
        // Storeys stop at the ends and do not wrap round: this second E stays on 1, and the second
        // Q below stays on 0.
        Press(KeyCode.E);
        Assert.Equal(1, _plot.Storey);
        Press(KeyCode.Q);
        Press(KeyCode.Q);
        Assert.Equal(0, _plot.Storey);

        // Cell (2, 2) is covered by the house but is not its origin. Removing through it must free
        // the whole footprint, checked below at its two far corners, and must leave the building
        // on the storey above.
        Click(1, 2, 2);
        Assert.False(SceneObject.IsAlive(house.SceneObject));
        Assert.All(new[] { (1, 1), (3, 2) }, c => Assert.True(Storey(0).gridArray[c.Item1, c.Item2].CanBuild()));
        Assert.NotNull(Storey(1).gridArray[1, 1].placedObject);
        // Nothing stands on this cell, so Remove reports false.
        Assert.False(_plot.Remove(new Vector2Int(5, 5)));
    }

    /// <summary>
    /// Sets up the plot for the save tests: a house at (0, 0) and a wall at (1, 5) on storey 0, a
    /// floor at (4, 1) on storey 1 and a disabled cell at (5, 0). Each placement is asserted, since
    /// a failed one would quietly weaken the later comparisons.
    /// </summary>
    private void BuildSomething()
    {
        // Select counts from 0, so 1 picks the house that key 2 picks in the test above.
        _plot.Select(1, PlacedObjectTypeSO.Dir.Down);
        Assert.True(_plot.Place(new Vector2Int(0, 0)));
        _plot.Select(2, PlacedObjectTypeSO.Dir.Right);
        Assert.True(_plot.Place(new Vector2Int(1, 5)));
        Assert.True(_plot.Place(1, _plot.TypeNamed("PlotFloor")!, new Vector2Int(4, 1), PlacedObjectTypeSO.Dir.Up));
        Storey(0).gridArray[5, 0].isEnable = false;
        Loop.Step();
    }

    /// <summary>
    /// Finds the storey of a building by looking for the storey whose origin cell holds that very
    /// object. Identity is needed because cells at the same place on two storeys can hold different
    /// buildings. Sorting makes two lists comparable whatever order Placed returns.
    /// </summary>
    private List<(int Storey, string Type, int X, int Y, PlacedObjectTypeSO.Dir Dir)> Buildings() =>
        Enumerable.Range(0, _plot.System!.gridList.Count)
            .SelectMany(s => _plot.Placed().Where(p => ReferenceEquals(Storey(s).gridArray[p.origin.X, p.origin.Y].placedObject, p))
                .Select(p => (s, p.placedObjectTypeSO!.name, p.origin.X, p.origin.Y, p.dir)))
            .OrderBy(b => b).ToList();

    [Fact]
    public void A_saved_plot_loads_back_with_its_buildings_facings_storeys_and_disabled_cells()
    {
        BuildSomething();
        var before = Buildings();
        Assert.Equal(3, before.Count);
        Assert.True(PlotStore.Save(_plot));
        Assert.True(File.Exists(PlotStore.MapPath));
        Assert.True(File.Exists(PlotStore.BuildingsPath));
        Assert.Empty(Directory.GetFiles(PlotStore.Folder, "*.tmp"));

        // Clears the buildings and enables the cell again, so whatever is there after the load can
        // only have come from the files.
        foreach (var p in _plot.Placed()) p.DestroySelf();
        Storey(0).gridArray[5, 0].isEnable = true;
        Loop.Step();
        Assert.Empty(Buildings());

        Assert.True(PlotStore.Load(_plot));
        Loop.Step();
        Assert.Equal(before, Buildings());
        Assert.False(Storey(0).gridArray[5, 0].isEnable);
        var house = Storey(0).gridArray[0, 0].placedObject!;
        // Each covered cell must refer to the one house, not only its origin cell.
        Assert.All(house.GetGridPositionList(), c => Assert.Same(house, Storey(0).gridArray[c.X, c.Y].placedObject));

        // Loading over a built plot replaces what stands there rather than adding to it.
        Assert.True(PlotStore.Load(_plot));
        Loop.Step();
        Assert.Equal(before, Buildings());
    }

    /// <summary>
    /// A row holds the kind of damage, the text to write and a part of the expected error. For
    /// "map" and "buildings" the text replaces that file, while "edge", "missing" and "huge" leave
    /// it empty and damage the real save in their own way. The map rows get further one by one: no
    /// valid JSON, no header, a width of 100000, an 8 x 8 plot, and at last an acceptable header
    /// without pieces.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSaves => new()
    {
        { "map", "{", "is not a saved plot" },
        { "map", "{\"header\":null,\"pieces\":[]}", "the map file has no header" },
        { "map", "{\"header\":{\"GRID_HEIGHT\":250,\"gridWidth\":100000,\"gridHeight\":6,\"cellSize\":200,\"gridVerticalCount\":2,\"disassembleNum\":2,\"allGridMaps\":[]},\"pieces\":[]}", "the map header" },
        { "map", "{\"header\":{\"GRID_HEIGHT\":250,\"gridWidth\":8,\"gridHeight\":8,\"cellSize\":200,\"gridVerticalCount\":2,\"disassembleNum\":2,\"allGridMaps\":[]},\"pieces\":[]}", "is not this plot's" },
        { "map", "{\"header\":{\"GRID_HEIGHT\":250,\"gridWidth\":6,\"gridHeight\":6,\"cellSize\":200,\"gridVerticalCount\":2,\"disassembleNum\":2,\"allGridMaps\":[]},\"pieces\":[]}", "holds 0 pieces, not 8" },
        { "edge", "", "is outside 0 to" },
        { "buildings", "[[],[],[]]", "lists 3 storeys" },
        { "buildings", "nope", "is not a saved plot" },
        { "missing", "", "does not exist" },
        { "huge", "", "more than the 4194304 allowed" },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_broken_save_is_refused_as_a_whole_and_the_plot_is_left_as_it_was(string file, string text, string reason)
    {
        BuildSomething();
        Assert.True(PlotStore.Save(_plot));
        var map = File.ReadAllText(PlotStore.MapPath);
        switch (file)
        {
            case "map": File.WriteAllText(PlotStore.MapPath, text); break;
            case "buildings": File.WriteAllText(PlotStore.BuildingsPath, text); break;
            // Only the last edge value goes bad, so the pieces before it read well and a load that
            // applied them as it went would be caught. The old number moves to an extra key and
            // the JSON stays valid: a value of 12 becomes 99999,"x":12.
            case "edge": File.WriteAllText(PlotStore.MapPath, ReplaceLast(map, "\"backEdgeDate\":", "\"backEdgeDate\":99999,\"x\":")); break;
            case "missing": File.Delete(PlotStore.BuildingsPath); break;
            // One byte above the limit, the smallest size that must be refused.
            case "huge": File.WriteAllBytes(PlotStore.MapPath, new byte[PlotStore.MaxFileBytes + 1]); break;
        }
        // The wall goes after the save, so the plot differs from the files and even a partial load
        // would show in the comparison.
        foreach (var p in _plot.Placed().Where(p => p.placedObjectTypeSO!.name == "PlotWall")) p.DestroySelf();
        Loop.Step();
        var before = Buildings();
        // Holds the cell object itself, because a refused load must not swap in a new grid with
        // equal contents either.
        var cellBefore = Storey(0).gridArray[2, 2];

        Assert.False(PlotStore.Load(_plot));
        Loop.Step();

        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("Plot load: ") && t.Contains(reason));
        Assert.Equal(before, Buildings());
        Assert.Same(cellBefore, Storey(0).gridArray[2, 2]);
    }

    /// <summary>
    /// Replaces the last ordinal match only. The searched text must occur: an index of -1 makes the
    /// slicing throw, so a case that no longer damages anything fails instead of passing by chance.
    /// </summary>
    private static string ReplaceLast(string text, string what, string with)
    {
        var i = text.LastIndexOf(what, StringComparison.Ordinal);
        return text[..i] + with + text[(i + what.Length)..];
    }

    [Fact]
    public void Buildings_of_an_unknown_type_or_that_no_longer_fit_are_skipped_with_a_warning()
    {
        BuildSomething();
        Assert.True(PlotStore.Save(_plot));
        var json = File.ReadAllText(PlotStore.BuildingsPath);
        // The name changes only in the file, so the save now asks for a type that the plot does
        // not know.
        json = json.Replace("\"PlotFloor\"", "\"PlotTower\"");
        File.WriteAllText(PlotStore.BuildingsPath, json);
        // Save the map again with a cell under the wall disabled: the wall no longer fits.
        Storey(0).gridArray[3, 5].isEnable = false;
        Assert.True(PlotStore.Save(_plot));
        // The second save wrote the buildings file anew with the real names, so the edited text
        // has to go in again.
        File.WriteAllText(PlotStore.BuildingsPath, json);

        // Load still succeeds: a building that cannot be placed is skipped, while a malformed file
        // refuses the whole load.
        Assert.True(PlotStore.Load(_plot));
        Loop.Step();

        // The floor lost its type and the wall its cell (3, 5), which leaves only the house.
        Assert.Equal(new[] { (0, "PlotHouse", 0, 0, PlacedObjectTypeSO.Dir.Down) }, Buildings());
        var warnings = Log.Texts(LogKind.Warning);
        Assert.Contains(warnings, t => t.Contains("unknown building type 'PlotTower'"));
        Assert.Contains(warnings, t => t.Contains("the PlotWall at (1, 5) facing Right on storey 0 no longer fits"));
    }

    [Fact]
    public void The_map_editor_paints_cells_on_the_plot_saves_them_and_gives_the_camera_back_on_close()
    {
        var pose = (_camera.Transform.Position, _camera.Transform.Rotation);
        Press(KeyCode.M);
        var editor = _plot.Editor!;
        var tool = editor.Tool!;
        // The tool sits on the main camera's own object, so closing the editor must take the
        // component off and put the pose back, as checked at the end.
        Assert.Same(tool, _camera.SceneObject.GetComponent<CameraMove>());
        Assert.Equal(Vector3.UnitY * -1f, _camera.Transform.Forward, new Vector3Comparer(1e-4f));
        Assert.Equal(2 * (BuildPlot.Cells + 2), tool.Lines.Count);

        // The paint toggle starts off: the left button disables the cell under the mouse and shows its square.
        Loop.Input.MousePosition = _camera.PixelToPointer(_camera.WorldToScreenPoint(Storey(0).GetWorldPosition(2, 3)));
        Loop.Input.SetMouseButton(0, true);
        Loop.Step();
        Loop.Input.SetMouseButton(0, false);
        Loop.Step();
        Assert.False(Storey(0).gridArray[2, 3].isEnable);
        Assert.True(tool.VisualizationSquares[2, 3]!.ActiveSelf);
        // Build mode's keys do nothing while the editor is open.
        Press(KeyCode.B);
        Assert.False(_plot.BuildMode);

        // Raising the button's event directly replaces a click, so no UI pointer is needed.
        tool.Save!.onClick.Invoke();
        Assert.Equal(8, tool.SavedPieces.Count);
        Assert.True(File.Exists(PlotStore.MapPath));
        // Enables the cell in memory only, so finding it disabled after the load proves that the
        // state came from the file.
        Storey(0).gridArray[2, 3].isEnable = true;
        tool.Load!.onClick.Invoke();
        Loop.Step();
        Assert.False(Storey(0).gridArray[2, 3].isEnable);

        Press(KeyCode.M);
        Assert.Null(_plot.Editor);
        Assert.Equal(pose, (_camera.Transform.Position, _camera.Transform.Rotation));
        Assert.Null(_camera.SceneObject.GetComponent<CameraMove>());
        Assert.False(SceneObject.IsAlive(tool.Lines[0]));
    }

    /// <summary>
    /// Counts vectors as equal within a distance. The hash is the same for all of them, because
    /// hashes built from the components could differ for two vectors that Equals accepts.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
