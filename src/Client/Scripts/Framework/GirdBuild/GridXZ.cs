using System.Numerics;
using Engine.Geometry;

namespace Client.Framework;

/// <summary>
/// One rectangular area of one storey of the building grid: <see cref="GridObj"/> cells indexed [x, z] and the
/// <see cref="EdgeObj"/> wall edges between them, each edge shared by the cells it separates. The area index (1 to
/// 4) chooses the quarter around the centre that the cells grow into; index 0 is the cell touching the area's
/// origin. Converts between world positions and cell indices, answers footprint and edge queries, and reloads its
/// cells from split map records. Construction is linear in the cell count and allocates only the cells, the edges
/// and their lists; queries allocate only their result lists. Main thread only.
/// </summary>
public sealed class GridXZ
{
    /// <summary>Farthest a position may lie outside the area on its origin side and still count as the first row.</summary>
    private const float OriginSideTolerance = 4.0f;

    /// <summary>A quarter turn about the vertical axis: the rotation of left and right edges.</summary>
    internal static readonly Quaternion QuarterTurn = Rotations.Euler(0f, 90f, 0f);

    private readonly GridObj?[] _nearby = new GridObj?[4];

    public event EventHandler<OnGridObjectChangedEventArgs>? OnGridObjectChanged;

    public int width;
    public int height;
    public float cellSize;
    public Vector3 originPosition;
    public Vector3 LUoriginPosition;
    public Vector3 RUoriginPosition;
    public Vector3 RDoriginPosition;
    public Vector3 LDoriginPosition;
    public GridObj[,] gridArray;
    public EdgeObj[] EdgeArray;
    public GridDirection gridDirection;
    public int areaIndex = 1;
    public int xoffset = 1;
    public int zoffset = 1;

    /// <summary>
    /// Builds the whole area. <paramref name="gridOriginPosition"/> holds the four area corners and the centre (left
    /// up, right up, right down, left down, centre); each is raised by <paramref name="GRID_HEIGHT"/>, the storey's
    /// height above the base. Throws <see cref="ArgumentException"/> for a size below 1, a cell size that is not
    /// positive and finite, fewer than five points, or a size whose cells or edges do not fit an array.
    /// </summary>
    public GridXZ(int width, int height, float cellSize, Vector3[] gridOriginPosition, float GRID_HEIGHT, int area)
    {
        if (width < 1 || height < 1)
            throw new ArgumentException($"a grid needs at least one cell each way (given {width} x {height})");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentException($"the cell size must be positive and finite (given {cellSize})");
        if (gridOriginPosition == null || gridOriginPosition.Length < 5)
            throw new ArgumentException("a grid needs five origin points: left up, right up, right down, left down, centre");
        if (EdgeCount(width, height) > Array.MaxLength)
            throw new ArgumentException($"a {width} x {height} grid has more cells or edges than an array holds");

        this.width = width;
        this.height = height;
        this.cellSize = cellSize;
        areaIndex = area;
        SetXZOffset();
        var lift = new Vector3(0f, GRID_HEIGHT, 0f);
        originPosition = gridOriginPosition[4] + lift;
        LUoriginPosition = gridOriginPosition[0] + lift;
        RUoriginPosition = gridOriginPosition[1] + lift;
        RDoriginPosition = gridOriginPosition[2] + lift;
        LDoriginPosition = gridOriginPosition[3] + lift;
        gridArray = new GridObj[width, height];
        EdgeArray = new EdgeObj[(int)EdgeCount(width, height)];
        for (var x = 0; x < width; x++)
        for (var z = 0; z < height; z++)
            gridArray[x, z] = CreateGridObject(x, z);
        var index = 0;
        for (var x = 0; x < width; x++)
        for (var z = 0; z < height; z++)
            SetEdgeArray(ref index, x, z);
    }

    /// <summary>The number of edges of a width by height area: 2wh + w + h.</summary>
    public static long EdgeCount(int width, int height) => 2L * width * height + width + height;

    /// <summary>Sets the axis offsets from <see cref="areaIndex"/>; leaves them for an index outside 1 to 4.</summary>
    public void SetXZOffset()
    {
        switch (areaIndex)
        {
            case 1: xoffset = -1; zoffset = 1; break;
            case 2: xoffset = 1; zoffset = 1; break;
            case 3: xoffset = 1; zoffset = -1; break;
            case 4: xoffset = -1; zoffset = -1; break;
        }
    }

