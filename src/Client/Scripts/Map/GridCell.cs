using System.Numerics;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>One cell of an <see cref="EditableGridMap"/>: a name, an id, a position, a colour and a kind.</summary>
public sealed class GridCell
{
    public string name = "Empty";
    public int id;
    public Vector3 position;
    public Color color = new(1f, 1f, 1f, 1f);
    public CellType type = CellType.Default;

    /// <summary>Takes the other cell's name, position, colour and kind; the id stays.</summary>
    public void CopyFrom(GridCell other)
    {
        name = other.name;
        position = other.position;
        color = other.color;
        type = other.type;
    }
}
