using System.Numerics;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// One cell of a <see cref="GridXZ"/>: what stands on it, whether it can be built on, and its four wall edges
/// (shared with the neighbouring cells). Edge positions are world sides of the cell centre in every area. The
/// wall-adjacency queries read the edges' use flags. Main thread only.
/// </summary>
public sealed class GridObj
{
    public GridXZ? grid;
    public int x;
    public int z;
    public PlacedObject? placedObject;
    public GridObj? parentGridObject;
    public List<GridObj> childGridObjects = new();
    public bool isEnable = true;
    public bool isUse;
    public int stackParamete;
    public int stack = 1;
    public EdgeObj? leftEdgeObjects;
    public EdgeObj? forwardEdgeObjects;
    public EdgeObj? rightEdgeObjects;
    public EdgeObj? backEdgeObjects;

    public GridObj(GridXZ grid, int x, int y)
    {
        this.grid = grid;
        this.x = x;
        z = y;
    }

    /// <summary>Records only the indices and the defaults; the cell belongs to no grid.</summary>
    public GridObj(GridObj parent, int x, int y)
    {
        this.x = x;
        z = y;
    }

    /// <summary>Records only the indices and the defaults; the cell belongs to no grid.</summary>
    public GridObj(GridXZOld parent, int x, int y)
    {
        this.x = x;
        z = y;
    }

    public int X => x;

    public int Z => z;

    /// <summary>The mid-point of side <paramref name="num"/> (0 left = world -x, 1 forward = +z, 2 right = +x,
    /// 3 back = -z; any other value counts as left).</summary>
    public Vector3 GetEdgePosition(int num)
    {
        var p = grid?.GetWorldPosition(x, z) ?? Vector3.Zero;
        var half = (grid?.GetCellSize() ?? 0f) / 2f;
        return num switch
        {
            1 => new Vector3(p.X, p.Y, p.Z + half),
            2 => new Vector3(p.X + half, p.Y, p.Z),
            3 => new Vector3(p.X, p.Y, p.Z - half),
            _ => new Vector3(p.X - half, p.Y, p.Z),
        };
    }

    /// <summary>Identity for the forward and back sides, a quarter turn about the vertical axis otherwise.</summary>
    public Quaternion GetEdgeRotation(int num) => num is 1 or 3 ? Quaternion.Identity : GridXZ.QuarterTurn;

    public void SetEdge(int num, EdgeObj? edge)
    {
        switch (num)
        {
            case 0: leftEdgeObjects = edge; break;
            case 1: forwardEdgeObjects = edge; break;
            case 2: rightEdgeObjects = edge; break;
            case 3: backEdgeObjects = edge; break;
        }
    }

    /// <summary>The edge of side 1, 2 or 3; the left edge for any other value.</summary>
    public EdgeObj? GetEdge(int num) => num switch
    {
        1 => forwardEdgeObjects,
        2 => rightEdgeObjects,
        3 => backEdgeObjects,
        _ => leftEdgeObjects,
    };

    public EdgeObj? GetEdge(EdgeObj.EdgeDirection direction) => GetEdge((int)direction);

    /// <summary>The side (0 to 3) holding an edge with the same index as <paramref name="edge"/>; 1 when none does.</summary>
    public int GetDirection(EdgeObj edge)
    {
        var side = GetDirection(edge.index);
        return side < 0 ? 1 : side;
    }

    /// <summary>The side (0 to 3) holding the edge of index <paramref name="index"/>; -1 when none does.</summary>
    public int GetDirection(int index)
    {
        if (leftEdgeObjects?.index == index) return 0;
        if (forwardEdgeObjects?.index == index) return 1;
        if (rightEdgeObjects?.index == index) return 2;
        if (backEdgeObjects?.index == index) return 3;
        return -1;
    }

    /// <summary>Enabled and holding no live placed object (one whose scene object was destroyed counts as none).</summary>
    public bool CanBuild() => isEnable && !Component.IsAlive(placedObject);

    public void SetPlacedObject(PlacedObject? placed)
    {
        if (!isEnable) return;
        placedObject = placed;
        TriggerGridObjectChanged();
    }

    /// <summary>Notifies the grid; the reference stays, and the cell counts as empty once the placed object is destroyed.</summary>
    public void ClearPlacedObject()
    {
        if (!isEnable) return;
        TriggerGridObjectChanged();
    }

