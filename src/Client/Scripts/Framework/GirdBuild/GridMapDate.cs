namespace Client.Framework;

/// <summary>The stored record of one whole storey: cells by x then z, every edge in index order, and the five origins.</summary>
public sealed class GridMapDate
{
    public List<List<GridDate>> gridArray = new();
    public EdgeDate[] EdgeArray = Array.Empty<EdgeDate>();
    public VECTOR originPosition = new();
    public VECTOR LUoriginPosition = new();
    public VECTOR RUoriginPosition = new();
    public VECTOR RDoriginPosition = new();
    public VECTOR LDoriginPosition = new();
}
