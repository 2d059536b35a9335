using System.Numerics;

namespace Client.Framework;

/// <summary>
/// Builds the map records of a building grid (the whole map, the split into pieces, the stored header of a split
/// and the flat piece list) and checks records that come from outside before they touch a grid. Records from
/// storage or the network are untrusted: <see cref="CheckHeader"/> and <see cref="CheckPiece"/> name the first
/// field that is out of its documented range. Main thread only (it reads live grids).
/// </summary>
public static class GridMapRecords
{
    /// <summary>Most cells of a grid area along either axis that a record may ask for.</summary>
    public const int MaxCellsPerAxis = 1000;

    /// <summary>Most storeys a record may ask for.</summary>
    public const int MaxStoreys = 64;

    /// <summary>
    /// Why a stored header cannot rebuild a grid, or null when it can: width and height 1 to
    /// <see cref="MaxCellsPerAxis"/>, 1 to <see cref="MaxStoreys"/> storeys, a positive cell size and storey height
    /// (in hundredths) and a split factor of at least 1.
    /// </summary>
    public static string? CheckHeader(int gridHeightHundredths, int width, int height, int cellSizeHundredths, int storeys, int disassembleNum)
    {
        if (width is < 1 or > MaxCellsPerAxis) return $"gridWidth {width} is outside 1 to {MaxCellsPerAxis}";
        if (height is < 1 or > MaxCellsPerAxis) return $"gridHeight {height} is outside 1 to {MaxCellsPerAxis}";
        if (storeys is < 1 or > MaxStoreys) return $"gridVerticalCount {storeys} is outside 1 to {MaxStoreys}";
        if (cellSizeHundredths <= 0) return $"cellSize {cellSizeHundredths} is not above 0";
        if (gridHeightHundredths <= 0) return $"GRID_HEIGHT {gridHeightHundredths} is not above 0";
        if (disassembleNum < 1) return $"disassembleNum {disassembleNum} is below 1";
        return null;
    }

    /// <summary>Why a piece cannot be loaded into <paramref name="grid"/> (edges from <paramref name="map"/> when given), or null.</summary>
    public static string? CheckPiece(GridSmallMap? piece, GridXZ grid, GridXZ? map)
    {
        if (piece == null) return "the piece is null";
        if (piece.gridArray == null) return "gridArray is null";
        var lenX = piece.gridArray.GetLength(0);
        var lenZ = piece.gridArray.GetLength(1);
        if (lenX == 0 || lenZ == 0) return "gridArray is empty";
        if (piece.xOffset < 0 || (long)(piece.xOffset + 1) * lenX > grid.width)
            return $"xOffset {piece.xOffset} with {lenX} columns does not fit the grid's {grid.width}";
        if (piece.yOffset < 0 || (long)(piece.yOffset + 1) * lenZ > grid.height)
            return $"yOffset {piece.yOffset} with {lenZ} rows does not fit the grid's {grid.height}";
        var edgeCount = (map ?? grid).EdgeArray.Length;
        for (var i = 0; i < lenX; i++)
        for (var j = 0; j < lenZ; j++)
        {
            var cell = piece.gridArray[i, j];
            if (cell == null) return $"gridArray[{i}, {j}] is null";
            if (!InRange(cell.leftEdgeDate, edgeCount)) return $"gridArray[{i}, {j}].leftEdgeDate {cell.leftEdgeDate} is outside 0 to {edgeCount - 1}";
            if (!InRange(cell.forwardEdgeDate, edgeCount)) return $"gridArray[{i}, {j}].forwardEdgeDate {cell.forwardEdgeDate} is outside 0 to {edgeCount - 1}";
            if (!InRange(cell.rightEdgeDate, edgeCount)) return $"gridArray[{i}, {j}].rightEdgeDate {cell.rightEdgeDate} is outside 0 to {edgeCount - 1}";
            if (!InRange(cell.backEdgeDate, edgeCount)) return $"gridArray[{i}, {j}].backEdgeDate {cell.backEdgeDate} is outside 0 to {edgeCount - 1}";
        }
        return null;
    }

    /// <summary>The record of one whole storey: every cell by x then z, every edge with the records of its cells.</summary>
    public static GridMapDate BuildStorey(GridXZ grid)
    {
        var record = new GridMapDate
        {
            originPosition = GridMapCodec.GetVECTORByVector3(grid.originPosition),
            LUoriginPosition = GridMapCodec.GetVECTORByVector3(grid.LUoriginPosition),
            RUoriginPosition = GridMapCodec.GetVECTORByVector3(grid.RUoriginPosition),
            RDoriginPosition = GridMapCodec.GetVECTORByVector3(grid.RDoriginPosition),
            LDoriginPosition = GridMapCodec.GetVECTORByVector3(grid.LDoriginPosition),
            gridArray = new List<List<GridDate>>(grid.width),
        };
        for (var x = 0; x < grid.width; x++)
        {
            var column = new List<GridDate>(grid.height);
            for (var z = 0; z < grid.height; z++) column.Add(new GridDate());
            record.gridArray.Add(column);
        }
        AddEdgeRecords(grid, record);
        BindEdgeRecords(grid, record);
        DescribeCells(grid, record);
        return record;
    }

