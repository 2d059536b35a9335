using System.Numerics;
using Engine.Geometry;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The scene component that owns the layered building grid: one <see cref="GridXZ"/> (area 2) per storey plus a help
/// grid, the storey under the mouse, the type selected for placement, and placement by mouse. When created it
/// becomes <see cref="Instance"/>, reads its five child points ("LeftUpGirdPoint", "RightUpGirdPoint",
/// "RightDownGirdPoint", "LeftDownGirdPoint", "GirdCenter") and builds the storeys; without them it logs an error
/// and builds none. Each frame (per-frame hooks): the key "1" selects <see cref="floor"/>, the storey under the
/// mouse becomes <see cref="selectedGrid"/> (<see cref="OnActiveGridLevelChanged"/> is raised every frame), and
/// while mouse button 0 is held the selected type is placed at the cell under the mouse. Also converts its grids to
/// and from map records. Main thread only.
/// </summary>
public sealed class GridBuildingSystem : Component
{
    private static readonly string[] PointNames =
        { "LeftUpGirdPoint", "RightUpGirdPoint", "RightDownGirdPoint", "LeftDownGirdPoint", "GirdCenter" };

    public static GridBuildingSystem? Instance { get; private set; }

    public event EventHandler? OnActiveGridLevelChanged;
    public event EventHandler? OnSelectedChanged;
    public event EventHandler? OnObjectPlaced;

    public List<GridXZ> gridList = new();
    public GridXZ? selectedGrid;
    public GridXZ? gridHelp;

    [FieldLabel("每层网格高度")] public float GRID_HEIGHT = 2.5f;
    [FieldLabel("每层网格各个区域横向网格数量")] public int gridWidth = 50;
    [FieldLabel("每层网格各个区域纵向网格数量")] public int gridHeight = 50;
    [FieldLabel("单个网格边长")] public float cellSize = 2f;
    [FieldLabel("网格层数")] public int gridVerticalCount = 5;
    [FieldLabel("拆分地图(value平方)")] public int disassembleNum = 2;
    [FieldLabel("辅助建造每层网格各个区域横向网格数量")] public int gridHelpWidth = 50;
    [FieldLabel("辅助建造每层网格各个区域纵向网格数量")] public int gridHelpHeight = 50;
    [FieldLabel("辅助建造单个网格边长")] public float cellHelpSize = 2f;

    /// <summary>Left up, right up, right down, left down, centre.</summary>
    public Vector3[] GirdPoint = new Vector3[5];

    /// <summary>Always <see cref="PlacedObjectTypeSO.Dir.Down"/>: nothing here turns it.</summary>
    public PlacedObjectTypeSO.Dir dir = PlacedObjectTypeSO.Dir.Down;

    public bool isDemolishActive;
    public PlacedObjectTypeSO? floor;
    public PlaceObjectType placeObjectType = PlaceObjectType.GridObject;
    public PlacedObjectTypeSO? placedObjectTypeSO;

    private bool _hasPoints;

    public static VECTOR GetVECTORByVector3(Vector3 v) => GridMapCodec.GetVECTORByVector3(v);

    public static Vector3 GetVector3ByVECTOR(VECTOR v) => GridMapCodec.GetVector3ByVECTOR(v);

    public static Quaternion GetQuaternionByVECTOR(VECTOR v) => GridMapCodec.GetQuaternionByVECTOR(v);

    public static VECTOR GetVECTORByQuaternion(Quaternion q) => GridMapCodec.GetVECTORByQuaternion(q);

    public static VECTOR GetNewVECTOR(VECTOR v) => GridMapCodec.GetNewVECTOR(v);

    /// <summary>Appends one storey per <see cref="gridVerticalCount"/> and replaces the help grid; settings a grid cannot be
    /// built from are logged and build nothing further.</summary>
    public void GenerateGrid()
    {
        if (!_hasPoints)
        {
            EngineLog.Error("GridBuildingSystem: the five grid points are missing; no storeys are built");
            return;
        }
        try
        {
            for (var i = 0; i < gridVerticalCount; i++)
                gridList.Add(new GridXZ(gridWidth, gridHeight, cellSize, GirdPoint, GRID_HEIGHT * i, 2));
            gridHelp = new GridXZ(gridHelpWidth, gridHelpHeight, cellHelpSize, GirdPoint, 0f, 2);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("GridBuildingSystem: the grid settings build no grid: " + e.Message);
        }
    }

