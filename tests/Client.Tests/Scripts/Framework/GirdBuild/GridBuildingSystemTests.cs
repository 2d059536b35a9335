/*
 * Checks how the building system creates storeys, places and refuses objects, picks a storey and
 * cell from the mouse, exchanges map headers and feeds the two preview ghosts. The constructor
 * lays out the scene, and xUnit runs it again for each test case, so a change to the shared fields
 * does not carry over. A test then calls System to create the component, aims with PointAt where
 * the mouse position matters, and steps the loop so that input and ghost movement take effect.
 * Expected positions rest on the default cell size of 2 units and storey height of 2.5.
 */
using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;

namespace Client.Tests.Scripts.Framework.GirdBuild;

/// <summary>
/// The building system in a small scene: a camera looking straight down on a ground collider, the system's five
/// points at the origin (cells grow toward +x and +z), a <see cref="Mouse3D"/>, and the mouse driven through the
/// input state in window pixels.
/// </summary>
public sealed class GridBuildingSystemTests : ClientFixture
{
    private readonly Engine.Rendering.Camera _camera;
    private readonly PlacedObjectTypeSO _house;

    public GridBuildingSystemTests()
    {
        // The window size has to be known because PointAt turns world points into pixels of this
        // window.
        Loop.SetSurfaceSize(1280, 720);
        var camObj = new SceneObject("Camera") { Tag = Tags.MainCamera };
        // From 80 units up, half of the 60 degree view reaches about 46 units (80 × tan 30°) along
        // the angle's axis, so the cells the tests aim at, all within 15 units of the origin, stay
        // inside the window.
        camObj.Transform.Position = new Vector3(20, 80, 20);
        camObj.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        _camera = camObj.AddComponent<Engine.Rendering.Camera>();
        _camera.fieldOfView = 60f;
        _camera.farClipPlane = 500f;

        var ground = new SceneObject("Ground");
        // The box is 1 unit thick and centred at -0.5, which puts its top face at y = 0, level
        // with storey 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        new SceneObject("Mouse3D").AddComponent<Mouse3D>();
        // The unequal sides make a swapped width and height show up in the footprint checks. The
        // visual is left unset; the ghost test supplies one.
        _house = new PlacedObjectTypeSO { name = "House", nameString = "房子", width = 2, height = 3, template = SceneTemplate.Parse("""{ "name": "House" }""") };
    }

    /// <summary>
    /// The points must be parented before the component is added, because it looks for them while
    /// being added: the test without points sees the error logged before any frame has run.
    /// </summary>
    private static GridBuildingSystem System(bool withPoints = true, Action<GridBuildingSystem>? setUp = null)
    {
        var obj = new SceneObject("GridBuildingSystem");
        if (withPoints)
        {
            foreach (var name in new[] { "LeftUpGirdPoint", "RightUpGirdPoint", "RightDownGirdPoint", "LeftDownGirdPoint", "GirdCenter" })
                new SceneObject(name).Transform.SetParent(obj.Transform, false);
        }
        return setUp == null ? obj.AddComponent<GridBuildingSystem>() : obj.AddComponent(setUp);
    }

    /// <summary>
    /// Takes a world point through the same camera that looks at the ground, so a test can name a
    /// cell's position and let the system find the cell again from the mouse.
    /// </summary>
    private void PointAt(Vector3 world) => Loop.Input.MousePosition = _camera.PixelToPointer(_camera.WorldToScreenPoint(world));

    /// <summary>
    /// Counts by component and not by name or type, so placed floors are included.
    /// </summary>
    private int Houses() => Loop.World.FindAllActive<PlacedObject>().Count;

    [Fact]
    public void Storeys_are_built_from_the_five_points_one_storey_height_apart()
    {
        var system = System();
        Assert.Equal(5, system.gridList.Count);
        Assert.Same(system.gridList[0], system.selectedGrid);
        // Storey 3 lies three storey heights above storey 0: 3 × 2.5 = 7.5.
        Assert.Equal(2.5f * 3, system.gridList[3].GetOriginPosition().Y, 4);
        Assert.Equal((50, 50), (system.GetHelpGrid()!.width, system.GetHelpGrid()!.height));
        Assert.Same(system, GridBuildingSystem.Instance);
    }

