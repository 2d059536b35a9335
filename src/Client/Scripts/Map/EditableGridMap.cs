using System.Globalization;

namespace Client.Framework;

/// <summary>
/// A settings asset holding a rows by columns map of typed, coloured <see cref="GridCell"/>s for authoring and
/// tests; nothing in the building grid reads it. <see cref="Initialize"/> makes the cells. Main thread.
/// </summary>
[AssetMenu("Grid/EditableGridMap", "NewGridMap")]
public sealed class EditableGridMap
{
    public int rows = 10;
    public int columns = 10;
    public float cellSize = 1f;
    private GridCell[,] gridCells = new GridCell[0, 0];

    /// <summary>Makes rows by columns white <see cref="CellType.Default"/> cells named "Cell_{row}_{column}", row
    /// outer; a negative size gives an empty map with a warning.</summary>
    public void Initialize()
    {
        if (rows < 0 || columns < 0)
        {
            Log.Warning($"EditableGridMap: a {rows} x {columns} map is empty");
            gridCells = new GridCell[0, 0];
            return;
        }
        gridCells = new GridCell[rows, columns];
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
            gridCells[r, c] = new GridCell { name = string.Format(CultureInfo.InvariantCulture, "Cell_{0}_{1}", r, c) };
    }

    /// <summary>Whether (x, y) lies on the map as initialised: 0 &lt;= x &lt; rows and 0 &lt;= y &lt; columns.</summary>
    public bool IsValidPosition(int x, int y) => x >= 0 && y >= 0 && x < gridCells.GetLength(0) && y < gridCells.GetLength(1);

    public GridCell? GetCell(int x, int y) => IsValidPosition(x, y) ? gridCells[x, y] : null;

    public void SetCell(int x, int y, GridCell cell)
    {
        if (IsValidPosition(x, y)) gridCells[x, y] = cell;
    }
}
