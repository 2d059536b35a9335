/*
 * Holds the state of one grid cell: its occupant, its parent and child cells, an enable flag and
 * four edges that start unset and are filled through SetEdge. The position, rotation and edge
 * methods share one side numbering: 0 left, 1 forward, 2 right, 3 back. Placement calls check the
 * enable flag first, then notify the owning grid with the cell's indices.
 */
using System.Numerics;
using Engine.Scene;

namespace Client.Framework;

/// <summary>A cell of the older four-quadrant grid (<see cref="GridXZOld"/>), with its quadrant and four world-side
/// edges. Main thread only.</summary>
public sealed class GridObject
{
    public GridXZOld grid;
    public int x;
    public int z;
    public PlacedObject? placedObject;
    public GridObject? parentGridObject;
    public List<GridObject> childGridObjects = new();
    private bool isEnable = true;
    public GridDirection direction;
    private EdgeObject? leftEdgeObjects;
    private EdgeObject? forwardEdgeObjects;
    private EdgeObject? rightEdgeObjects;
    private EdgeObject? backEdgeObjects;

    public GridObject(GridDirection direction, GridXZOld grid, int x, int y)
    {
        this.direction = direction;
        this.grid = grid;
        this.x = x;
        z = y;
    }

    public int X => x;

    public int Z => z;

    public GridDirection GetGridDirection() => direction;

    /// <summary>The mid-point of world side <paramref name="num"/> of the cell centre (any value outside 1 to 3 is left).</summary>
    public Vector3 GetEdgePosition(int num)
    {
        var p = grid.GetPoint(x, z);
        // With a cell size of 2 and a centre at (5, 0, 5), half is 1, so side 1 gives (5, 0, 6)
        // and side 0 gives (4, 0, 5).
        var half = grid.GetCellSize() / 2f;
        return num switch
        {
            1 => new Vector3(p.X, p.Y, p.Z + half),
            2 => new Vector3(p.X + half, p.Y, p.Z),
            3 => new Vector3(p.X, p.Y, p.Z - half),
            _ => new Vector3(p.X - half, p.Y, p.Z),
        };
    }

    public Quaternion GetEdgeRotation(int num) => num is 1 or 3 ? Quaternion.Identity : GridXZ.QuarterTurn;

    /// <summary>
    /// Null unsets a side. A number outside 0 to 3 changes nothing, whereas GetEdge answers it with
    /// the left edge.
    /// </summary>
    public void SetEdge(int num, EdgeObject? edge)
    {
        switch (num)
        {
            case 0: leftEdgeObjects = edge; break;
            case 1: forwardEdgeObjects = edge; break;
            case 2: rightEdgeObjects = edge; break;
            case 3: backEdgeObjects = edge; break;
        }
    }

    public EdgeObject? GetEdge(int num) => num switch
    {
        1 => forwardEdgeObjects,
        2 => rightEdgeObjects,
        3 => backEdgeObjects,
        _ => leftEdgeObjects,
    };

    public EdgeObject? GetEdge(EdgeObject.EdgeDirection direction) => GetEdge((int)direction);

    /// <summary>
    /// A miss gives 1, the same as a real forward match; use the index overload, which returns -1,
    /// to tell them apart.
    /// </summary>
    public int GetDirection(EdgeObject edge)
    {
        var side = GetDirection(edge.index);
        return side < 0 ? 1 : side;
    }

    /// <summary>
    /// The first match in side order wins. An unset edge yields null, which equals no index, not
    /// even 0.
    /// </summary>
    public int GetDirection(int index)
    {
        if (leftEdgeObjects?.index == index) return 0;
        if (forwardEdgeObjects?.index == index) return 1;
        if (rightEdgeObjects?.index == index) return 2;
        if (backEdgeObjects?.index == index) return 3;
        return -1;
    }

    public bool CanBuild() => isEnable && !Component.IsAlive(placedObject);

    public void SetPlacedObject(PlacedObject? placed)
    {
        if (!isEnable) return;
        placedObject = placed;
        TriggerGridObjectChanged();
    }

    /// <summary>
    /// Leaves placedObject set; CanBuild turns true only once that object is no longer alive.
    /// </summary>
    public void ClearPlacedObject()
    {
        if (!isEnable) return;
        TriggerGridObjectChanged();
    }

    public void TriggerGridObjectChanged()
    {
        if (isEnable) grid.TriggerGridObjectChanged(x, z);
    }

    public bool SetParentGridObject(GridObject gObject)
    {
        if (!isEnable) return false;
        parentGridObject = gObject;
        // The check keeps a repeated call from listing this cell twice.
        if (!gObject.childGridObjects.Contains(this)) gObject.childGridObjects.Add(this);
        return true;
    }

    /// <summary>
    /// Changes only the flag: the occupant and links stay, and the grid is not notified.
    /// </summary>
    public void SetEnable(bool enable) => isEnable = enable;

    public bool GetEnable() => isEnable;
}
