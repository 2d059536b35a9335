namespace Client.Framework;

/// <summary>A test record of one cell: whether it is built on and the indices of its four edges.</summary>
public sealed class GridData
{
    public bool isBuild;
    public int leftEdgeDate;
    public int forwardEdgeDate;
    public int rightEdgeDate;
    public int backEdgeDate;
}