    /// <summary>Gives <paramref name="record"/> one edge record per edge of <paramref name="grid"/>, in index order, holding the edge's index.</summary>
    public static void AddEdgeRecords(GridXZ grid, GridMapDate record)
    {
        record.EdgeArray = new EdgeDate[grid.EdgeArray.Length];
        for (var i = 0; i < grid.EdgeArray.Length; i++)
            record.EdgeArray[i] = new EdgeDate { index = grid.EdgeArray[i]?.index ?? i };
    }

    /// <summary>Lists in each edge record the cell records (by their x and z) of the cells its edge separates.</summary>
    public static void BindEdgeRecords(GridXZ grid, GridMapDate record)
    {
        for (var i = 0; i < grid.EdgeArray.Length && i < record.EdgeArray.Length; i++)
        {
            var edge = grid.EdgeArray[i];
            var edgeRecord = record.EdgeArray[i];
            if (edge == null || edgeRecord == null) continue;
            edgeRecord.GridObjects.Clear();
            foreach (var cell in edge.GridObjects)
            {
                if (cell.x >= 0 && cell.z >= 0 && cell.x < record.gridArray.Count && cell.z < record.gridArray[cell.x].Count)
                    edgeRecord.GridObjects.Add(record.gridArray[cell.x][cell.z]);
            }
        }
    }

    /// <summary>Gives every cell record of <paramref name="record"/> its cell's enable flag and the indices of its four edges.</summary>
    public static void DescribeCells(GridXZ grid, GridMapDate record)
    {
        for (var x = 0; x < grid.width && x < record.gridArray.Count; x++)
        for (var z = 0; z < grid.height && z < record.gridArray[x].Count; z++)
            Describe(grid.gridArray[x, z], record.gridArray[x][z]);
    }

    /// <summary>
    /// One storey split into n x n pieces of (width / n) x (height / n) cells, piece [e][g] holding columns from
    /// e x lenX and rows from g x lenZ. With <paramref name="edgeSource"/> the cells' edge indices are read from
    /// that grid (the help grid's probes into storey 0, <paramref name="helpFactor"/> storey cells per help cell);
    /// otherwise they are the cells' own. Null, after an error naming the reason, when the grid does not divide
    /// into n x n pieces or a probe would leave the storey.
    /// </summary>
    public static GridSmallMapDate? Split(GridXZ grid, int n, GridXZ? edgeSource = null, int helpFactor = 1)
    {
        var record = SplitFrame(grid, n, edgeSource, helpFactor);
        if (record == null) return null;
        FillPieces(grid, record, edgeSource, helpFactor);
        return record;
    }

    /// <summary>
    /// The frame of a split: the grid's five origins and n x n empty pieces with their offsets. Null, after an error
    /// naming the reason, when the grid does not divide into n x n pieces or a help-grid probe would leave the storey.
    /// </summary>
    public static GridSmallMapDate? SplitFrame(GridXZ grid, int n, GridXZ? edgeSource = null, int helpFactor = 1)
    {
        if (n <= 0 || n > grid.width || n > grid.height || grid.width % n != 0 || grid.height % n != 0)
        {
            Log.Error($"map split: a {grid.width} x {grid.height} grid does not divide into {n} x {n} pieces");
            return null;
        }
        if (edgeSource != null && !ProbesFit(grid, edgeSource, helpFactor))
        {
            Log.Error($"map split: the help grid's {grid.width} x {grid.height} cells of {helpFactor} storey cells each leave the {edgeSource.width} x {edgeSource.height} storey; the help grid is not split");
            return null;
        }
        var record = new GridSmallMapDate
        {
            originPosition = GridMapCodec.GetVECTORByVector3(grid.originPosition),
            LUoriginPosition = GridMapCodec.GetVECTORByVector3(grid.LUoriginPosition),
            RUoriginPosition = GridMapCodec.GetVECTORByVector3(grid.RUoriginPosition),
            RDoriginPosition = GridMapCodec.GetVECTORByVector3(grid.RDoriginPosition),
            LDoriginPosition = GridMapCodec.GetVECTORByVector3(grid.LDoriginPosition),
            gridSmallMapArray = new List<List<GridSmallMap>>(n),
        };
        for (var e = 0; e < n; e++)
        {
            var column = new List<GridSmallMap>(n);
            for (var g = 0; g < n; g++) column.Add(new GridSmallMap { xOffset = e, yOffset = g });
            record.gridSmallMapArray.Add(column);
        }
        return record;
    }

