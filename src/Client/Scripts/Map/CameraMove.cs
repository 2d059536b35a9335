using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Framework;

/// <summary>
/// A design-time tool on the camera of a map-editing scene: it flies the camera with the arrow keys and the mouse
/// wheel, paints cells of storey 0 enabled or disabled with the mouse (by <see cref="enableT"/>), shows a square on
/// every disabled cell, draws the grid's lines and, with <see cref="showEdgeT"/> on, a marker on every wall edge,
/// and on <see cref="Save"/> builds the split map records of the storeys and the help grid. It needs a live
/// <see cref="GridBuildingSystem"/> on its first frame; without one it logs once and stays idle. Everything it
/// creates lives under <see cref="girdVisualizationParent"/>. Per-frame hooks; main thread.
/// </summary>
public sealed class CameraMove : Component
{
    public static readonly Color EnabledColor = new(103f / 255f, 241f / 255f, 126f / 255f, 139f / 255f);
    public static readonly Color DisabledColor = new(1f, 65f / 255f, 0f, 139f / 255f);

    public List<GridXZ>? LayersGrid;
    public GridXZ? HelpGrid;
    public GridXZ? lowerLayersGrid;
    public SceneTemplate? girdVisualizationSquare;
    public SceneTemplate? edgeTemplate;
    public SceneTemplate? wLine;
    public SceneTemplate? hLine;
    public Transform? girdVisualizationParent;
    public Toggle? enableT;
    public Toggle? unEnableT;
    public Toggle? showEdgeT;
    public Button? Save;
    public Button? Load;
    public Button? Show;
    public SceneObject?[,] VisualizationSquares = new SceneObject?[0, 0];
    public List<SceneObject> edgeVisualizationSquares = new();
    public string SavePath = "../../data/Json/GridAllMapDate.txt";
    public string SaveBasePath = "../../data/Json/Map/";
    public List<SceneObject> Lines = new();
    public int xLength;
    public int zLength;
    public int disassemble;

    /// <summary>The stored header and the pieces the last <see cref="SaveGridMap"/> built (the storeys, then the help
    /// grid when its probes fit storey 0).</summary>
    public GridAllSmallSaveMapDate? SavedHeader { get; private set; }

    public List<GridSmallMap> SavedPieces { get; } = new();

    public GridAllSmallSaveMapDate? SavedHelpHeader { get; private set; }

    public List<GridSmallMap> SavedHelpPieces { get; } = new();

    /// <summary>The whole-map record the last <see cref="SaveGridMapOld"/> built.</summary>
    public GridAllMapDate? SavedWholeMap { get; private set; }

    private GridBuildingSystem? _system;

    private bool IsPainting => enableT?.isOn ?? true;

    protected override void OnFirstFrame()
    {
        _system = GridBuildingSystem.Instance;
        if (!IsAlive(_system) || _system!.gridList.Count == 0)
        {
            EngineLog.Warning("CameraMove: there is no GridBuildingSystem with storeys; the tool stays idle");
            _system = null;
            return;
        }
        LayersGrid = _system.GetLowerLayersGrid();
        lowerLayersGrid = LayersGrid[0];
        HelpGrid = _system.GetHelpGrid();
        VisualizationSquares = new SceneObject?[lowerLayersGrid.width, lowerLayersGrid.height];
        edgeVisualizationSquares = new List<SceneObject>();
        UpdataVisualizationSquaresLine();
        Save?.onClick.AddListener(SaveGridMap);
        Load?.onClick.AddListener(LoadGridMap);
        showEdgeT?.onValueChanged.AddListener(on =>
        {
            if (on) ShowEdge();
            else ClearEdgess();
        });
    }