    public GridObj CreateGridObject(int x, int z) => new(this, x, z);

    /// <summary>Gives cell (x, z) its four edges, sharing those its earlier-built neighbours already made.</summary>
    public void SetEdgeArray(ref int index, int x, int z)
    {
        FillNearby(_nearby, x, z);
        SetEdge(ref index, EdgeArray, gridArray[x, z], _nearby);
    }

    /// <summary>
    /// For each side in order: take the neighbour's opposite edge when it has one, else make a new edge at the
    /// running index (with the neighbour added to it when there is one).
    /// </summary>
    public void SetEdge(ref int index, EdgeObj[] edgeArray, GridObj current, GridObj?[] nearbyGridObjects)
    {
        for (var side = 0; side < 4; side++)
        {
            var neighbour = nearbyGridObjects[side];
            var shared = neighbour?.GetEdge((side + 2) % 4);
            if (shared != null)
            {
                current.SetEdge(side, shared);
                continue;
            }
            var edge = new EdgeObj(current, index, current.GetEdgePosition(side), current.GetEdgeRotation(side));
            edgeArray[index] = edge;
            if (neighbour != null) edge.AddGridObject(neighbour);
            current.SetEdge(side, edge);
            index++;
        }
    }

    /// <summary>The four neighbours in side order left (x-1), forward (z+1), right (x+1), back (z-1); none outside.</summary>
    public GridObj?[] GetNearbyGridObject(int x, int z)
    {
        var result = new GridObj?[4];
        FillNearby(result, x, z);
        return result;
    }

    public int GetWidth() => width;

    public int GetHeight() => height;

    public float GetCellSize() => cellSize;

    public EdgeObj[] GetEdgeArrayByGridDirection() => EdgeArray;

    public Vector3 GetOriginPositionCenter() => originPosition;

    public GridDirection GetGridDirection() => areaIndex is >= 1 and <= 4 ? (GridDirection)(areaIndex - 1) : GridDirection.RightUp;

    public Vector3 GetOriginPositionByGridDirection(GridDirection direction) => direction switch
    {
        GridDirection.LeftUp => LUoriginPosition,
        GridDirection.RightUp => RUoriginPosition,
        GridDirection.RightDown => RDoriginPosition,
        GridDirection.LeftDown => LDoriginPosition,
        _ => Vector3.Zero,
    };

    public Vector3 GetOriginPosition() => GetOriginPositionByGridDirection(GetGridDirection());

    /// <summary>The area around the centre in which a world position lies (a point on a centre line counts as right or up).</summary>
    public GridDirection GetGridDirectionByWorld(Vector3 worldPosition)
    {
        var dx = worldPosition.X - originPosition.X;
        var dz = worldPosition.Z - originPosition.Z;
        if (dx < 0 && dz >= 0) return GridDirection.LeftUp;
        if (dx < 0 && dz < 0) return GridDirection.LeftDown;
        if (dx >= 0 && dz < 0) return GridDirection.RightDown;
        return GridDirection.RightUp;
    }

    public Vector3 GetOriginPosition(Vector3 worldPosition) => GetOriginPositionByGridDirection(GetGridDirectionByWorld(worldPosition));

    /// <summary>The world centre of cell (x, z); indices grow away from the area's origin.</summary>
    public Vector3 GetWorldPosition(int x, int z)
    {
        var o = GetOriginPosition();
        return new Vector3(
            o.X + cellSize * x * xoffset + 0.5f * cellSize * xoffset,
            o.Y,
            o.Z + cellSize * z * zoffset + 0.5f * cellSize * zoffset);
    }

    public Vector3 GetPoint(int x, int z) => GetWorldPosition(x, z);

    /// <summary>
    /// The cell under a world position (its y is ignored). A position outside the area on the origin side counts
    /// as the first row when it is at most 4 world units away and gives -1 on both axes when farther. On the far
    /// side, up to 4 cells past the edge snap to the last cell and farther gives -1 on that axis. A non-finite
    /// coordinate, or one whose cell index does not fit an int, gives -1 on that axis. Never throws.
    /// </summary>
    public void GetXZ(Vector3 worldPosition, out int x, out int z)
    {
        var o = GetOriginPosition();
        var px = worldPosition.X;
        var pz = worldPosition.Z;
        if (!MoveOntoOriginSide(ref px, o.X, xoffset) || !MoveOntoOriginSide(ref pz, o.Z, zoffset))
        {
            x = -1;
            z = -1;
            return;
        }
        x = FarSide(CellIndex(px, o.X, xoffset), width);
        z = FarSide(CellIndex(pz, o.Z, zoffset), height);
    }