    public void SelectPlacedObjectTypeSO(PlacedObjectTypeSO? type)
    {
        placeObjectType = PlaceObjectType.GridObject;
        placedObjectTypeSO = type;
        OnSelectedChanged?.Invoke(this, EventArgs.Empty);
    }

    public void SetDemolishActive()
    {
        placedObjectTypeSO = null;
        isDemolishActive = true;
        OnSelectedChanged?.Invoke(this, EventArgs.Empty);
    }

    public bool TryPlaceObject(Vector2Int origin, PlacedObjectTypeSO? type, PlacedObjectTypeSO.Dir placeDir, out PlacedObject? placed) =>
        TryPlaceObject(selectedGrid, origin, type, placeDir, out placed);

    /// <summary>
    /// Places <paramref name="type"/> with its footprint's first corner at <paramref name="origin"/> when every
    /// footprint cell lies in the grid and can be built on. False (with nothing changed) otherwise, and with a log
    /// line when there is no grid, no type, or a type whose template does not load.
    /// </summary>
    public bool TryPlaceObject(GridXZ? grid, Vector2Int origin, PlacedObjectTypeSO? type, PlacedObjectTypeSO.Dir placeDir, out PlacedObject? placed)
    {
        placed = null;
        if (grid == null || type == null)
        {
            EngineLog.Warning(grid == null ? "GridBuildingSystem.TryPlaceObject: there is no grid" : "GridBuildingSystem.TryPlaceObject: no type is given");
            return false;
        }
        var footprint = type.GetGridPositionList(origin, placeDir);
        for (var i = 0; i < footprint.Count; i++)
        {
            var cell = footprint[i];
            if (!grid.IsValidGridPosition(cell) || !grid.gridArray[cell.X, cell.Y].CanBuild()) return false;
        }
        var offset = type.GetRotationOffset(placeDir);
        var c = grid.GetCellSize();
        var position = grid.GetWorldPosition(origin.X, origin.Y) + new Vector3(offset.X * c, 0f, offset.Y * c);
        placed = PlacedObject.Create(position, origin, placeDir, type);
        if (placed == null) return false;
        for (var i = 0; i < footprint.Count; i++) grid.gridArray[footprint[i].X, footprint[i].Y].SetPlacedObject(placed);
        placed.GridSetupDone();
        OnObjectPlaced?.Invoke(placed, EventArgs.Empty);
        return true;
    }

    /// <summary>The snapped preview position: the cell under the mouse plus the selected type's rotation offset, or the raw
    /// mouse position with no type selected.</summary>
    public Vector3 GetMouseWorldSnappedPosition()
    {
        var mouse = Mouse3D.GetMouseWorldPosition();
        if (placedObjectTypeSO == null || selectedGrid == null) return mouse;
        selectedGrid.GetXZ(mouse, out var x, out var z);
        var offset = placedObjectTypeSO.GetRotationOffset(dir);
        var c = selectedGrid.GetCellSize();
        return selectedGrid.GetWorldPosition(x, z) + new Vector3(offset.X * c, 0f, offset.Y * c);
    }

    public Quaternion GetPlacedObjectRotation() =>
        placedObjectTypeSO == null ? Quaternion.Identity : Rotations.Euler(0f, placedObjectTypeSO.GetRotationAngle(dir), 0f);

    public PlaceObjectType GetPlaceObjectType() => placeObjectType;

    public PlacedObjectTypeSO? GetPlacedObjectTypeSO() => placedObjectTypeSO;

    public int GetDisassembleNum() => disassembleNum;

    public List<GridXZ> GetLowerLayersGrid() => gridList;

    public GridXZ? GetHelpGrid() => gridHelp;

    /// <summary>Fills the whole-map header (storey height and cell size in hundredths) with empty storey slots.</summary>
    public void SetGridAllMapDate(ref GridAllMapDate date)
    {
        date ??= new GridAllMapDate();
        date.GRID_HEIGHT = GridMapCodec.ToFixed(GRID_HEIGHT, 100f);
        date.gridWidth = gridWidth;
        date.gridHeight = gridHeight;
        date.cellSize = GridMapCodec.ToFixed(cellSize, 100f);
        date.gridVerticalCount = gridVerticalCount;
        date.disassembleNum = disassembleNum;
        date.allGridMaps = new GridMapDate[Math.Max(0, gridVerticalCount)];
    }