    public void TriggerGridObjectChanged()
    {
        if (isEnable) grid?.TriggerGridObjectChanged(x, z);
    }

    /// <summary>Makes this cell a child of <paramref name="gObject"/>; false (and no change) when this cell is disabled.</summary>
    public bool SetParentGridObject(GridObj gObject)
    {
        if (!isEnable) return false;
        parentGridObject = gObject;
        if (!gObject.childGridObjects.Contains(this)) gObject.childGridObjects.Add(this);
        return true;
    }

    public void SetEnable(bool enable) => isEnable = enable;

    public bool GetEnable() => isEnable;

    /// <summary>
    /// Whether the used edge on side <paramref name="Direction"/> meets a used perpendicular edge of this cell at
    /// end <paramref name="point"/> (0 toward the lower index along the edge, 1 toward the higher). On a meeting,
    /// <paramref name="dir"/> is that perpendicular side; otherwise it is 5 when the continuing edge of the
    /// neighbouring cell past that end is in use, else -1.
    /// </summary>
    public bool GetIsaAdjoin(int Direction, int point, out int dir)
    {
        var edge = GetEdge(Direction);
        if (Direction is 0 or 2)
        {
            var p = WorldEnd(point, grid?.zoffset ?? 1);
            if (edge is { isUse: true } && (backEdgeObjects is { isUse: true } || forwardEdgeObjects is { isUse: true }))
            {
                if (p == 1 && backEdgeObjects is { isUse: true }) { dir = 3; return true; }
                if (p == 0 && forwardEdgeObjects is { isUse: true }) { dir = 1; return true; }
            }
        }
        else if (Direction is 1 or 3)
        {
            var p = WorldEnd(point, grid?.xoffset ?? 1);
            if (edge is { isUse: true } && (leftEdgeObjects is { isUse: true } || rightEdgeObjects is { isUse: true }))
            {
                if (p == 1 && leftEdgeObjects is { isUse: true }) { dir = 0; return true; }
                if (p == 0 && rightEdgeObjects is { isUse: true }) { dir = 2; return true; }
            }
        }
        dir = GetSideEdgeByEdge(Direction, point) is { isUse: true } ? 5 : -1;
        return false;
    }

    /// <summary>
    /// The same-side edge of the neighbouring cell past end <paramref name="point"/> of this cell's edge on side
    /// <paramref name="Direction"/>; none for a side outside 0 to 3, a cell on the first or last row along the
    /// edge's axis, or a missing neighbour.
    /// </summary>
    public EdgeObj? GetSideEdgeByEdge(int Direction, int point)
    {
        if (grid == null) return null;
        GridObj? side;
        if (Direction is 0 or 2)
        {
            if (z < 1 || z > grid.height - 2) return null;
            var p = WorldEnd(point, grid.zoffset);
            if (p == 1) side = grid.GetGridObject(x, z - grid.zoffset);
            else if (p == 0) side = grid.GetGridObject(x, z + grid.zoffset);
            else return null;
        }
        else if (Direction is 1 or 3)
        {
            if (x < 1 || x > grid.width - 2) return null;
            var p = WorldEnd(point, grid.xoffset);
            if (p == 1) side = grid.GetGridObject(x - grid.xoffset, z);
            else if (p == 0) side = grid.GetGridObject(x + grid.xoffset, z);
            else return null;
        }
        else
        {
            return null;
        }
        return side?.GetEdge(Direction);
    }

    /// <summary>The other cell of this cell's edge on side <paramref name="Direction"/>, looked up again in the
    /// grid by its indices; none when the edge lists fewer than two cells or only this cell's indices.</summary>
    public GridObj? GetSideGridByEdge(int Direction)
    {
        var edge = GetEdge(Direction);
        if (edge == null || edge.GridObjects.Count < 2) return null;
        foreach (var other in edge.GridObjects)
        {
            if (other.x != x || other.z != z) return grid?.GetGridObject(other.x, other.z);
        }
        return null;
    }

    /// <summary>An edge end in world terms: 1 toward world -z (or -x), 0 toward +z (or +x).</summary>
    private static int WorldEnd(int point, int offset) => offset == 1 ? (point + 1) % 2 : point;
}