    public GridObj? GetGridObject(int x, int z) =>
        x >= 0 && z >= 0 && x < width && z < height ? gridArray[x, z] : null;

    public GridObj? GetGridObject(Vector3 worldPosition)
    {
        GetXZ(worldPosition, out var x, out var z);
        return GetGridObject(x, z);
    }

    /// <summary>Stores a cell and raises <see cref="OnGridObjectChanged"/>; outside the grid nothing happens.</summary>
    public void SetGridObject(int x, int z, GridObj value)
    {
        if (x < 0 || z < 0 || x >= width || z >= height) return;
        gridArray[x, z] = value;
        TriggerGridObjectChanged(x, z);
    }

    public void SetGridObject(Vector3 worldPosition, GridObj value)
    {
        GetXZ(worldPosition, out var x, out var z);
        SetGridObject(x, z, value);
    }

    public void TriggerGridObjectChanged(int x, int z) =>
        OnGridObjectChanged?.Invoke(this, new OnGridObjectChangedEventArgs { x = x, z = z });

    public Vector2Int ValidateGridPosition(Vector2Int gridPosition) =>
        new(Math.Clamp(gridPosition.X, 0, width - 1), Math.Clamp(gridPosition.Y, 0, height - 1));

    public bool IsValidGridPosition(Vector2Int gridPosition) =>
        gridPosition.X >= 0 && gridPosition.Y >= 0 && gridPosition.X < width && gridPosition.Y < height;

    public bool IsValidGridPositionWithPadding(Vector2Int gridPosition) =>
        gridPosition.X >= 2 && gridPosition.Y >= 2 && gridPosition.X < width - 2 && gridPosition.Y < height - 2;

    /// <summary>Sets the five origins as given (no storey height is added).</summary>
    public void SetOriginPositions(Vector3 center, Vector3 lu, Vector3 ru, Vector3 rd, Vector3 ld)
    {
        originPosition = center;
        LUoriginPosition = lu;
        RUoriginPosition = ru;
        RDoriginPosition = rd;
        LDoriginPosition = ld;
    }

    /// <summary>The same from a list in the order left up, right up, right down, left down, centre.</summary>
    public void SetOriginPositions(List<Vector3> positions)
    {
        if (positions == null || positions.Count < 5)
            throw new ArgumentException("five origin points are needed: left up, right up, right down, left down, centre");
        SetOriginPositions(positions[4], positions[0], positions[1], positions[2], positions[3]);
    }

    /// <summary>
    /// The nearest edge of cell (x, z) to <paramref name="v"/>: forward or back when v lies farther along z than
    /// along x, else right or left. <paramref name="index"/> is the edge's index and <paramref name="r"/> its Euler
    /// angles in [0, 360); the result is the edge's mid-point. A cell outside the grid gives index -1, zero angles and
    /// the cell's own centre.
    /// </summary>
    public Vector3 GetEdgePosition(int x, int z, out int index, out Vector3 r, Vector3 v)
    {
        var cell = GetGridObject(x, z);
        if (cell == null) return OutsideEdge(x, z, out index, out r);
        var p = GetWorldPosition(x, z);
        var side = NearestSide(p, v);
        index = cell.GetEdge(side)?.index ?? -1;
        r = EdgeAngles(cell.GetEdge(side));
        return cell.GetEdgePosition(side);
    }

    /// <summary>The mid-point of side <paramref name="direction"/> of cell (x, z); the cell's centre outside the grid.</summary>
    public Vector3 GetEdgePositionDir(int x, int z, int direction)
    {
        var cell = GetGridObject(x, z);
        return cell == null ? GetWorldPosition(x, z) : cell.GetEdgePosition(direction);
    }

