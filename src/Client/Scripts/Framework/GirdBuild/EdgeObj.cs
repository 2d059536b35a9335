using System.Numerics;

namespace Client.Framework;

/// <summary>
/// A wall edge of a building grid: the side shared by the (at most two) cells it separates, so a wall between two
/// cells is one object. Edges are owned by their grid's edge array; the use flag, stack values and building id are
/// kept for the game code. Main thread only.
/// </summary>
public sealed class EdgeObj
{
    /// <summary>The four sides of a cell, also the index of a cell's four edge slots.</summary>
    public enum EdgeDirection
    {
        /// <summary>The side toward cell index x-1.</summary>
        Left = 0,
        /// <summary>The side toward cell index z+1.</summary>
        Forward = 1,
        /// <summary>The side toward cell index x+1.</summary>
        Right = 2,
        /// <summary>The side toward cell index z-1.</summary>
        Back = 3,
    }

    public int index;
    public List<GridObj> GridObjects;
    public Vector3 position;

    /// <summary>Identity for an edge running along world x (forward and back), a quarter turn about the vertical
    /// axis for one running along world z (left and right).</summary>
    public Quaternion rotation;

    public bool isUse;
    public int stackParamete;
    public int stack = 1;
    public long edgObjBuildingID;

    public EdgeObj(GridObj grid, int num, Vector3 pos, Quaternion rot)
    {
        GridObjects = new List<GridObj>(2) { grid };
        index = num;
        position = pos;
        rotation = rot;
    }

    /// <summary>An edge with no cells, index 0, the zero position and the all-zero rotation record.</summary>
    public EdgeObj()
    {
        GridObjects = new List<GridObj>(2);
    }

    public int GetIndex() => index;

    public void SetIndex(int value) => index = value;

    public Vector3 GetPosition() => position;

    public void SetPosition(Vector3 value) => position = value;

    public Quaternion GetRotation() => rotation;

    public void SetRotation(Quaternion value) => rotation = value;

    public List<GridObj> GetGridObjectList() => GridObjects;

    /// <summary>Adds a cell the edge separates; a list that already holds two cells is emptied first.</summary>
    public void AddGridObject(GridObj gridObj)
    {
        if (GridObjects.Count >= 2) GridObjects.Clear();
        if (!GridObjects.Contains(gridObj)) GridObjects.Add(gridObj);
    }
}