    [Fact]
    public void Without_the_points_no_storeys_are_built_and_the_frame_stays_idle()
    {
        var system = System(withPoints: false);
        Assert.Empty(system.gridList);
        Assert.Contains(Log.Texts(LogKind.Error), t => t.Contains("grid points are missing"));
        // A held button during a frame must do nothing when there is no storey to build on.
        Loop.Input.SetMouseButton(0, true);
        Loop.Step();
        Assert.Null(system.selectedGrid);
    }

    [Fact]
    public void Placement_covers_the_footprint_turns_the_instance_and_refuses_what_does_not_fit()
    {
        var system = System();
        var grid = system.gridList[0];
        var placed = new List<object?>();
        system.OnObjectPlaced += (sender, _) => placed.Add(sender);

        Assert.True(system.TryPlaceObject(new Vector2Int(4, 5), _house, PlacedObjectTypeSO.Dir.Down, out var down));
        // Facing Down from (4, 5), the 2 × 3 footprint spans x 4 to 5 and z 5 to 7. Its four
        // corner cells must share the one instance, and (6, 5) just past it must stay free.
        Assert.All(new[] { (4, 5), (5, 5), (4, 7), (5, 7) }, c => Assert.Same(down, grid.gridArray[c.Item1, c.Item2].placedObject));
        Assert.Null(grid.gridArray[6, 5].placedObject);
        Assert.Equal(grid.GetWorldPosition(4, 5), down!.Transform.Position);
        // The event's sender is the placed object itself, not the building system.
        Assert.Equal(new[] { (object?)down }, placed);

        Assert.True(system.TryPlaceObject(new Vector2Int(10, 10), _house, PlacedObjectTypeSO.Dir.Up, out var up));
        // A half turn about the pivot swings the model toward -x and -z, so it is shifted by its
        // width and height in cells, 2 × 2 and 3 × 2 units, to cover the cells from (10, 10)
        // upward again.
        Assert.Equal(grid.GetWorldPosition(10, 10) + new Vector3(2 * 2, 0, 3 * 2), up!.Transform.Position);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, up.Transform.Rotation).Z, 4);
        Assert.Equal("房子", up.ToString());

        // The disabled cell is in the middle of the footprint, x 20 to 21 and z 20 to 22, while
        // the origin cell is free. One unusable cell refuses the whole placement.
        grid.gridArray[20, 21].SetEnable(false);
        Assert.False(system.TryPlaceObject(new Vector2Int(20, 20), _house, PlacedObjectTypeSO.Dir.Down, out var none));
        Assert.Null(none);
        // Starting at x = 49, a width of 2 needs column 50, but the storey's columns end at 49.
        Assert.False(system.TryPlaceObject(new Vector2Int(49, 0), _house, PlacedObjectTypeSO.Dir.Down, out _));
        // This footprint would overlap the first house at (5, 6) and (5, 7).
        Assert.False(system.TryPlaceObject(new Vector2Int(5, 6), _house, PlacedObjectTypeSO.Dir.Down, out _));
        // A type without a template is refused like a null type, and cell (0, 0) stays buildable
        // afterwards.
        Assert.False(system.TryPlaceObject(new Vector2Int(0, 0), new PlacedObjectTypeSO { width = 1, height = 1 }, PlacedObjectTypeSO.Dir.Down, out _));
        Assert.False(system.TryPlaceObject(new Vector2Int(0, 0), null, PlacedObjectTypeSO.Dir.Down, out _));
        Assert.True(grid.gridArray[0, 0].CanBuild());
        Assert.Equal(2, Houses());
        // Refused attempts raise no event, so the count matches the two successes.
        Assert.Equal(2, placed.Count);

        // once destroyed, its cells count as empty again
        down.DestroySelf();
        Loop.Step();
        Assert.True(system.TryPlaceObject(new Vector2Int(4, 5), _house, PlacedObjectTypeSO.Dir.Down, out _));
        // The saved name is not the display text in nameString, and it can still be read after the
        // object has been destroyed.
        Assert.Equal("House", down.GetSaveObject().placedObjectTypeSOName);
    }

    /// <summary>
    /// Heights are divided by 2.5 before rounding: 3.75 gives 1.5 and so 2, 6.25 gives 2.5 and also
    /// 2, 8.75 gives 3.5 and so 4. A height of 30 gives 12, which is held to the top storey 4;
    /// negative heights and NaN end at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3.75f, 2)]
    [InlineData(6.25f, 2)]
    [InlineData(8.75f, 4)]
    [InlineData(30f, 4)]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_storey_under_the_mouse_rounds_halves_to_even(float y, int level)
    {
        Assert.Equal(level, System().LevelAt(y));
    }

    [Fact]
    public void Key_one_selects_the_floor_and_holding_the_button_places_wherever_the_footprint_is_free()
    {
        var floor = new PlacedObjectTypeSO { name = "Floor", width = 1, height = 1, template = SceneTemplate.Parse("""{ "name": "House" }""") };
        var system = System(setUp: s => s.floor = floor);
        var levels = 0;
        var selections = 0;
        system.OnActiveGridLevelChanged += (_, _) => levels++;
        system.OnSelectedChanged += (_, _) => selections++;

        Loop.Input.SetKey(KeyCode.Alpha1, true);
        Loop.Step();
        Assert.Same(floor, system.GetPlacedObjectTypeSO());
        Assert.Equal(1, selections);

        var grid = system.gridList[0];
        PointAt(grid.GetWorldPosition(3, 4));
        Loop.Input.SetMouseButton(0, true);
        // The first of the three frames fills the cell; in the others the button is still down but
        // the cell is occupied, so the count stays at one.
        Loop.StepFrames(3);
        Assert.Equal(1, Houses());
        Assert.NotNull(grid.gridArray[3, 4].placedObject);
        // The button is not released in between: moving to a free cell is enough to place again.
        PointAt(grid.GetWorldPosition(6, 4));
        Loop.Step();
        Assert.Equal(2, Houses());
        // The level event comes once per frame even though the level stays the same: 1 + 3 + 1
        // frames make 5.
        Assert.Equal(5, levels);
    }

    [Fact]
    public void The_snapped_preview_follows_the_cell_under_the_mouse_and_falls_back_to_the_raw_point()
    {
        var system = System();
        var grid = system.gridList[0];
        var raw = new Vector3(7.3f, 0, 9.1f);
        PointAt(raw);
        var noType = system.GetMouseWorldSnappedPosition();
        // The point travels through window pixels and a ray back to the ground, so it is compared
        // with a tolerance.
        Assert.True(Vector3.Distance(raw, noType) < 0.05f);
        Assert.Equal(Quaternion.Identity, system.GetPlacedObjectRotation());

        system.SelectPlacedObjectTypeSO(_house);
        // With cells of 2 units, 7.3 / 2 = 3.65 and 9.1 / 2 = 4.55, whose whole parts name cell
        // (3, 4).
        Assert.Equal(grid.GetWorldPosition(3, 4), system.GetMouseWorldSnappedPosition());
    }

    [Fact]
    public void Header_values_travel_in_hundredths_and_a_bad_header_changes_nothing()
    {
        var system = System();
        var header = new GridAllMapDate();
        system.SetGridAllMapDate(ref header);
        // Lengths are stored as whole hundredths: 2.5 becomes 250 and 2 becomes 200. Counts are
        // stored unscaled.
        Assert.Equal((250, 200, 5, 2), (header.GRID_HEIGHT, header.cellSize, header.allGridMaps.Length, header.disassembleNum));

        header.gridWidth = 10;
        header.gridHeight = 12;
        header.gridVerticalCount = 2;
        Assert.True(system.RefreshByGridAllMapDate(header));
        Assert.Equal((2.5f, 2f, 2), (system.GRID_HEIGHT, system.cellSize, system.gridList.Count));
        Assert.Equal((10, 12), (system.gridList[1].width, system.gridList[1].height));

        var small = new GridAllSmallMapDate();
        system.SetGridAllSmallMapDate(ref small);
        // The storeys are now 10 cells wide, yet this width is still 50, so it does not follow the
        // refreshed storeys.
        Assert.Equal((50, 200), (small.gridWidth, small.cellSize));

        // Each header has one unacceptable value: 1001 columns, a cell size of zero, or 65
        // storeys. With the null header that makes four errors, and the two storeys built before
        // must survive.
        foreach (var bad in new[]
                 {
                     new GridAllMapDate { GRID_HEIGHT = 250, gridWidth = 1001, gridHeight = 5, cellSize = 200, gridVerticalCount = 1 },
                     new GridAllMapDate { GRID_HEIGHT = 250, gridWidth = 5, gridHeight = 5, cellSize = 0, gridVerticalCount = 1 },
                     new GridAllMapDate { GRID_HEIGHT = 250, gridWidth = 5, gridHeight = 5, cellSize = 200, gridVerticalCount = 65 },
                 })
            Assert.False(system.RefreshByGridAllMapDate(bad));
        Assert.False(system.RefreshByGridAllMapDate(null));
        Assert.Equal(2, system.gridList.Count);
        Assert.Equal(4, Log.Texts(LogKind.Error).Count(t => t.Contains("RefreshByGridAllMapDate")));
    }

    [Fact]
    public void The_mouse_position_is_zero_with_one_warning_without_a_mouse3d()
    {
        SceneObject.DestroyNow(Mouse3D.Instance!.SceneObject);
        Assert.Equal(Vector3.Zero, Mouse3D.GetMouseWorldPosition());
        // The second call falls back to zero silently, which keeps per-frame callers from flooding
        // the log.
        Assert.Equal(Vector3.Zero, Mouse3D.GetMouseWorldPosition());
        Assert.Single(Log.Texts(LogKind.Warning), t => t.Contains("no live Mouse3D"));
    }

    [Fact]
    public void The_house_ghost_shows_the_selected_visual_on_the_ghost_layer_and_eases_to_the_snapped_cell()
    {
        var system = System();
        var ghost = new SceneObject("Ghost").AddComponent<HouseBuildingGhost>();
        _house.visual = SceneTemplate.Parse("""{ "name": "HouseVisual", "children": [ { "name": "Roof" } ] }""");
        Loop.Step();
        Assert.Null(ghost.visual);

        system.SelectPlacedObjectTypeSO(_house);
        // The visual appears without a frame in between, so the ghost reacts to the selection
        // itself.
        Assert.NotNull(ghost.visual);
        Assert.Equal(WorldLayers.GhostVisual, ghost.visual!.Layer);
        // The layer has to reach the children too, not just the root of the visual.
        Assert.Equal(WorldLayers.GhostVisual, ghost.visual.Transform.GetChild(0).SceneObject.Layer);

        var target = system.gridList[0].GetWorldPosition(3, 4);
        PointAt(target);
        Loop.Step(1f / 60f);
        var partway = ghost.Transform.Position;
        // One short frame must move the ghost off its start at the origin and still leave it
        // visibly short of the target; the longer frame then closes the gap.
        Assert.True(Vector3.Distance(partway, target) > 0.1f && Vector3.Distance(partway, target) < Vector3.Distance(Vector3.Zero, target));
        Loop.Step(0.3f);
        Assert.True(Vector3.Distance(ghost.Transform.Position, target) < 1e-3f);
    }

    [Fact]
    public void The_driven_ghost_is_one_instance_that_jumps_to_its_target_on_a_long_frame()
    {
        var ghost = BuildingByGridGhost.GetInstance();
        Assert.Same(ghost, BuildingByGridGhost.GetInstance());
        Assert.Single(Loop.World.FindAllActive<BuildingByGridGhost>());
        var child = new SceneObject("Model");
        child.Transform.SetParent(ghost.Transform, false);
        var calls = new List<string>();
        ghost.UpdateCallBack = () => calls.Add("update");
        ghost.verifyCallBack = () => calls.Add("verify");
        ghost.LateUpdateCallBack = () => calls.Add("late");
        ghost.SetTargetPosition(new Vector3(4, 0, 6));
        ghost.SetTargetRotation(new Vector3(0, 90, 0));

        Loop.Input.SetMouseButton(0, true);
        Loop.Step(0.5f);
        // One frame runs the callbacks once each in this order, with the mouse button held down.
        Assert.Equal(new[] { "update", "verify", "late" }, calls);
        // The comparison is exact: after half a second the ghost sits on the target and not merely
        // near it.
        Assert.Equal(new Vector3(4, 0, 6), ghost.Transform.Position);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, child.Transform.Rotation).X, 4);
        Assert.Equal(1, Platform.Gestures.GestureManager.For(Loop).Count);
    }
}
