using System.Numerics;
using Engine.Geometry;

namespace Client.Framework;

/// <summary>
/// The earlier form of the building grid: one storey as a single array of 2 x width by 2 x height cells covering
/// the four quadrants around the centre, each quadrant with its own edge array. In the left half the x index grows
/// from the quadrant's origin toward world -x, in the right half from index width toward +x; likewise z (lower half
/// toward -z, upper half from index height toward +z). The first cell of a quadrant is centred on its origin.
/// Neighbours never cross the centre lines, edges list any number of cells, and <see cref="GetXZ"/> clamps instead
/// of rejecting. Main thread only.
/// </summary>
public sealed class GridXZOld
{
    private readonly GridObject?[] _nearby = new GridObject?[4];

    public event EventHandler<OnGridObjectChangedEventArgs>? OnGridObjectChanged;

    public int width;
    public int height;
    public float cellSize;
    public Vector3 originPosition;
    public Vector3 LUoriginPosition;
    public Vector3 RUoriginPosition;
    public Vector3 RDoriginPosition;
    public Vector3 LDoriginPosition;
    public GridObject[,] gridArray;
    public EdgeObject[] luEdgeArray;
    public EdgeObject[] ruEdgeArray;
    public EdgeObject[] rdEdgeArray;
    public EdgeObject[] ldEdgeArray;
    public GridDirection gridDirection;

    /// <summary>Builds the whole storey; the same arguments and checks as <see cref="GridXZ"/> without an area.</summary>
    public GridXZOld(int width, int height, float cellSize, Vector3[] gridOriginPosition, float GRID_HEIGHT)
    {
        if (width < 1 || height < 1)
            throw new ArgumentException($"a grid needs at least one cell each way (given {width} x {height})");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentException($"the cell size must be positive and finite (given {cellSize})");
        if (gridOriginPosition == null || gridOriginPosition.Length < 5)
            throw new ArgumentException("a grid needs five origin points: left up, right up, right down, left down, centre");
        if (4L * width * height > Array.MaxLength || GridXZ.EdgeCount(width, height) > Array.MaxLength)
            throw new ArgumentException($"a {width} x {height} grid has more cells or edges than an array holds");

        this.width = width;
        this.height = height;
        this.cellSize = cellSize;
        var lift = new Vector3(0f, GRID_HEIGHT, 0f);
        originPosition = gridOriginPosition[4] + lift;
        LUoriginPosition = gridOriginPosition[0] + lift;
        RUoriginPosition = gridOriginPosition[1] + lift;
        RDoriginPosition = gridOriginPosition[2] + lift;
        LDoriginPosition = gridOriginPosition[3] + lift;
        gridArray = new GridObject[2 * width, 2 * height];
        var edges = (int)GridXZ.EdgeCount(width, height);
        luEdgeArray = new EdgeObject[edges];
        ruEdgeArray = new EdgeObject[edges];
        rdEdgeArray = new EdgeObject[edges];
        ldEdgeArray = new EdgeObject[edges];
        for (var x = 0; x < 2 * width; x++)
        for (var z = 0; z < 2 * height; z++)
            gridArray[x, z] = CreateGridObject(GetGridDirection(x, z), x, z);
        Span<int> counters = stackalloc int[4];
        for (var x = 0; x < 2 * width; x++)
        for (var z = 0; z < 2 * height; z++)
        {
            var quadrant = (int)GetGridDirection(x, z);
            var index = counters[quadrant];
            SetEdgeArray(ref index, x, z);
            counters[quadrant] = index;
        }
    }

    public GridObject CreateGridObject(GridDirection dg, int x, int z) => new(dg, this, x, z);

    public int GetWidth() => width;

    public int GetHeight() => height;

    public float GetCellSize() => cellSize;

    /// <summary>The quadrant of cell (x, z).</summary>
    public GridDirection GetGridDirection(int x, int z)
    {
        if (x < width) return z < height ? GridDirection.LeftDown : GridDirection.LeftUp;
        return z < height ? GridDirection.RightDown : GridDirection.RightUp;
    }

    public Vector3 GetOriginPosition(int x, int z) => GetOriginPositionByGridDirection(GetGridDirection(x, z));

