namespace Client.Framework;

/// <summary>The stored record of one grid cell: whether it can be built on and the indices of its four edges.</summary>
public sealed class GridDate
{
    public bool isEnable;
    public int leftEdgeDate;
    public int forwardEdgeDate;
    public int rightEdgeDate;
    public int backEdgeDate;
}