    /// <summary>The split header of the storeys.</summary>
    public void SetGridAllSmallMapDate2(ref GridAllSmallMapDate date) => FillSmallHeader(ref date, gridWidth, gridHeight, cellSize);

    /// <summary>The split header of the help grid.</summary>
    public void SetGridAllSmallMapDate(ref GridAllSmallMapDate date) => FillSmallHeader(ref date, gridHelpWidth, gridHelpHeight, cellHelpSize);

    /// <summary>
    /// Rebuilds the storeys and the help grid from a stored header; the cells come back enabled and empty, ready for
    /// the pieces of a split map. A header outside the documented caps logs one error naming the field, changes
    /// nothing and returns false.
    /// </summary>
    public bool RefreshByGridAllMapDate(GridAllMapDate? date)
    {
        var problem = date == null
            ? "the record is null"
            : GridMapRecords.CheckHeader(date.GRID_HEIGHT, date.gridWidth, date.gridHeight, date.cellSize, date.gridVerticalCount, Math.Max(1, date.disassembleNum));
        if (problem != null)
        {
            EngineLog.Error("GridBuildingSystem.RefreshByGridAllMapDate: " + problem);
            return false;
        }
        GRID_HEIGHT = date!.GRID_HEIGHT / 100f;
        gridWidth = date.gridWidth;
        gridHeight = date.gridHeight;
        gridVerticalCount = date.gridVerticalCount;
        cellSize = date.cellSize / 100f;
        gridList.Clear();
        GenerateGrid();
        selectedGrid = gridList.Count > 0 ? gridList[0] : null;
        return true;
    }

    protected override void OnCreate()
    {
        Instance = this;
        _hasPoints = true;
        for (var i = 0; i < PointNames.Length; i++)
        {
            var point = Transform.Find(PointNames[i]);
            if (point == null)
            {
                _hasPoints = false;
                break;
            }
            GirdPoint[i] = point.Position;
        }
        gridList = new List<GridXZ>();
        GenerateGrid();
        selectedGrid = gridList.Count > 0 ? gridList[0] : null;
        GC.Collect();
    }

    protected override void OnUpdate()
    {
        var input = Loop.Input;
        if (input.GetKeyDown(KeyCode.Alpha1))
        {
            placeObjectType = PlaceObjectType.GridObject;
            placedObjectTypeSO = floor;
            OnSelectedChanged?.Invoke(this, EventArgs.Empty);
        }
        if (gridList.Count == 0) return;
        var mouse = Mouse3D.GetMouseWorldPosition();
        selectedGrid = gridList[LevelAt(mouse.Y)];
        OnActiveGridLevelChanged?.Invoke(this, EventArgs.Empty);
        if (placeObjectType == PlaceObjectType.GridObject && input.GetMouseButton(0) && placedObjectTypeSO != null)
        {
            selectedGrid.GetXZ(mouse, out var x, out var z);
            TryPlaceObject(selectedGrid, new Vector2Int(x, z), placedObjectTypeSO, dir, out _);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The storey at a world height: rounded to the nearest storey, halves to the even one, clamped.</summary>
    internal int LevelAt(float worldY)
    {
        var baseY = gridList[0].GetOriginPositionCenter().Y;
        var level = MathF.Round((worldY - baseY) / GRID_HEIGHT, MidpointRounding.ToEven);
        if (!float.IsFinite(level)) level = 0f;
        return (int)Math.Clamp(level, 0f, gridList.Count - 1);
    }

    private void FillSmallHeader(ref GridAllSmallMapDate date, int width, int height, float size)
    {
        date ??= new GridAllSmallMapDate();
        date.GRID_HEIGHT = GridMapCodec.ToFixed(GRID_HEIGHT, 100f);
        date.gridWidth = width;
        date.gridHeight = height;
        date.cellSize = GridMapCodec.ToFixed(size, 100f);
        date.gridVerticalCount = gridVerticalCount;
        date.disassembleNum = disassembleNum;
        date.allGridMaps = new GridSmallMapDate[Math.Max(0, gridVerticalCount)];
    }
}