    public Vector3 GetOriginPosition(Vector3 worldPosition) => GetOriginPositionByGridDirection(GetGridDirectionByWorld(worldPosition));

    public Vector3 GetOriginPositionCenter() => originPosition;

    public Vector3 GetOriginPositionByGridDirection(GridDirection direction) => direction switch
    {
        GridDirection.LeftUp => LUoriginPosition,
        GridDirection.RightUp => RUoriginPosition,
        GridDirection.RightDown => RDoriginPosition,
        GridDirection.LeftDown => LDoriginPosition,
        _ => Vector3.Zero,
    };

    public GridDirection GetGridDirectionByWorld(Vector3 worldPosition)
    {
        var dx = worldPosition.X - originPosition.X;
        var dz = worldPosition.Z - originPosition.Z;
        if (dx < 0 && dz >= 0) return GridDirection.LeftUp;
        if (dx < 0 && dz < 0) return GridDirection.LeftDown;
        if (dx >= 0 && dz < 0) return GridDirection.RightDown;
        return GridDirection.RightUp;
    }

    /// <summary>The quadrant's edge array: right up, right down or left down; left up for any other value.</summary>
    public EdgeObject[] GetEdgeArrayByGridDirection(GridDirection direction) => direction switch
    {
        GridDirection.RightUp => ruEdgeArray,
        GridDirection.RightDown => rdEdgeArray,
        GridDirection.LeftDown => ldEdgeArray,
        _ => luEdgeArray,
    };

    /// <summary>The world centre of cell (x, z): its quadrant's origin plus whole cells away from the centre lines.</summary>
    public Vector3 GetWorldPosition(int x, int z)
    {
        var o = GetOriginPosition(x, z);
        var a = Mod(x, width);
        var b = Mod(z, height);
        return new Vector3(
            x < width ? o.X - cellSize * a : o.X + cellSize * a,
            o.Y,
            z < height ? o.Z - cellSize * b : o.Z + cellSize * b);
    }

    public Vector3 GetPoint(int x, int z) => GetWorldPosition(x, z);

    /// <summary>
    /// The cell under a world position, in the quadrant the position lies in: a coordinate on the wrong side of the
    /// quadrant's origin is moved onto its line, and the index is clamped into the quadrant's range, so a finite
    /// position never gives -1. A non-finite coordinate, or one whose index does not fit an int, gives -1 on that
    /// axis.
    /// </summary>
    public void GetXZ(Vector3 worldPosition, out int x, out int z)
    {
        var quadrant = GetGridDirectionByWorld(worldPosition);
        var o = GetOriginPositionByGridDirection(quadrant);
        var left = quadrant is GridDirection.LeftUp or GridDirection.LeftDown;
        var lower = quadrant is GridDirection.LeftDown or GridDirection.RightDown;
        var px = worldPosition.X;
        var pz = worldPosition.Z;
        if (left ? px > o.X : px < o.X) px = o.X;
        if (lower ? pz > o.Z : pz < o.Z) pz = o.Z;
        x = Place(Index(px, o.X), width, left);
        z = Place(Index(pz, o.Z), height, lower);
    }

    public GridObject? GetGridObject(int x, int z) =>
        x >= 0 && z >= 0 && x < 2 * width && z < 2 * height ? gridArray[x, z] : null;

    public GridObject? GetGridObject(Vector3 worldPosition)
    {
        GetXZ(worldPosition, out var x, out var z);
        return GetGridObject(x, z);
    }

    /// <summary>Stores a cell and notifies, but only inside the left-down quadrant [0, width) x [0, height).</summary>
    public void SetGridObject(int x, int z, GridObject value)
    {
        if (x < 0 || z < 0 || x >= width || z >= height) return;
        gridArray[x, z] = value;
        TriggerGridObjectChanged(x, z);
    }

    public void SetGridObject(Vector3 worldPosition, GridObject value)
    {
        GetXZ(worldPosition, out var x, out var z);
        SetGridObject(x, z, value);
    }

    /// <summary>Stores a cell anywhere in the array, without notifying.</summary>
    public void SetGridArray(int x, int z, GridObject go) => gridArray[x, z] = go;

    public void TriggerGridObjectChanged(int x, int z) =>
        OnGridObjectChanged?.Invoke(this, new OnGridObjectChangedEventArgs { x = x, z = z });