    /// <summary>
    /// Fills the pieces of a split frame made by <see cref="SplitFrame"/> for the same grid: every cell (i outer, j
    /// inner) gets a record at [i mod lenX, j mod lenZ] of piece [i / lenX][j / lenZ], with its own edges or, with
    /// <paramref name="edgeSource"/>, the help grid's probes.
    /// </summary>
    public static void FillPieces(GridXZ grid, GridSmallMapDate record, GridXZ? edgeSource, int helpFactor)
    {
        var n = record.gridSmallMapArray.Count;
        var lenX = grid.width / n;
        var lenZ = grid.height / n;
        for (var i = 0; i < grid.width; i++)
        for (var j = 0; j < grid.height; j++)
        {
            var piece = record.gridSmallMapArray[i / lenX][j / lenZ];
            piece.gridArray ??= new GridDate[lenX, lenZ];
            var data = new GridDate();
            if (edgeSource == null) Describe(grid.gridArray[i, j], data);
            else DescribeHelpCell(grid.gridArray[i, j], edgeSource, i, j, helpFactor, data);
            piece.gridArray[i % lenX, j % lenZ] = data;
        }
    }

    /// <summary>A storey cell's record: its enable flag and the indices of its own four edges.</summary>
    public static void Describe(GridObj cell, GridDate data)
    {
        data.isEnable = cell.isEnable;
        data.leftEdgeDate = cell.leftEdgeObjects?.index ?? 0;
        data.forwardEdgeDate = cell.forwardEdgeObjects?.index ?? 0;
        data.rightEdgeDate = cell.rightEdgeObjects?.index ?? 0;
        data.backEdgeDate = cell.backEdgeObjects?.index ?? 0;
    }

    /// <summary>
    /// A help cell (i, j)'s record: its enable flag and the edges of storey 0 at the middles of the four sides of its
    /// block of storey cells (c storey cells per help cell). The caller has checked that the probes fit the storey.
    /// </summary>
    public static void DescribeHelpCell(GridObj cell, GridXZ storey, int i, int j, int c, GridDate data)
    {
        data.isEnable = cell.isEnable;
        data.leftEdgeDate = storey.gridArray[c * i, c * j + 2].leftEdgeObjects?.index ?? 0;
        data.forwardEdgeDate = storey.gridArray[c * i + 2, c * j + 4].forwardEdgeObjects?.index ?? 0;
        data.rightEdgeDate = storey.gridArray[c * i + 4, c * j + 2].rightEdgeObjects?.index ?? 0;
        data.backEdgeDate = storey.gridArray[c * i + 2, c * j].backEdgeObjects?.index ?? 0;
    }

    /// <summary>Whether every probe of a help grid of c storey cells per help cell lies in the storey.</summary>
    public static bool ProbesFit(GridXZ help, GridXZ storey, int c)
    {
        if (c < 1) return false;
        var maxX = (long)c * (help.width - 1) + 4;
        var maxZ = (long)c * (help.height - 1) + 4;
        return maxX < storey.width && maxZ < storey.height;
    }

    /// <summary>The storey cells per help cell from the two cell sizes; 0 (with an error) when it is not a whole number of at least 1.</summary>
    public static int HelpFactor(float helpCellSize, float storeyCellSize)
    {
        var ratio = helpCellSize / storeyCellSize;
        var whole = MathF.Round(ratio);
        if (!float.IsFinite(ratio) || whole < 1f || MathF.Abs(ratio - whole) > 1e-4f)
        {
            Log.Error($"map split: a help cell of {helpCellSize} is not a whole number of storey cells of {storeyCellSize}");
            return 0;
        }
        return (int)whole;
    }

    /// <summary>The stored header of a split: the working record's header and fresh copies of each storey's origins.</summary>
    public static GridAllSmallSaveMapDate BuildSaveHeader(GridAllSmallMapDate working)
    {
        var saved = new GridAllSmallSaveMapDate
        {
            GRID_HEIGHT = working.GRID_HEIGHT,
            cellSize = working.cellSize,
            gridVerticalCount = working.gridVerticalCount,
            disassembleNum = working.disassembleNum,
            gridWidth = working.gridWidth,
            gridHeight = working.gridHeight,
            allGridMaps = new GridSmallMapSaveDate[working.allGridMaps.Length],
        };
        for (var s = 0; s < working.allGridMaps.Length; s++)
        {
            var storey = working.allGridMaps[s];
            if (storey == null) continue;
            saved.allGridMaps[s] = new GridSmallMapSaveDate
            {
                originPosition = GridMapCodec.GetNewVECTOR(storey.originPosition),
                LUoriginPosition = GridMapCodec.GetNewVECTOR(storey.LUoriginPosition),
                RUoriginPosition = GridMapCodec.GetNewVECTOR(storey.RUoriginPosition),
                RDoriginPosition = GridMapCodec.GetNewVECTOR(storey.RDoriginPosition),
                LDoriginPosition = GridMapCodec.GetNewVECTOR(storey.LDoriginPosition),
            };
        }
        return saved;
    }

    /// <summary>Every piece of the working record: storey by storey, then by piece column, then by piece row.</summary>
    public static List<GridSmallMap> FlattenPieces(GridAllSmallMapDate working)
    {
        var pieces = new List<GridSmallMap>();
        foreach (var storey in working.allGridMaps)
        {
            if (storey == null) continue;
            foreach (var column in storey.gridSmallMapArray)
                pieces.AddRange(column);
        }
        return pieces;
    }

    private static bool InRange(int index, int count) => index >= 0 && index < count;

    internal static Vector3 Origin(VECTOR v) => GridMapCodec.GetVector3ByVECTOR(v);
}