    protected override void OnUpdate()
    {
        if (_system == null) return;
        var input = Loop.Input;
        if (input.GetKey(KeyCode.Up)) Transform.Position += -0.3f * Transform.Forward;
        if (input.GetKey(KeyCode.Down)) Transform.Position += 0.3f * Transform.Forward;
        if (input.GetKey(KeyCode.Left)) Transform.Position += -0.3f * Transform.Right;
        if (input.GetKey(KeyCode.Right)) Transform.Position += 0.3f * Transform.Right;
        var wheel = input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f) Transform.Position += Transform.Up * wheel * 5f;
        if (input.GetMouseButton(0) && !(EventSystem.current?.IsPointerOverGameObject() ?? false)) CreatGirdObject();
    }

    /// <summary>Paints the storey-0 cell under the mouse with the toggle's value and shows or hides its square.</summary>
    public void CreatGirdObject()
    {
        var cell = lowerLayersGrid?.GetGridObject(Mouse3D.GetMouseWorldPosition());
        if (cell == null) return;
        var on = IsPainting;
        if (cell.isEnable != on) cell.isEnable = on;
        CreatGirdObjectByXZ(cell.x, cell.z, on);
    }

    /// <summary>The colouring variant of painting: the cell under the mouse takes the toggle's value and its square, if
    /// it has one, the matching colour.</summary>
    public void ChangeGirdObject()
    {
        var cell = lowerLayersGrid?.GetGridObject(Mouse3D.GetMouseWorldPosition());
        if (cell == null) return;
        var on = IsPainting;
        if (cell.isEnable == on) return;
        cell.isEnable = on;
        if (VisualizationSquares[cell.x, cell.z] is { } square) Tint(square, on);
    }

    /// <summary>Makes the square of cell (x, z) when missing and shows it for a disabled cell, hides it for an enabled one.</summary>
    public void CreatGirdObjectByXZ(int x, int z, bool ison)
    {
        var square = SquareAt(x, z);
        square?.SetActive(!ison);
    }

    /// <summary>Every square placed at its cell and coloured by the cell's state (made where missing), then the edge markers.</summary>
    public void UpdataVisualizationSquares()
    {
        if (lowerLayersGrid == null) return;
        for (var x = 0; x < lowerLayersGrid.width; x++)
        for (var z = 0; z < lowerLayersGrid.height; z++)
        {
            var square = SquareAt(x, z);
            if (square == null) continue;
            square.Transform.Position = lowerLayersGrid.GetWorldPosition(x, z);
            Tint(square, lowerLayersGrid.gridArray[x, z].isEnable);
        }
        ShowEdge();
    }

    /// <summary>Redraws the grid lines (a line per column and row plus the two outer ones each way) and the squares of
    /// the disabled cells; the edge markers too when <see cref="showEdgeT"/> is on.</summary>
    public void UpdataVisualizationSquaresLine()
    {
        EngineLog.Info("SquareRenderer线生成");
        ClearLines();
        var grid = lowerLayersGrid;
        if (grid == null) return;
        var h = (grid.GetWorldPosition(0, grid.height - 1).Z - grid.GetWorldPosition(0, 0).Z) / 2f;
        for (var x = 0; x < grid.width; x++) SetHLine(x, h, 0, 0);
        SetHLine(0, h, 0, 2);
        SetHLine(grid.width - 1, h, 0, 2);
        var w = (grid.GetWorldPosition(grid.width - 1, 0).X - grid.GetWorldPosition(0, 0).X) / 2f;
        for (var z = 0; z < grid.height; z++) SetWLine(z, w, 0, 1);
        SetWLine(0, w, 0, 3);
        SetWLine(grid.height - 1, w, 0, 3);
        foreach (var square in VisualizationSquares)
            square?.SetActive(false);
        for (var x = 0; x < grid.width; x++)
        for (var z = 0; z < grid.height; z++)
            if (!grid.gridArray[x, z].isEnable) CreatGirdObjectByXZ(x, z, false);
        if (showEdgeT?.isOn ?? false) ShowEdge();
    }

    /// <summary>A line along z at side <paramref name="dic"/> of cell (x, startZ), moved <paramref name="dis"/> along z
    /// and stretched over the grid's z extent.</summary>
    public void SetHLine(int x, float dis, int startZ, int dic)
    {
        var line = Make(hLine);
        if (line == null || lowerLayersGrid == null) return;
        var c = lowerLayersGrid.GetCellSize();
        var s = line.Transform.LocalScale * c;
        line.Transform.LocalScale = new Vector3(s.X, s.Y * lowerLayersGrid.height, s.Z);
        line.Transform.Position = lowerLayersGrid.gridArray[x, startZ].GetEdgePosition(dic) + new Vector3(0f, 0f, dis);
        Lines.Add(line);
    }

    /// <summary>A line along x at side <paramref name="dic"/> of cell (startX, z), moved <paramref name="dis"/> along x
    /// and stretched over the grid's x extent.</summary>
    public void SetWLine(int z, float dis, int startX, int dic)
    {
        var line = Make(wLine);
        if (line == null || lowerLayersGrid == null) return;
        var c = lowerLayersGrid.GetCellSize();
        var s = line.Transform.LocalScale * c;
        line.Transform.LocalScale = new Vector3(s.X * lowerLayersGrid.width, s.Y, s.Z);
        line.Transform.Position = lowerLayersGrid.gridArray[startX, z].GetEdgePosition(dic) + new Vector3(dis, 0f, 0f);
        Lines.Add(line);
    }

    public void ClearLines()
    {
        foreach (var line in Lines) SceneObject.Destroy(line);
        Lines.Clear();
    }

    /// <summary>Replaces the edge markers with one per edge of storey 0, at the edge's position and rotation.</summary>
    public void ShowEdge()
    {
        ClearEdgess();
        if (lowerLayersGrid == null) return;
        var c = lowerLayersGrid.GetCellSize();
        foreach (var edge in lowerLayersGrid.EdgeArray)
        {
            var marker = Make(edgeTemplate);
            if (marker == null) return;
            marker.Transform.LocalScale *= c;
            if (edge != null)
            {
                marker.Transform.Position = edge.position;
                marker.Transform.Rotation = edge.rotation;
            }
            edgeVisualizationSquares.Add(marker);
        }
    }

    public void ClearEdgess()
    {
        foreach (var marker in edgeVisualizationSquares) SceneObject.Destroy(marker);
        edgeVisualizationSquares.Clear();
    }

    /// <summary>
    /// Builds the split records of every storey and then of the help grid (<see cref="SaveHelpGridMap"/>): the
    /// stored header and the flat piece list of each, logging the split factor once per piece and the storey and
    /// piece of every cell.
    /// </summary>
    public void SaveGridMap()
    {
        if (_system == null || LayersGrid == null) return;
        disassemble = _system.GetDisassembleNum();
        SavedPieces.Clear();
        var working = new GridAllSmallMapDate();
        _system.SetGridAllSmallMapDate2(ref working);
        SavedHeader = Split(working, LayersGrid, help: false, 1, SavedPieces);
        SaveHelpGridMap();
    }

    /// <summary>
    /// Builds the split records of the help grid, repeated for every storey slot, with each help cell's edges read
    /// from storey 0. Left out, with an error, when the help cell is not a whole number of storey cells or its
    /// probes do not fit storey 0.
    /// </summary>
    public void SaveHelpGridMap()
    {
        SavedHelpPieces.Clear();
        SavedHelpHeader = null;
        if (_system == null || LayersGrid == null || HelpGrid == null) return;
        var factor = GridMapRecords.HelpFactor(HelpGrid.GetCellSize(), LayersGrid[0].GetCellSize());
        if (factor == 0) return;
        var help = new GridAllSmallMapDate();
        _system.SetGridAllSmallMapDate(ref help);
        var slots = new List<GridXZ>();
        for (var i = 0; i < help.allGridMaps.Length; i++) slots.Add(HelpGrid);
        SavedHelpHeader = Split(help, slots, help: true, factor, SavedHelpPieces);
    }

    /// <summary>Gives a whole-map storey record one edge record per edge of <paramref name="grid"/>, holding its index.</summary>
    public void SaveEdgeDateOld(GridXZ grid, GridMapDate date) => GridMapRecords.AddEdgeRecords(grid, date);

    /// <summary>Lists in each edge record of a whole-map storey record the records of the cells its edge separates.</summary>
    public void SaveEdgeDateBindOld(GridXZ grid, GridMapDate date) => GridMapRecords.BindEdgeRecords(grid, date);

    /// <summary>Gives every cell record of a whole-map storey record its cell's enable flag and four edge indices.</summary>
    public void SaveGridObjectBindEdgeOld(GridXZ grid, GridMapDate date) => GridMapRecords.DescribeCells(grid, date);

    /// <summary>One storey cell's record in a split: its enable flag and the indices of its own four edges.</summary>
    public void SaveGridObjectBindEdge(GridObj cell, GridDate date) => GridMapRecords.Describe(cell, date);

    /// <summary>
    /// One help cell (i, j)'s record in a split: its enable flag and the edges of storey 0 at the middles of the four
    /// sides of its block of <paramref name="factor"/> x <paramref name="factor"/> storey cells. Logs and leaves the
    /// record as it was when there is no storey 0 or a probe would leave it.
    /// </summary>
    public void SaveEdgeHelpDateBind(GridObj cell, int i, int j, int factor, GridDate date)
    {
        var storey = lowerLayersGrid;
        if (storey == null || factor < 1 || (long)factor * i + 4 >= storey.width || (long)factor * j + 4 >= storey.height || i < 0 || j < 0)
        {
            EngineLog.Error($"CameraMove.SaveEdgeHelpDateBind: help cell ({i}, {j}) of {factor} storey cells has no edges in storey 0");
            return;
        }
        GridMapRecords.DescribeHelpCell(cell, storey, i, j, factor, date);
    }

    /// <summary>Fills the pieces of one storey's split frame with the records of its cells and their own edges.</summary>
    public void SaveEdgeDate(GridXZ grid, GridSmallMapDate date) => GridMapRecords.FillPieces(grid, date, null, 1);

    /// <summary>
    /// Fills the pieces of the help grid's split frame with the records of its cells, their edges read from storey 0
    /// (<paramref name="factor"/> storey cells per help cell). Logs and fills nothing when a probe would leave storey 0.
    /// </summary>
    public void SaveEdgeDateBind(GridXZ help, GridSmallMapDate date, int factor)
    {
        if (lowerLayersGrid == null || !GridMapRecords.ProbesFit(help, lowerLayersGrid, factor))
        {
            EngineLog.Error($"CameraMove.SaveEdgeDateBind: the help grid's probes of {factor} storey cells leave storey 0");
            return;
        }
        GridMapRecords.FillPieces(help, date, lowerLayersGrid, factor);
    }

    /// <summary>The stored header of a split: the working record's header and fresh copies of each storey's origins.</summary>
    public GridAllSmallSaveMapDate SetGridAllSmallSaveMapDate(GridAllSmallMapDate working) => GridMapRecords.BuildSaveHeader(working);

    /// <summary>Adds every piece of the working record to <paramref name="pieces"/>: storey by storey, then by piece column, then by piece row.</summary>
    public void SetGridSmallMaps(GridAllSmallMapDate working, List<GridSmallMap> pieces) => pieces.AddRange(GridMapRecords.FlattenPieces(working));

    /// <summary>Builds the whole-map record of every storey (no control of the tool calls it).</summary>
    public void SaveGridMapOld()
    {
        if (_system == null || LayersGrid == null) return;
        var date = new GridAllMapDate();
        _system.SetGridAllMapDate(ref date);
        for (var s = 0; s < date.allGridMaps.Length && s < LayersGrid.Count; s++)
            date.allGridMaps[s] = GridMapRecords.BuildStorey(LayersGrid[s]);
        SavedWholeMap = date;
    }

    /// <summary>Redraws the lines and squares from the current grid.</summary>
    public void LoadGridMap() => UpdataVisualizationSquaresLine();

    /// <summary>Gives every empty slot of <paramref name="edgeObjects"/> named by a record a new edge, then the record's
    /// index; records past the array's end are logged and skipped.</summary>
    public void LoadEdgeArray(GridXZ grid, EdgeDate[] edgeDate, EdgeObj[] edgeObjects)
    {
        for (var i = 0; i < edgeDate.Length; i++)
        {
            if (i >= edgeObjects.Length)
            {
                EngineLog.Error($"CameraMove.LoadEdgeArray: {edgeDate.Length} edge records for {edgeObjects.Length} edges");
                return;
            }
            edgeObjects[i] ??= new EdgeObj();
            edgeObjects[i].index = edgeDate[i]?.index ?? i;
        }
    }

    /// <summary>Binds every cell's four edges to the grid's edges at the indices stored for it; a list that does not
    /// cover the grid or an index outside the edge array is logged and leaves the grid as it was.</summary>
    public void LoadGirdBindEdge(GridXZ grid, List<List<GridDate>> gdList)
    {
        var count = grid.EdgeArray.Length;
        for (var x = 0; x < grid.width; x++)
        for (var z = 0; z < grid.height; z++)
        {
            var d = x < gdList.Count && gdList[x] != null && z < gdList[x].Count ? gdList[x][z] : null;
            if (d == null || !InRange(d.leftEdgeDate, count) || !InRange(d.forwardEdgeDate, count) ||
                !InRange(d.rightEdgeDate, count) || !InRange(d.backEdgeDate, count))
            {
                EngineLog.Error($"CameraMove.LoadGirdBindEdge: the record of cell ({x}, {z}) is missing or names an edge outside 0 to {count - 1}");
                return;
            }
        }
        for (var x = 0; x < grid.width; x++)
        for (var z = 0; z < grid.height; z++)
        {
            var d = gdList[x][z];
            var cell = grid.gridArray[x, z];
            cell.leftEdgeObjects = grid.EdgeArray[d.leftEdgeDate];
            cell.forwardEdgeObjects = grid.EdgeArray[d.forwardEdgeDate];
            cell.rightEdgeObjects = grid.EdgeArray[d.rightEdgeDate];
            cell.backEdgeObjects = grid.EdgeArray[d.backEdgeDate];
        }
    }

    private GridAllSmallSaveMapDate? Split(GridAllSmallMapDate working, List<GridXZ> grids, bool help, int factor, List<GridSmallMap> pieces)
    {
        var n = working.disassembleNum;
        for (var s = 0; s < working.allGridMaps.Length && s < grids.Count; s++)
        {
            var split = GridMapRecords.SplitFrame(grids[s], n, help ? lowerLayersGrid : null, factor);
            if (split == null) return null;
            if (help) SaveEdgeDateBind(grids[s], split, factor);
            else SaveEdgeDate(grids[s], split);
            working.allGridMaps[s] = split;
            xLength = grids[s].width / n;
            zLength = grids[s].height / n;
            for (var e = 0; e < n; e++)
            for (var g = 0; g < n; g++)
                EngineLog.Info(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (var i = 0; i < grids[s].width; i++)
            for (var j = 0; j < grids[s].height; j++)
                EngineLog.Info("i" + s + "xIndex" + i / xLength + "zIndex" + j / zLength);
        }
        SetGridSmallMaps(working, pieces);
        return SetGridAllSmallSaveMapDate(working);
    }

    private SceneObject? SquareAt(int x, int z)
    {
        if (lowerLayersGrid == null || x < 0 || z < 0 || x >= VisualizationSquares.GetLength(0) || z >= VisualizationSquares.GetLength(1)) return null;
        if (VisualizationSquares[x, z] is { } existing && SceneObject.IsAlive(existing)) return existing;
        var square = Make(girdVisualizationSquare);
        if (square == null) return null;
        square.Transform.Position = lowerLayersGrid.GetWorldPosition(x, z);
        square.Transform.LocalScale *= lowerLayersGrid.GetCellSize();
        square.Name = x + "|" + z;
        VisualizationSquares[x, z] = square;
        return square;
    }

    private SceneObject? Make(SceneTemplate? template)
    {
        if (template == null) return null;
        var obj = template.Instantiate(girdVisualizationParent);
        obj.SetActive(true);
        return obj;
    }

    private static void Tint(SceneObject square, bool enabled)
    {
        var sprite = square.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.color = enabled ? EnabledColor : DisabledColor;
    }

    private static bool InRange(int index, int count) => index >= 0 && index < count;
}