    public Vector2Int ValidateGridPosition(Vector2Int gridPosition) =>
        new(Math.Clamp(gridPosition.X, 0, width - 1), Math.Clamp(gridPosition.Y, 0, height - 1));

    public bool IsValidGridPosition(Vector2Int gridPosition) =>
        gridPosition.X >= 0 && gridPosition.Y >= 0 && gridPosition.X < 2 * width && gridPosition.Y < 2 * height;

    public bool IsValidGridPositionWithPadding(Vector2Int gridPosition) =>
        gridPosition.X >= 2 && gridPosition.Y >= 2 && gridPosition.X < width - 2 && gridPosition.Y < height - 2;

    public void SetOriginPositions(Vector3 center, Vector3 lu, Vector3 ru, Vector3 rd, Vector3 ld)
    {
        originPosition = center;
        LUoriginPosition = lu;
        RUoriginPosition = ru;
        RDoriginPosition = rd;
        LDoriginPosition = ld;
    }

    public void SetOriginPositions(List<Vector3> positions)
    {
        if (positions == null || positions.Count < 5)
            throw new ArgumentException("five origin points are needed: left up, right up, right down, left down, centre");
        SetOriginPositions(positions[4], positions[0], positions[1], positions[2], positions[3]);
    }

    /// <summary>The four world-side neighbours (left -x, forward +z, right +x, back -z) inside the cell's quadrant; none across a centre line.</summary>
    public GridObject?[] GetNearbyGridObject(GridDirection gd, int x, int z)
    {
        var result = new GridObject?[4];
        FillNearby(result, gd, x, z);
        return result;
    }

    /// <summary>Gives cell (x, z) its four edges in its quadrant's edge array, counting on <paramref name="index"/>.</summary>
    public void SetEdgeArray(ref int index, int x, int z)
    {
        var quadrant = GetGridDirection(x, z);
        FillNearby(_nearby, quadrant, x, z);
        SetEdge(ref index, quadrant, GetEdgeArrayByGridDirection(quadrant), gridArray[x, z], _nearby);
    }

    public void SetEdge(ref int index, GridDirection direction, EdgeObject[] edgeArray, GridObject current, GridObject?[] nearby)
    {
        for (var side = 0; side < 4; side++)
        {
            var neighbour = nearby[side];
            var shared = neighbour?.GetEdge((side + 2) % 4);
            if (shared != null)
            {
                current.SetEdge(side, shared);
                continue;
            }
            var edge = new EdgeObject(current, index, current.GetEdgePosition(side), current.GetEdgeRotation(side));
            edgeArray[index] = edge;
            if (neighbour != null) edge.AddGridObject(neighbour);
            current.SetEdge(side, edge);
            index++;
        }
    }

    private void FillNearby(GridObject?[] into, GridDirection quadrant, int x, int z)
    {
        var leftHalf = x < width;
        var lowerHalf = z < height;
        into[0] = SameQuadrant(quadrant, leftHalf ? x + 1 : x - 1, z);
        into[1] = SameQuadrant(quadrant, x, lowerHalf ? z - 1 : z + 1);
        into[2] = SameQuadrant(quadrant, leftHalf ? x - 1 : x + 1, z);
        into[3] = SameQuadrant(quadrant, x, lowerHalf ? z + 1 : z - 1);
    }

    private GridObject? SameQuadrant(GridDirection quadrant, int x, int z)
    {
        var cell = GetGridObject(x, z);
        return cell != null && GetGridDirection(x, z) == quadrant ? cell : null;
    }

    private static int Mod(int value, int m)
    {
        var r = value % m;
        return r < 0 ? r + m : r;
    }

    /// <summary>floor((p - origin + c/2) / c) made non-negative; -1 when not finite or too large for an int.</summary>
    private long Index(float p, float origin)
    {
        var a = MathF.Floor((p - origin + cellSize / 2f) / cellSize);
        if (!float.IsFinite(a) || a >= int.MaxValue || a <= int.MinValue) return -1;
        return Math.Abs((long)a);
    }

    private static int Place(long index, int size, bool firstHalf)
    {
        if (index < 0) return -1;
        return firstHalf ? (int)Math.Min(index, size - 1) : (int)Math.Min(size + index, 2L * size - 1);
    }
}