    /// <summary>
    /// As <see cref="GetEdgePosition(int,int,out int,out Vector3,Vector3)"/>; <paramref name="v2"/> is the mid-point
    /// of the same cell's edge toward v on the other axis.
    /// </summary>
    public Vector3 GetEdgePosition2(out int index, out Vector3 r, out Vector3 v2, int x, int z, Vector3 v)
    {
        var cell = GetGridObject(x, z);
        if (cell == null)
        {
            v2 = GetWorldPosition(x, z);
            return OutsideEdge(x, z, out index, out r);
        }
        var p = GetWorldPosition(x, z);
        var side = NearestSide(p, v);
        index = cell.GetEdge(side)?.index ?? -1;
        r = EdgeAngles(cell.GetEdge(side));
        var other = side is 1 or 3 ? (v.X > p.X ? 2 : 0) : (v.Z > p.Z ? 1 : 3);
        v2 = cell.GetEdgePosition(other);
        return cell.GetEdgePosition(side);
    }

    /// <summary>
    /// The cells [x, z] an object covers: centred on (x, z) moved by <paramref name="OffsetPosition"/>, counting
    /// its size in cells (a remainder above a quarter cell counts as one more), the two counts swapped by an odd
    /// quarter turn, even counts leaning toward the offset's side. Ranges may leave the grid.
    /// </summary>
    public List<int[]> GetUseGrids(int x, int z, Vector3 specification, Vector3 rotation, Vector3 scale, Vector3 OffsetPosition)
    {
        var cx = x + Trunc(OffsetPosition.X / cellSize * xoffset);
        var cz = z + Trunc(OffsetPosition.Z / cellSize * zoffset);
        var countX = CellCount(specification.X * scale.X);
        var countZ = CellCount(specification.Z * scale.Z);
        var q = QuarterTurns(rotation.Y);
        var sX = xoffset * Math.Sign(OffsetPosition.X);
        var sZ = zoffset * Math.Sign(OffsetPosition.Z);
        int minX, maxX, minZ, maxZ;
        if (q % 2 == 0)
        {
            (minX, maxX) = CountRange(cx, countX, sX);
            (minZ, maxZ) = CountRange(cz, countZ, sZ);
        }
        else
        {
            (minX, maxX) = CountRange(cx, countZ, sZ);
            (minZ, maxZ) = CountRange(cz, countX, sX);
        }
        var result = new List<int[]>(Math.Max(0, (maxX - minX + 1) * (maxZ - minZ + 1)));
        for (var i = minX; i <= maxX; i++)
        for (var j = minZ; j <= maxZ; j++)
            result.Add(new[] { i, j });
        return result;
    }

    /// <summary>
    /// The indices of the edges on side <paramref name="dir"/> of the run of cells a wall covers through (x, z),
    /// x outer, z inner. Near the border, where a cell of the run would leave the grid, the list is empty and a
    /// warning is logged.
    /// </summary>
    public List<int> GetUseEdges(int x, int z, int dir, Vector3 specification, Vector3 rotation, Vector3 scale)
    {
        var n = CellCount(specification.X * scale.X);
        var q = QuarterTurns(rotation.Y);
        var half = n / 2;
        var odd = n & 1;
        int minX = x, maxX = x, minZ = z, maxZ = z;
        var single = q is -1 or -3 || dir is < 0 or > 3;
        if (!single)
        {
            var alongX = q % 2 == 0;
            var low = dir switch
            {
                0 when alongX => -half,
                3 when !alongX => -half,
                _ => -half + 1 - odd,
            };
            var high = dir switch
            {
                0 when alongX => half - 1 + odd,
                3 when !alongX => half - 1 + odd,
                _ => half,
            };
            if (alongX) { minX = x + low; maxX = x + high; }
            else { minZ = z + low; maxZ = z + high; }
        }
        if (minX < 0 || minZ < 0 || maxX >= width || maxZ >= height)
        {
            Log.Warning($"GridXZ.GetUseEdges: the run ({minX}..{maxX}, {minZ}..{maxZ}) leaves the {width} x {height} grid");
            return new List<int>();
        }
        var result = new List<int>((maxX - minX + 1) * (maxZ - minZ + 1));
        for (var i = minX; i <= maxX; i++)
        for (var j = minZ; j <= maxZ; j++)
            result.Add(gridArray[i, j].GetEdge(dir)?.index ?? -1);
        return result;
    }

