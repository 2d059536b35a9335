namespace Client.Framework;

/// <summary>
/// The stored record of the whole building grid. The storey height and cell size are held in hundredths of a
/// world unit, truncated (2.5 is 250).
/// </summary>
public sealed class GridAllMapDate
{
    public int GRID_HEIGHT;
    public int gridWidth;
    public int gridHeight;
    public int cellSize;
    public int gridVerticalCount;
    public int disassembleNum;
    public GridMapDate[] allGridMaps = Array.Empty<GridMapDate>();
}
