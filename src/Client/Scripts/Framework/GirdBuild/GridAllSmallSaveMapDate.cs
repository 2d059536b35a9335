namespace Client.Framework;

/// <summary>The stored header and origins of a split grid; with its <see cref="GridSmallMap"/> pieces it describes the
/// whole grid.</summary>
public sealed class GridAllSmallSaveMapDate
{
    public int GRID_HEIGHT;
    public int gridWidth;
    public int gridHeight;
    public int cellSize;
    public int gridVerticalCount;
    public int disassembleNum;
    public GridSmallMapSaveDate[] allGridMaps = Array.Empty<GridSmallMapSaveDate>();
}