    /// <summary>Widens [min, max] by <paramref name="radius"/> each way, one less at the low end for an even width.</summary>
    public void GetMinAndMaxNumByDirection(ref int min, ref int max, int objWidth, int radius)
    {
        min = min - radius + (objWidth % 2 == 0 ? 1 : 0);
        max += radius;
    }

    /// <summary>Widens [min, max] by <paramref name="radius"/> each way, one less at the high end for an even width.</summary>
    public void GetMinAndMaxNumByDirection2(ref int min, ref int max, int objWidth, int radius)
    {
        min -= radius;
        max = max + radius - (objWidth % 2 == 0 ? 1 : 0);
    }

    /// <summary>Stores <paramref name="go"/> at [x, z], clears its use flag and takes the record's enable flag. Logs
    /// an error and changes nothing for a cell outside the grid.</summary>
    public void SetGridArray(int x, int z, GridObj go, GridDate data)
    {
        if (x < 0 || z < 0 || x >= width || z >= height)
        {
            Log.Error($"GridXZ.SetGridArray: cell ({x}, {z}) is outside the {width} x {height} grid");
            return;
        }
        gridArray[x, z] = go;
        go.isUse = false;
        go.isEnable = data.isEnable;
    }

    /// <summary>
    /// Loads one piece of a split map: each of its cells becomes a new cell of this grid at the piece's place and is
    /// bound to its stored edges (creating missing edges here, or sharing <paramref name="Map"/>'s edges when a grid
    /// is given). The piece is checked as a whole first: a null or ragged record, a piece that does not fit the grid
    /// or an edge index outside the edge array logs one error naming it, changes nothing and returns false.
    /// </summary>
    public bool UpdataGridXZ(GridSmallMap gridData, GridXZ? Map)
    {
        var problem = GridMapRecords.CheckPiece(gridData, this, Map);
        if (problem != null)
        {
            Log.Error("GridXZ.UpdataGridXZ: " + problem);
            return false;
        }
        var cells = gridData.gridArray!;
        var lenX = cells.GetLength(0);
        var lenZ = cells.GetLength(1);
        for (var i = 0; i < lenX; i++)
        for (var j = 0; j < lenZ; j++)
        {
            var data = cells[i, j]!;
            var cell = CreateGridObject(gridData.xOffset * lenX + i, gridData.yOffset * lenZ + j);
            SetGridArray(cell.x, cell.z, cell, data);
            if (Map != null) LoadGirdSmallMapBindEdge2(ref cell, data, Map);
            else LoadGirdSmallMapBindEdge(ref cell, data);
        }
        return true;
    }

    /// <summary>
    /// Binds a loaded cell to the edges its record names, creating missing ones, and adds the cell to them (after
    /// dropping any cell an edge still lists that is no longer this grid's cell at its place). Stored indices are in
    /// the frame of an area with positive offsets and are mirrored into areas with negative ones.
    /// </summary>
    public void LoadGirdSmallMapBindEdge(ref GridObj grid, GridDate data)
    {
        Span<int> stored = stackalloc int[] { data.leftEdgeDate, data.forwardEdgeDate, data.rightEdgeDate, data.backEdgeDate };
        for (var side = 0; side < 4; side++)
        {
            GirdBindEdge(ref EdgeArray, stored[side], side is 0 or 2 ? QuarterTurnVector : new VECTOR());
            var edge = EdgeArray[stored[side]];
            edge.GridObjects.RemoveAll(IsReplacedCell);
            edge.AddGridObject(grid);
        }
        SetLoadedSlots(grid, data, EdgeArray);
    }

    /// <summary>Sets a loaded cell's four edge slots from <paramref name="map"/>'s edges, creating none and adding
    /// the cell to none, so this grid shares that grid's edge objects.</summary>
    public void LoadGirdSmallMapBindEdge2(ref GridObj grid, GridDate data, GridXZ map) => SetLoadedSlots(grid, data, map.EdgeArray);

    /// <summary>Creates the edge at <paramref name="index"/> when its slot is empty: no cells, a zero position (the
    /// records hold none), the rotation of Euler angles <paramref name="V"/> and not in use.</summary>
    public void GirdBindEdge(ref EdgeObj[] edgeArray, int index, VECTOR V)
    {
        if (edgeArray[index] != null) return;
        edgeArray[index] = new EdgeObj { index = index, rotation = GetQuaternionByVECTOR(V) };
    }

