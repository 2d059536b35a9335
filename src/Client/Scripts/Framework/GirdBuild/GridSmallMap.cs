namespace Client.Framework;

/// <summary>
/// The stored record of one piece of a split storey: its column and row among the pieces and its cells indexed
/// [local x, local z]. As JSON the cell array is an array of equally long rows, one per local x.
/// </summary>
public sealed class GridSmallMap
{
    public int xOffset;
    public int yOffset;
    public GridDate[,]? gridArray;
}
