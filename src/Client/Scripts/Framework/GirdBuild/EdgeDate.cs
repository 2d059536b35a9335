namespace Client.Framework;

/// <summary>The stored record of one edge: its index and the records of the one or two cells it separates.</summary>
public sealed class EdgeDate
{
    public int index;
    public List<GridDate> GridObjects = new();
}
