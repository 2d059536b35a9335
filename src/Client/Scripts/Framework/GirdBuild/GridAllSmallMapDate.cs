namespace Client.Framework;

/// <summary>The whole grid split into pieces, storey by storey, with the header of <see cref="GridAllMapDate"/>;
/// exists only while a split is built.</summary>
public sealed class GridAllSmallMapDate
{
    public int GRID_HEIGHT;
    public int gridWidth;
    public int gridHeight;
    public int cellSize;
    public int gridVerticalCount;
    public int disassembleNum;
    public GridSmallMapDate[] allGridMaps = Array.Empty<GridSmallMapDate>();
}