    /// <summary>The rotation whose Euler angles in degrees are the fixed-point values / 10000.</summary>
    public static Quaternion GetQuaternionByVECTOR(VECTOR v) => GridMapCodec.GetQuaternionByVECTOR(v);

    private static readonly VECTOR QuarterTurnVector = new(0, 900000, 0);

    private bool IsReplacedCell(GridObj cell) => GetGridObject(cell.x, cell.z) != cell;

    private void SetLoadedSlots(GridObj cell, GridDate data, EdgeObj[] edges)
    {
        var left = edges[data.leftEdgeDate];
        var right = edges[data.rightEdgeDate];
        var forward = edges[data.forwardEdgeDate];
        var back = edges[data.backEdgeDate];
        if (xoffset == 1) { cell.leftEdgeObjects = left; cell.rightEdgeObjects = right; }
        else { cell.leftEdgeObjects = right; cell.rightEdgeObjects = left; }
        if (zoffset == 1) { cell.forwardEdgeObjects = forward; cell.backEdgeObjects = back; }
        else { cell.forwardEdgeObjects = back; cell.backEdgeObjects = forward; }
    }

    private void FillNearby(GridObj?[] into, int x, int z)
    {
        into[0] = GetGridObject(x - 1, z);
        into[1] = GetGridObject(x, z + 1);
        into[2] = GetGridObject(x + 1, z);
        into[3] = GetGridObject(x, z - 1);
    }

    /// <summary>Moves a coordinate lying on the wrong side of the origin onto its line; false when it lies beyond the tolerance.</summary>
    private static bool MoveOntoOriginSide(ref float p, float origin, int offset)
    {
        var outside = offset < 0 ? p - origin : origin - p;
        if (outside > OriginSideTolerance) return false;
        if (outside > 0f) p = origin;
        return true;
    }

    /// <summary>The non-negative cell index along one axis, or -1 when it is not finite or does not fit an int.</summary>
    private long CellIndex(float p, float origin, int offset)
    {
        var a = (p - origin) / cellSize;
        if (!float.IsFinite(a)) return -1;
        var rounded = offset == -1 ? MathF.Ceiling(a) : MathF.Floor(a);
        if (rounded >= int.MaxValue || rounded <= int.MinValue) return -1;
        return Math.Abs((long)rounded);
    }

    private static int FarSide(long index, int size)
    {
        if (index < 0) return -1;
        if (index - size >= 5) return -1;
        return index >= size ? size - 1 : (int)index;
    }

    private int CellCount(float size)
    {
        var n = Trunc(size / cellSize);
        return size - cellSize * n > cellSize / 4f ? n + 1 : n;
    }

    /// <summary>Whole quarter turns of a yaw in degrees, -3 to 3 (the remainder keeps the sign).</summary>
    private static int QuarterTurns(float yaw) => Trunc(yaw) % 360 / 90;

    private static (int Min, int Max) CountRange(int centre, int n, int s)
    {
        var half = n / 2;
        if (n % 2 == 1) return (centre - half, centre + half);
        return s <= 0 ? (centre - half, centre + half - 1) : (centre - half + 1, centre + half);
    }

    /// <summary>Truncation toward zero that saturates at the int range (NaN gives 0).</summary>
    internal static int Trunc(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    private static int NearestSide(Vector3 p, Vector3 v)
    {
        if (MathF.Abs(p.Z - v.Z) > MathF.Abs(p.X - v.X)) return v.Z > p.Z ? 1 : 3;
        return v.X > p.X ? 2 : 0;
    }

    private static Vector3 EdgeAngles(EdgeObj? edge)
    {
        if (edge == null) return Vector3.Zero;
        var e = Rotations.ToEuler(edge.rotation);
        return new Vector3(Wrap360(e.X), Wrap360(e.Y), Wrap360(e.Z));
    }

    private static float Wrap360(float degrees)
    {
        var w = degrees % 360f;
        if (w < 0f) w += 360f;
        return w >= 360f ? 0f : w;
    }

    private Vector3 OutsideEdge(int x, int z, out int index, out Vector3 r)
    {
        index = -1;
        r = Vector3.Zero;
        return GetWorldPosition(x, z);
    }
}
