using System.Numerics;

namespace Client.Framework;

/// <summary>An edge of the older four-quadrant grid (<see cref="GridXZOld"/>): the cells it separates, with no
/// limit on how many it lists. Main thread only.</summary>
public sealed class EdgeObject
{
    /// <summary>The four world sides of a cell: left -x, forward +z, right +x, back -z.</summary>
    public enum EdgeDirection
    {
        Left = 0,
        Forward = 1,
        Right = 2,
        Back = 3,
    }

    public int index;
    public List<GridObject> GridObjects;
    public Vector3 position;
    public Quaternion rotation;

    public EdgeObject(GridObject grid, int num, Vector3 pos, Quaternion rot)
    {
        GridObjects = new List<GridObject>(2) { grid };
        index = num;
        position = pos;
        rotation = rot;
    }

    public EdgeObject()
    {
        GridObjects = new List<GridObject>(2);
    }

    public int GetIndex() => index;

    public void SetIndex(int value) => index = value;

    public Vector3 GetPosition() => position;

    public void SetPosition(Vector3 value) => position = value;

    public Quaternion GetRotation() => rotation;

    public void SetRotation(Quaternion value) => rotation = value;

    public List<GridObject> GetGridObjectList() => GridObjects;

    /// <summary>Adds a cell unless the edge already lists it.</summary>
    public void AddGridObject(GridObject gridObject)
    {
        if (!GridObjects.Contains(gridObject)) GridObjects.Add(gridObject);
    }
}
